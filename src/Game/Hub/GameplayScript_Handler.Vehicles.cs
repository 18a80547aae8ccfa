using Engine;
using Engine.Motion;
using Engine.UI;

namespace Game;

// Switching between walking and driving, and the arrival screen at the park stop. The vehicle's own
// controller is reached in the .Trips part.
public sealed partial class GameplayScript_Handler
{
    /// <summary>The aeroplane's road runner (the plane is its object).</summary>
    public SceneObject? AeroPlanePlayer;
    /// <summary>The player is at the wheel (set by the vehicle launch).</summary>
    public bool isVehicleActive;
    /// <summary>The road object the vehicle launch created.</summary>
    public SceneObject? currentVehicleRoad;

    public SceneObject? busMove_Btn;
    /// <summary>The driving layer of the screen.</summary>
    public SceneObject? vehcileUI;
    /// <summary>The walking layer of the screen.</summary>
    public SceneObject? gameplayUI;
    public SceneObject? CommonGamePlayUI;
    public SceneObject? busArrivalScreen;
    public UIButton? driveAgain_Btn;
    public UIButton? NextBtnOnBusArrivalScreen;

    private static bool AeroPlaneMode => ParkManagerScript_Handler.pmsh.Exists() && ParkManagerScript_Handler.pmsh!.IsAeroPlaneMode;

    private static SplineFollower? Runner(SceneObject? runner) => runner.Exists() ? runner!.GetComponent<SplineFollower>() : null;

    /// <summary>The drive button: starts the current vehicle and its road runner.</summary>
    public void vehicleMove()
    {
        if (AeroPlaneMode)
        {
            StartVehicle(AeroPlanePlayer);
            Runner(AeroPlanePlayer)?.Play();
            return;
        }
        StartVehicle(currentPlayerVehicle);
        Runner(BusParentObject)?.Play();
    }

    /// <summary>Pauses the vehicle (also when an interstitial shows); the bus runner pauses even with no vehicle at the wheel.</summary>
    public void vehicleStop()
    {
        if (AeroPlaneMode)
        {
            StopVehicle(AeroPlanePlayer);
            Runner(AeroPlanePlayer)?.Pause();
            return;
        }
        if (currentPlayerVehicle.Exists() && isVehicleActive) StopVehicle(currentPlayerVehicle);
        Runner(BusParentObject)?.Pause();
    }

    /// <summary>The arrival screen after a drop: drive-again only after the tutorial and while fewer than 100 wait outside.</summary>
    public void showBusArrivalScreen()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager!.playBusArrivalScreenSound();
        var park = ParkManagerScript_Handler.pmsh;
        int outside = park.Exists() ? park!.numberOfPeoplesOutSideThePark : 0;
        if (driveAgain_Btn.Exists())
            driveAgain_Btn!.Interactable = outside < ParkLimits.MaxVisitorsOutside && Prefs.HasKey(GameConstants.isTutorialCompleted);
        SetShown(busArrivalScreen, true, nameof(busArrivalScreen));
    }

    /// <summary>Leaves the vehicle: the player stands at the park's spawn point on foot.</summary>
    public void activePlayer()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager!.playGameplaySounds();
        var park = ParkManagerScript_Handler.pmsh;

        SceneObject? toHide;
        if (AeroPlaneMode)
        {
            Runner(AeroPlanePlayer)?.Stop();
            toHide = AeroPlanePlayer.Exists() ? AeroPlanePlayer!.Parent : null;
        }
        else
        {
            Runner(BusParentObject)?.Stop();
            if (BusParentObject.Exists() && BusParentObject!.Parent.Exists()) BusParentObject.Parent!.SetActive(false);
            toHide = currentPlayerVehicle;
        }
        if (toHide.Exists()) toHide!.SetActive(false);
        isVehicleActive = false;
        SetShown(busMove_Btn, false, nameof(busMove_Btn));
        SetShown(joyStick, true, nameof(joyStick));
        SetShown(busArrivalScreen, false, nameof(busArrivalScreen));
        SetShown(vehcileUI, false, nameof(vehcileUI));
        SetShown(gameplayUI, true, nameof(gameplayUI));

        if (player.Exists())
        {
            var spawn = park.Exists() ? park!.playerSpawnPoint : null;
            if (spawn.Exists()) player!.Transform.SetPositionAndRotation(spawn!.Transform.Position, spawn.Transform.Rotation);
            else Log.Warning("Hub: no player spawn point; the player stays where it is");
            if (player_ModelRoot.Exists()) player_ModelRoot!.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            // The vehicle launch hid the player's walker (its parent); show it and the player again.
            if (player!.Object.Parent.Exists()) player.Object.Parent!.SetActive(true);
            player.Object.SetActive(true);
        }

        if (park.Exists()) SetShown(park!.BusPathEnviorments, false, nameof(park.BusPathEnviorments));
        StartRoutine(TutorialPoints());

        if (Prefs.GetInt(GameConstants.vipCustomerComingPref) == 0)
        {
            if (park.Exists()) SetShown(park!.helicopter, true, nameof(park.helicopter));
            Prefs.SetInt(GameConstants.vipCustomerComingPref, 1);
            Prefs.Save();
        }
        if (currentVehicleRoad.Exists()) Destroy(currentVehicleRoad);
    }

    /// <summary>A new vehicle was chosen: the old one is cleared (its passengers are lost) and the new one launched.</summary>
    public void resetVehicleOnStart()
    {
        if (!Prefs.HasKey(GameConstants.isTutorialCompleted) && NextBtnOnBusArrivalScreen.Exists())
            NextBtnOnBusArrivalScreen!.Interactable = true;
        if (AeroPlaneMode)
        {
            ClearVehicle(AeroPlanePlayer);
            Runner(AeroPlanePlayer)?.Stop();
            if (AeroPlanePlayer.Exists() && AeroPlanePlayer!.Parent.Exists()) AeroPlanePlayer.Parent!.SetActive(false);
        }
        else
        {
            ClearVehicle(currentPlayerVehicle);
            if (BusParentObject.Exists() && BusParentObject!.Parent.Exists()) BusParentObject.Parent!.SetActive(false);
            if (currentPlayerVehicle.Exists()) currentPlayerVehicle!.SetActive(false);
            int index = StoredIndex(GameConstants.currentSelectedVehicle, playerVehicles.Length);
            currentPlayerVehicle = index < playerVehicles.Length ? playerVehicles[index] : null;
            Runner(BusParentObject)?.Stop();
        }
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) SetShown(park!.BusPathEnviorments, false, nameof(park.BusPathEnviorments));
        if (currentVehicleRoad.Exists()) Destroy(currentVehicleRoad);
        if (busArrivalScreen.Exists() && busArrivalScreen!.ActiveSelf) busArrivalScreen.SetActive(false);
        // The trip is cleared: the launch, which ignores a second trip while one runs, must see none.
        isVehicleActive = false;
        LaunchVehicle();
    }
}

/// <summary>Head-count limits the hub reads.</summary>
public static class ParkLimits
{
    /// <summary>The arrival screen offers another drive only while fewer than this many wait outside.</summary>
    public const int MaxVisitorsOutside = 100;
}
