using Engine;

namespace Game;

/// <summary>
/// What the park does when a ride or stall opens: it counts the opening (saved with the pad's flag) and,
/// once the tutorial is over, turns the camera to the next pad of the chain; and after a count-up of the
/// wallet it pans to the cheapest locked pad the player can now pay, then waits before another such pan.
/// </summary>
internal sealed class UnlockPans(ParkManagerScript_Handler park)
{
    public int PanRequests { get; private set; }

    public void Count()
    {
        // Saved together with the pad's open flag, so the counter and the pads never disagree after a restart.
        var prefs = park.Prefs;
        park.UnlockRides = prefs.GetInt(GameConstants.UnlockedRides) + 1;
        prefs.SetInt(GameConstants.UnlockedRides, park.UnlockRides);
        prefs.Save();
        if (park.ParkOpenRides is not null) park.ParkOpenRides.Text = $"{park.UnlockRides}/{park.Totalrides}";
        park.wantToMoveCamera = true;
        var arrows = park.RideUnlockArrow;
        for (int i = 0; i < arrows.Length; i++)
            if (arrows[i].Exists()) arrows[i]!.SetActive(false);
    }

    public void PanToPoint(int index)
    {
        if (index < 0 || index >= park.RideUnlockCamPostion.Length) return;
        park.StartRoutine(PanToPointSoon(park.RideUnlockCamPostion[index], index));
    }

    private IEnumerator<WaitFor> PanToPointSoon(SceneObject? point, int index)
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.UnlockPanDelay);
        var hub = park.Hub;
        if (hub.Exists()) hub.cameraMoveToDesriedPos(point);
        var arrows = park.RideUnlockArrow;
        if (index < arrows.Length && arrows[index].Exists()) arrows[index]!.SetActive(true);
    }

    public void PanToAffordablePad()
    {
        PanRequests++;
        var hub = park.Hub;
        if (hub.Exists() && hub.player.Exists() && hub.player.isFoodExporting) return;
        if (park.Prefs.GetInt(GameConstants.isAllridesUnlocked) != 0 || !park.wantToMoveCamera) return;

        int found = -1;
        float lowest = float.MaxValue;
        UnlockRideTrigger_Handler? pad = null;
        var pads = park.parkRidesLockPoint;
        for (int i = 0; i < pads.Count; i++)
        {
            var entry = pads[i];
            if (!entry.Exists() || !entry.ActiveInHierarchy) continue;
            var handler = entry.GetComponent<UnlockRideTrigger_Handler>();
            if (handler is null)
            {
                park.Log.Warning(ParkManagerScript_Handler.MissingPadWarning);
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
        int cash = wallet.Exists() ? wallet.getTotalEarnedCash() : 0;
        if (pad.totalPriceOfRide > cash) return;
        park.wantToMoveCamera = false;
        var points = park.RideUnlockCamPostion;
        var point = found - 1 < points.Length ? points[found - 1] : null;
        park.StartRoutine(PanThenWait(point));
    }

    private IEnumerator<WaitFor> PanThenWait(SceneObject? point)
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.UnlockPanDelay);
        var hub = park.Hub;
        if (hub.Exists()) hub.cameraMoveToDesriedPos(point);
        yield return WaitFor.Seconds(ParkManagerScript_Handler.AffordablePanBlock);
        park.wantToMoveCamera = true;
    }
}
