using Engine;

namespace Game;

// What the park does when a ride or stall opens: count it, and once the tutorial is over turn the camera to
// the next pad to open; and, after a count-up of the wallet, to the cheapest locked pad the player can now pay.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Seconds from an unlock to the call of the pan, and from that call to the pan itself.</summary>
    public const float UnlockPanDelay = 1f;
    /// <summary>Seconds after a pan to an affordable pad before another may come.</summary>
    public const float AffordablePanBlock = 120f;
    public const string MissingPadWarning = "UnlockRideTrigger_Handler component not found on the ride.";

    /// <summary>Camera points: entry i shows the pad of <see cref="parkRidesLockPoint"/> entry i + 1.</summary>
    public SceneObject?[] UnlockCamPoints { get => RideUnlockCamPostion; set => RideUnlockCamPostion = value ?? []; }
    /// <summary>Arrows over the pads, indexed like <see cref="UnlockCamPoints"/>.</summary>
    public SceneObject?[] UnlockArrows { get => RideUnlockArrow; set => RideUnlockArrow = value ?? []; }

    /// <summary>The count of opened rides and stalls as last written.</summary>
    public int UnlockedRideCount => UnlockRides;
    /// <summary>True while a pan to an affordable pad may come.</summary>
    public bool WantsToMoveCamera => wantToMoveCamera;

    /// <summary>How often a finished count-up asked for the pan to the next ride.</summary>
    public int PanRequests { get; private set; }

    private bool subscribed;

    private void SubscribeRideUnlocked()
    {
        if (subscribed) return;
        RideUnlocks.Of(World).Unlocked += HandleRideUnlocked;
        subscribed = true;
    }

    private void UnsubscribeRideUnlocked()
    {
        if (!subscribed) return;
        RideUnlocks.Of(World).Unlocked -= HandleRideUnlocked;
        subscribed = false;
    }

    private void HandleRideUnlocked()
    {
        // Saved together with the pad's open flag, so the counter and the pads never disagree after a restart.
        UnlockRides = Prefs.GetInt(GameConstants.UnlockedRides) + 1;
        Prefs.SetInt(GameConstants.UnlockedRides, UnlockRides);
        Prefs.Save();
        if (ParkOpenRides is not null) ParkOpenRides.Text = $"{UnlockRides}/{Totalrides}";
        wantToMoveCamera = true;
        for (int i = 0; i < RideUnlockArrow.Length; i++)
            if (RideUnlockArrow[i].Exists()) RideUnlockArrow[i]!.SetActive(false);
        if (GameConstants.TutorialDone(Prefs)) Invoke(CameraMoveTowardsNewUnlockRide, UnlockPanDelay);
    }

    /// <summary>Pans to the next pad of the chain, and counts the pan (also when there is no point for it).</summary>
    public void CameraMoveTowardsNewUnlockRide()
    {
        MoveCameraToUnlockRide(CountOfRidesOpen);
        CountOfRidesOpen++;
    }

    /// <summary>Pans to camera point <paramref name="IndexNo"/> a second from now and shows its arrow; nothing without that point.</summary>
    public void MoveCameraToUnlockRide(int IndexNo)
    {
        if (IndexNo < 0 || IndexNo >= RideUnlockCamPostion.Length) return;
        StartRoutine(CameraMoveToNextRide(RideUnlockCamPostion[IndexNo], IndexNo));
    }

    private IEnumerator<WaitFor> CameraMoveToNextRide(SceneObject? CamPos, int index)
    {
        yield return WaitFor.Seconds(UnlockPanDelay);
        var hub = Hub;
        if (hub.Exists()) hub!.cameraMoveToDesriedPos(CamPos);
        if (index < RideUnlockArrow.Length && RideUnlockArrow[index].Exists()) RideUnlockArrow[index]!.SetActive(true);
    }

    /// <summary>
    /// After a count-up: pans to the cheapest locked pad (the later of equal prices) once the wallet pays it,
    /// then lets no such pan come for 121 s unless a ride opens first. Pads without their component are
    /// skipped with a warning.
    /// </summary>
    public void CameraMoveTowardLockedRide()
    {
        PanRequests++;
        var hub = Hub;
        if (hub.Exists() && hub!.player.Exists() && hub.player!.isFoodExporting) return;
        if (Prefs.GetInt(GameConstants.isAllridesUnlocked) != 0 || !wantToMoveCamera) return;

        int found = -1;
        float lowest = float.MaxValue;
        UnlockRideTrigger_Handler? pad = null;
        for (int i = 0; i < parkRidesLockPoint.Count; i++)
        {
            var entry = parkRidesLockPoint[i];
            if (!entry.Exists() || !entry!.ActiveInHierarchy) continue;
            var handler = entry.GetComponent<UnlockRideTrigger_Handler>();
            if (handler is null)
            {
                Log.Warning(MissingPadWarning);
                continue;
            }
            if (handler.totalPriceOfRide <= lowest)
            {
                lowest = handler.totalPriceOfRide;
                found = i;
                pad = handler;
            }
        }
        if (found <= 0 || pad is null) return;

        var wallet = StoreScriptHandler.storeScript;
        int cash = wallet.Exists() ? wallet!.getTotalEarnedCash() : 0;
        if (pad.totalPriceOfRide > cash) return;
        wantToMoveCamera = false;
        var point = found - 1 < RideUnlockCamPostion.Length ? RideUnlockCamPostion[found - 1] : null;
        StartRoutine(MoveCameraTowardsUnlockRide(point));
    }

    private IEnumerator<WaitFor> MoveCameraTowardsUnlockRide(SceneObject? CamPos)
    {
        yield return WaitFor.Seconds(UnlockPanDelay);
        var hub = Hub;
        if (hub.Exists()) hub!.cameraMoveToDesriedPos(CamPos);
        yield return WaitFor.Seconds(AffordablePanBlock);
        wantToMoveCamera = true;
    }
}
