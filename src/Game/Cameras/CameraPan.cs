using System.Numerics;
using Engine;
using Engine.Motion;

namespace Game;

/// <summary>
/// The player camera's pans to a point of interest: input is blocked while the camera leaves its follow
/// place, holds, comes back to where it began and rejoins the player. One pan at a time; a pan asked for
/// while one runs is ignored.
/// </summary>
internal sealed class CameraPan(GameplayScript_Handler hub)
{
    private Routine? panReturn;

    public void PanAndReturn(SceneObject? target)
    {
        if (!Begin(target)) return;
        hub.player_Cam!.Transform.MoveTo(target!.Transform.Position, GameplayScript_Handler.PanTime).SetEase(Ease.InOutBack);
        panReturn = hub.StartRoutine(Return());
    }

    public void PanOnly(SceneObject? target)
    {
        if (!Begin(target)) return;
        hub.player_Cam!.Transform.MoveTo(target!.Transform.Position, GameplayScript_Handler.VideoPanTime).SetEase(Ease.Linear);
    }

    public void StartReturn()
    {
        hub.StopRoutine(panReturn);
        panReturn = hub.StartRoutine(Return());
    }

    private bool Begin(SceneObject? target)
    {
        if (hub.isCameraMoveTowardPosition) return false;
        if (!hub.player_Cam.Exists() || !target.Exists())
        {
            hub.Log.Warning("Hub: camera pan without a player camera or a target; skipped");
            return false;
        }
        hub.SetShown(hub.MaskImage, true, nameof(hub.MaskImage));
        hub.isCameraMoveTowardPosition = true;
        hub.SetShown(hub.joyStick, false, nameof(hub.joyStick));
        var cam = hub.player_Cam.Transform;
        // A rejoin still running from the last pan must not pull the camera back towards the player.
        cam.KillTweens();
        cam.Object.SetParent(null, keepWorldPose: true);
        hub.player_CamMoveStartPosition = cam.Position;
        return true;
    }

    /// <summary>The return of a pan: back to where it began, then onto the follow place; input comes back with the last move.</summary>
    public IEnumerator<WaitFor> Return()
    {
        yield return WaitFor.Seconds(GameplayScript_Handler.PanHoldUntil);
        if (!hub.player_Cam.Exists()) { End(); yield break; }
        var cam = hub.player_Cam.Transform;
        cam.KillTweens();
        cam.MoveTo(hub.player_CamMoveStartPosition, GameplayScript_Handler.PanTime).SetEase(Ease.InOutBack);
        yield return WaitFor.Seconds(GameplayScript_Handler.PanBackSettle);
        if (!hub.player_Cam.Exists()) { End(); yield break; }
        // The world-space return is cut short here: the local move alone brings the camera home.
        cam.KillTweens();
        if (hub.player_CamParent.Exists()) cam.Object.SetParent(hub.player_CamParent, keepWorldPose: true);
        else hub.Log.Warning("Hub: player_CamParent is not set; the camera stays where the pan left it");
        cam.LocalMoveTo(Vector3.Zero, GameplayScript_Handler.PanRejoinTime).SetEase(Ease.InOutBack);
        End();
    }

    private void End()
    {
        hub.isCameraMoveTowardPosition = false;
        hub.SetShown(hub.MaskImage, false, nameof(hub.MaskImage));
        hub.SetShown(hub.joyStick, true, nameof(hub.joyStick));
    }
}
