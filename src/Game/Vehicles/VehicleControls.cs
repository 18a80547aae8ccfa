using Engine;
using Engine.Motion;

namespace Game;

/// <summary>
/// Walking and driving: the drive and pause controls of the vehicle in use (the chosen bus, or the aeroplane
/// on its route), the arrival screen at the park stop, leaving the vehicle at the park's spawn point, and a
/// vehicle reset that clears the running trip and launches the chosen vehicle again.
/// </summary>
internal sealed class VehicleControls(GameplayScript_Handler hub)
{
    /// <summary>The first frame: the saved vehicle choice, checked against the vehicles there are.</summary>
    public void PickSavedVehicle()
    {
        int vehicle = hub.StoredIndex(GameConstants.currentSelectedVehicle, hub.playerVehicles.Length);
        hub.currentPlayerVehicle = vehicle < hub.playerVehicles.Length ? hub.playerVehicles[vehicle] : null;
        if (hub.currentPlayerVehicle is null) hub.Log.Warning("Hub start: no vehicle to pick");
    }

    private static bool AeroPlaneMode => ParkManagerScript_Handler.pmsh.Exists() && ParkManagerScript_Handler.pmsh.IsAeroPlaneMode;

    private static SplineFollower? Runner(SceneObject? runner) => runner.Exists() ? runner.GetComponent<SplineFollower>() : null;

    /// <summary>The drive button: starts the current vehicle and its road runner.</summary>
    public void Drive()
    {
        if (AeroPlaneMode)
        {
            StartVehicle(hub.AeroPlanePlayer);
            Runner(hub.AeroPlanePlayer)?.Play();
            return;
        }
        StartVehicle(hub.currentPlayerVehicle);
        Runner(hub.BusParentObject)?.Play();
    }

    /// <summary>Pauses the vehicle (also when an interstitial shows); the bus runner pauses even with no vehicle at the wheel.</summary>
    public void Pause()
    {
        if (AeroPlaneMode)
        {
            StopVehicle(hub.AeroPlanePlayer);
            Runner(hub.AeroPlanePlayer)?.Pause();
            return;
        }
        if (hub.currentPlayerVehicle.Exists() && hub.isVehicleActive) StopVehicle(hub.currentPlayerVehicle);
        Runner(hub.BusParentObject)?.Pause();
    }

    /// <summary>The arrival screen after a drop: drive-again only after the tutorial and while fewer than 100 wait outside.</summary>
    public void ShowArrivalScreen()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playBusArrivalScreenSound();
        var park = ParkManagerScript_Handler.pmsh;
        int outside = park.Exists() ? park.numberOfPeoplesOutSideThePark : 0;
        if (hub.driveAgain_Btn.Exists())
            hub.driveAgain_Btn.Interactable = outside < ParkLimits.MaxVisitorsOutside && hub.Prefs.HasKey(GameConstants.isTutorialCompleted);
        hub.SetShown(hub.busArrivalScreen, true, nameof(hub.busArrivalScreen));
    }

    /// <summary>Leaves the vehicle: the player stands at the park's spawn point on foot.</summary>
    public void LeaveVehicle()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playGameplaySounds();
        var park = ParkManagerScript_Handler.pmsh;

        SceneObject? toHide;
        if (AeroPlaneMode)
        {
            Runner(hub.AeroPlanePlayer)?.Stop();
            toHide = hub.AeroPlanePlayer.Exists() ? hub.AeroPlanePlayer.Parent : null;
        }
        else
        {
            Runner(hub.BusParentObject)?.Stop();
            if (hub.BusParentObject.Exists() && hub.BusParentObject.Parent.Exists()) hub.BusParentObject.Parent.SetActive(false);
            toHide = hub.currentPlayerVehicle;
        }
        if (toHide.Exists()) toHide.SetActive(false);
        hub.isVehicleActive = false;
        hub.SetShown(hub.busMove_Btn, false, nameof(hub.busMove_Btn));
        hub.SetShown(hub.joyStick, true, nameof(hub.joyStick));
        hub.SetShown(hub.busArrivalScreen, false, nameof(hub.busArrivalScreen));
        hub.SetShown(hub.vehcileUI, false, nameof(hub.vehcileUI));
        hub.SetShown(hub.gameplayUI, true, nameof(hub.gameplayUI));

        if (hub.player.Exists())
        {
            var spawn = park.Exists() ? park.playerSpawnPoint : null;
            if (spawn.Exists()) hub.player.Transform.SetPositionAndRotation(spawn.Transform.Position, spawn.Transform.Rotation);
            else hub.Log.Warning("Hub: no player spawn point; the player stays where it is");
            if (hub.player_ModelRoot.Exists()) hub.player_ModelRoot.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            // The vehicle launch hid the player's walker (its parent); show it and the player again.
            if (hub.player.Object.Parent.Exists()) hub.player.Object.Parent.SetActive(true);
            hub.player.Object.SetActive(true);
        }

        if (park.Exists()) hub.SetShown(park.BusPathEnviorments, false, nameof(park.BusPathEnviorments));
        hub.StartRoutine(hub.TutorialPoints());

        if (hub.Prefs.GetInt(GameConstants.vipCustomerComingPref) == 0)
        {
            if (park.Exists()) hub.SetShown(park.helicopter, true, nameof(park.helicopter));
            hub.Prefs.SetInt(GameConstants.vipCustomerComingPref, 1);
            hub.Prefs.Save();
        }
        if (hub.currentVehicleRoad.Exists()) Component.Destroy(hub.currentVehicleRoad);
    }

    /// <summary>A new vehicle was chosen: the old one is cleared (its passengers are lost) and the new one launched.</summary>
    public void ResetVehicle()
    {
        if (!hub.Prefs.HasKey(GameConstants.isTutorialCompleted) && hub.NextBtnOnBusArrivalScreen.Exists())
            hub.NextBtnOnBusArrivalScreen.Interactable = true;
        if (AeroPlaneMode)
        {
            ClearVehicle(hub.AeroPlanePlayer);
            Runner(hub.AeroPlanePlayer)?.Stop();
            if (hub.AeroPlanePlayer.Exists() && hub.AeroPlanePlayer.Parent.Exists()) hub.AeroPlanePlayer.Parent.SetActive(false);
        }
        else
        {
            ClearVehicle(hub.currentPlayerVehicle);
            if (hub.BusParentObject.Exists() && hub.BusParentObject.Parent.Exists()) hub.BusParentObject.Parent.SetActive(false);
            if (hub.currentPlayerVehicle.Exists()) hub.currentPlayerVehicle.SetActive(false);
            int index = hub.StoredIndex(GameConstants.currentSelectedVehicle, hub.playerVehicles.Length);
            hub.currentPlayerVehicle = index < hub.playerVehicles.Length ? hub.playerVehicles[index] : null;
            Runner(hub.BusParentObject)?.Stop();
        }
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) hub.SetShown(park.BusPathEnviorments, false, nameof(park.BusPathEnviorments));
        if (hub.currentVehicleRoad.Exists()) Component.Destroy(hub.currentVehicleRoad);
        if (hub.busArrivalScreen.Exists() && hub.busArrivalScreen.ActiveSelf) hub.busArrivalScreen.SetActive(false);
        // The trip is cleared: the launch, which ignores a second trip while one runs, must see none.
        hub.isVehicleActive = false;
        LaunchVehicle();
    }

    private static BusController? Controller(SceneObject? vehicle) =>
        vehicle.Exists() ? vehicle.GetComponent<BusController>() : null;

    /// <summary>The controller of the vehicle in use: the aeroplane on its route, else the chosen bus.</summary>
    public BusController? ActiveController => Controller(AeroPlaneMode ? hub.AeroPlanePlayer : hub.currentPlayerVehicle);

    private void StartVehicle(SceneObject? vehicle)
    {
        var c = Controller(vehicle);
        if (c is not null) c.busMove();
        else hub.Log.Warning("Hub: the vehicle has no controller; it drives silently");
    }

    private void StopVehicle(SceneObject? vehicle) => Controller(vehicle)?.busStop();

    private void ClearVehicle(SceneObject? vehicle)
    {
        var c = Controller(vehicle);
        if (c is null) return;
        for (int i = 0; i < c.passengersInBus.Count; i++) Component.Destroy(c.passengersInBus[i]);
        c.passengersInBus.Clear();
        c.busDoorClose();
    }

    private void LaunchVehicle()
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) park.RelaunchVehicle();
        else hub.Log.Warning("Hub: no park manager; the vehicle is not launched again");
    }

    public void RewindBusRunner()
    {
        var runner = Runner(hub.BusParentObject);
        if (runner is not null) runner.RelativePosition = 0;
    }
}
