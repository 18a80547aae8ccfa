using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

// The player camera's pans to points of interest and back (Cameras/CameraPan), and the drone view (Cameras/DroneView).
public sealed partial class GameplayScript_Handler
{
    public Camera? player_Cam;
    /// <summary>The object the camera hangs under while it follows the player.</summary>
    public SceneObject? player_CamParent;
    internal Vector3 player_CamMoveStartPosition;
    /// <summary>A pan runs (input is blocked).</summary>
    public bool isCameraMoveTowardPosition;
    public SceneObject? joyStick;

    // The drone view.
    [Template]
    public SceneObject? DronePrefab;
    public SceneObject? DroneStartPos;
    public SceneObject? DroneEndPos;
    /// <summary>The drone camera and its objects.</summary>
    public SceneObject? DroneThings;
    public SceneObject? DroneUI;
    public bool isDroneMode;

    public const float PanTime = 3f;
    public const float PanHoldUntil = 4f;
    public const float PanBackSettle = 2.1f;
    public const float PanRejoinTime = 1f;
    public const float VideoPanTime = 2f;

    private CameraPan? pan;
    private DroneView? drone;
    private CameraPan Pan => pan ??= new CameraPan(this);
    private DroneView Drone => drone ??= new DroneView(this);

    /// <summary>
    /// Pans the player camera to <paramref name="playerCamMovePosition"/> in 3 s and back: input is blocked for
    /// 6.1 s and the camera is back at its follow place 7.1 s after the call. Ignored while a pan runs.
    /// </summary>
    public void cameraMoveToDesriedPos(SceneObject? playerCamMovePosition) => Pan.PanAndReturn(playerCamMovePosition);

    internal void PanCameraTo(SceneObject? target) => cameraMoveToDesriedPos(target);

    /// <summary>Pans the camera to <paramref name="DesiredPosition"/> in 2 s without coming back; the caller starts the return.</summary>
    public void MoveCameraOnVideo(SceneObject? DesiredPosition) => Pan.PanOnly(DesiredPosition);

    /// <summary>Starts the camera's return to the player (after its 4 s wait).</summary>
    public void MoveCameraBack() => Pan.StartReturn();

    /// <summary>The return of a pan: back to where it began, then onto the follow place; input comes back with the last move.</summary>
    public IEnumerator<WaitFor> waitForCameraMoveBackToPlayer() => Pan.Return();

    // The drone view -----------------------------------------------------------------------------------

    public const float DroneGrowTime = 1f;
    public const float DroneFlyTime = 2f;

    /// <summary>The drone flies in, then the view switches to the free-flying drone camera.</summary>
    public void DroneModeActive() => Drone.Enter();

    /// <summary>Leaves the drone view: the player and the walking screens come back.</summary>
    public void DroneModeDisable() => Drone.Leave();
}
