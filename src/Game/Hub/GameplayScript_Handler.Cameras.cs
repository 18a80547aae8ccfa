using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Rendering;
using Engine.UI;

namespace Game;

// The player camera's pans to points of interest and back, and the drone view.
public sealed partial class GameplayScript_Handler
{
    public Camera? player_Cam;
    /// <summary>The object the camera hangs under while it follows the player.</summary>
    public SceneObject? player_CamParent;
    private Vector3 player_CamMoveStartPosition;
    /// <summary>A pan runs (input is blocked).</summary>
    public bool isCameraMoveTowardPosition;
    public SceneObject? joyStick;

    // The drone view.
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

    private Routine? panReturn;

    /// <summary>
    /// Pans the player camera to <paramref name="playerCamMovePosition"/> in 3 s and back: input is blocked for
    /// 6.1 s and the camera is back at its follow place 7.1 s after the call. Ignored while a pan runs.
    /// </summary>
    public void cameraMoveToDesriedPos(SceneObject? playerCamMovePosition)
    {
        if (!BeginPan(playerCamMovePosition)) return;
        player_Cam!.Transform.MoveTo(playerCamMovePosition!.Transform.Position, PanTime).SetEase(Ease.InOutBack);
        panReturn = StartRoutine(waitForCameraMoveBackToPlayer());
    }

    internal void PanCameraTo(SceneObject? target) => cameraMoveToDesriedPos(target);

    /// <summary>Pans the camera to <paramref name="DesiredPosition"/> in 2 s without coming back; the caller starts the return.</summary>
    public void MoveCameraOnVideo(SceneObject? DesiredPosition)
    {
        if (!BeginPan(DesiredPosition)) return;
        player_Cam!.Transform.MoveTo(DesiredPosition!.Transform.Position, VideoPanTime).SetEase(Ease.Linear);
    }

    /// <summary>Starts the camera's return to the player (after its 4 s wait).</summary>
    public void MoveCameraBack()
    {
        StopRoutine(panReturn);
        panReturn = StartRoutine(waitForCameraMoveBackToPlayer());
    }

    private bool BeginPan(SceneObject? target)
    {
        if (isCameraMoveTowardPosition) return false;
        if (!player_Cam.Exists() || !target.Exists())
        {
            Log.Warning("Hub: camera pan without a player camera or a target; skipped");
            return false;
        }
        SetShown(MaskImage, true, nameof(MaskImage));
        isCameraMoveTowardPosition = true;
        SetShown(joyStick, false, nameof(joyStick));
        var cam = player_Cam!.Transform;
        // A rejoin still running from the last pan must not pull the camera back towards the player.
        cam.KillTweens();
        cam.Object.SetParent(null, keepWorldPose: true);
        player_CamMoveStartPosition = cam.Position;
        return true;
    }

    /// <summary>The return of a pan: back to where it began, then onto the follow place; input comes back with the last move.</summary>
    public IEnumerator<WaitFor> waitForCameraMoveBackToPlayer()
    {
        yield return WaitFor.Seconds(PanHoldUntil);
        if (!player_Cam.Exists()) { EndPan(); yield break; }
        var cam = player_Cam!.Transform;
        cam.KillTweens();
        cam.MoveTo(player_CamMoveStartPosition, PanTime).SetEase(Ease.InOutBack);
        yield return WaitFor.Seconds(PanBackSettle);
        if (!player_Cam.Exists()) { EndPan(); yield break; }
        // The world-space return is cut short here: the local move alone brings the camera home.
        cam.KillTweens();
        if (player_CamParent.Exists()) cam.Object.SetParent(player_CamParent, keepWorldPose: true);
        else Log.Warning("Hub: player_CamParent is not set; the camera stays where the pan left it");
        cam.LocalMoveTo(Vector3.Zero, PanRejoinTime).SetEase(Ease.InOutBack);
        EndPan();
    }

    private void EndPan()
    {
        isCameraMoveTowardPosition = false;
        SetShown(MaskImage, false, nameof(MaskImage));
        SetShown(joyStick, true, nameof(joyStick));
    }

    // The drone view -----------------------------------------------------------------------------------

    public const float DroneGrowTime = 1f;
    public const float DroneFlyTime = 2f;

    /// <summary>The drone flies in, then the view switches to the free-flying drone camera.</summary>
    public void DroneModeActive()
    {
        isDroneMode = true;
        if (EnableDroneButton.Exists()) EnableDroneButton!.Interactable = false;
        SetShown(MaskImage, true, nameof(MaskImage));
        if (!DronePrefab.Exists() || !DroneStartPos.Exists() || !DroneEndPos.Exists())
        {
            Log.Warning("Hub: drone template or its points are not set; switching to the drone view at once");
            SwitchToDroneView();
            return;
        }
        var start = DroneStartPos!.Transform;
        var drone = Instantiate(DronePrefab!, start.Position, start.Rotation);
        var end = DroneEndPos!.Transform.Position;
        var t = drone.Transform;
        t.ScaleTo(1f, DroneGrowTime).SetEase(Ease.OutBack).OnComplete(() =>
            t.MoveTo(end, DroneFlyTime).OnComplete(() =>
            {
                SwitchToDroneView();
                Destroy(drone, 0.1f);
            }));
    }

    private void SwitchToDroneView()
    {
        if (!isDroneMode)
        {
            // Left again during the fly-in: only the input block is still to lift.
            SetShown(MaskImage, false, nameof(MaskImage));
            return;
        }
        var walker = player.Exists() ? player!.Object.Parent : null;
        if (walker.Exists()) walker!.SetActive(false);
        SetShown(DroneThings, true, nameof(DroneThings));
        SetShown(gameplayUI, false, nameof(gameplayUI));
        SetShown(CommonGamePlayUI, false, nameof(CommonGamePlayUI));
        SetShown(MaskImage, false, nameof(MaskImage));
        SetShown(DroneUI, true, nameof(DroneUI));
    }

    /// <summary>Leaves the drone view: the player and the walking screens come back.</summary>
    public void DroneModeDisable()
    {
        isDroneMode = false;
        if (EnableDroneButton.Exists()) EnableDroneButton!.Interactable = true;
        SetShown(DroneThings, false, nameof(DroneThings));
        SetShown(DroneUI, false, nameof(DroneUI));
        var walker = player.Exists() ? player!.Object.Parent : null;
        if (walker.Exists()) walker!.SetActive(true);
        SetShown(gameplayUI, true, nameof(gameplayUI));
        SetShown(CommonGamePlayUI, true, nameof(CommonGamePlayUI));
    }
}
