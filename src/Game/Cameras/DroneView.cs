using Engine;
using Engine.Motion;

namespace Game;

/// <summary>
/// The drone view: a drone grows and flies in, then the view switches to the free-flying drone camera with
/// the player and the walking screens hidden; leaving brings them back.
/// </summary>
internal sealed class DroneView(GameplayScript_Handler hub)
{
    public void Enter()
    {
        hub.isDroneMode = true;
        if (hub.EnableDroneButton.Exists()) hub.EnableDroneButton.Interactable = false;
        hub.SetShown(hub.MaskImage, true, nameof(hub.MaskImage));
        if (!hub.DronePrefab.Exists() || !hub.DroneStartPos.Exists() || !hub.DroneEndPos.Exists())
        {
            hub.Log.Warning("Hub: drone template or its points are not set; switching to the drone view at once");
            SwitchToDroneView();
            return;
        }
        var start = hub.DroneStartPos.Transform;
        var drone = hub.Instantiate(hub.DronePrefab, start.Position, start.Rotation);
        var end = hub.DroneEndPos.Transform.Position;
        var t = drone.Transform;
        t.ScaleTo(1f, GameplayScript_Handler.DroneGrowTime).SetEase(Ease.OutBack).OnComplete(() =>
            t.MoveTo(end, GameplayScript_Handler.DroneFlyTime).OnComplete(() =>
            {
                SwitchToDroneView();
                Component.Destroy(drone, 0.1f);
            }));
    }

    private void SwitchToDroneView()
    {
        if (!hub.isDroneMode)
        {
            // Left again during the fly-in: only the input block is still to lift.
            hub.SetShown(hub.MaskImage, false, nameof(hub.MaskImage));
            return;
        }
        SetWalkerShown(false);
        hub.SetShown(hub.DroneThings, true, nameof(hub.DroneThings));
        hub.SetShown(hub.gameplayUI, false, nameof(hub.gameplayUI));
        hub.SetShown(hub.CommonGamePlayUI, false, nameof(hub.CommonGamePlayUI));
        hub.SetShown(hub.MaskImage, false, nameof(hub.MaskImage));
        hub.SetShown(hub.DroneUI, true, nameof(hub.DroneUI));
    }

    /// <summary>The tutorial's end: the drone view's button can be pressed.</summary>
    public void Allow()
    {
        if (hub.EnableDroneButton.Exists()) hub.EnableDroneButton.Interactable = true;
        else hub.Log.Warning("Hub: EnableDroneButton is not set in the scene");
    }

    public void Leave()
    {
        hub.isDroneMode = false;
        if (hub.EnableDroneButton.Exists()) hub.EnableDroneButton.Interactable = true;
        hub.SetShown(hub.DroneThings, false, nameof(hub.DroneThings));
        hub.SetShown(hub.DroneUI, false, nameof(hub.DroneUI));
        SetWalkerShown(true);
        hub.SetShown(hub.gameplayUI, true, nameof(hub.gameplayUI));
        hub.SetShown(hub.CommonGamePlayUI, true, nameof(hub.CommonGamePlayUI));
    }

    private void SetWalkerShown(bool shown)
    {
        var walker = hub.player.Exists() ? hub.player.Object.Parent : null;
        if (walker.Exists()) walker.SetActive(shown);
    }
}
