/*
 * Switches the hub between its tutorial and its opened park, keeping no state of its own: progress
 * lives in the hub's saved keys, and the objects belong to the hub. FirstHint is a routine that
 * acts only while the completion key is absent, whereas OpenForReturningPlayer acts only once the
 * tutorial counts as done. Complete saves the keys before it changes the scene, and
 * OpenParkObjects shows the closed objects and unlocks their queues.
 */
using Engine;

namespace Game;

/// <summary>
/// The tutorial as the hub runs it: the first hint after leaving the bus, the tutorial finished at once, and
/// the first ride's and the gate's objects and queues it keeps closed until it is over.
/// </summary>
internal sealed class HubTutorial(GameplayScript_Handler hub)
{
    public IEnumerator<WaitFor> FirstHint()
    {
        // The key's presence decides, not its value: even a stored 0 ends the hint before anything
        // shows.
        if (hub.Prefs.HasKey(GameConstants.isTutorialCompleted)) yield break;
        yield return WaitFor.Seconds(1);
        hub.SetShown(hub.BusCashArrowTutorial, true, nameof(hub.BusCashArrowTutorial));
        hub.PanCameraTo(hub.BusCashCamPostionForTutorial);
        // The guide line follows 5 s after the pan is asked for, so about 6 s after the routine
        // starts.
        yield return WaitFor.Seconds(5);
        hub.DrawGuideLineTo(hub.busCashTriggerPoint);
    }

    /// <summary>A returning player's first frame: the interstitial wait, the park opened, the internet watch in 30 s.</summary>
    public void OpenForReturningPlayer()
    {
        if (!GameConstants.TutorialDone(hub.Prefs)) return;
        hub.showInterstitalAd();
        OpenParkObjects();
        hub.Invoke(hub.checkInternet, 30f);
    }

    public void Complete()
    {
        var prefs = hub.Prefs;
        // Each step's key is written along with the final one, so a check of a single step also
        // finds it done; one Save covers all six.
        prefs.SetInt(GameConstants.PlayerToVehicleTutorialPref, 1);
        prefs.SetInt(GameConstants.BusCashTutorialPref, 1);
        prefs.SetInt(GameConstants.Ride1UnlockTriggerTutorialPref, 1);
        prefs.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, 1);
        prefs.SetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, 1);
        prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        prefs.Save();
        hub.SetShown(hub.playerToVehiclePoint, true, nameof(hub.playerToVehiclePoint));
        // Only a stored 1 keeps the unlock point from being shown here.
        if (prefs.GetInt(GameConstants.FirstOutsidePointOpen) != 1)
            hub.SetShown(hub.parkOutSide_UnlockEntryPointTriggerPoint, true, nameof(hub.parkOutSide_UnlockEntryPointTriggerPoint));
        hub.SetShown(hub.BusCashArrowTutorial, false, nameof(hub.BusCashArrowTutorial));
        hub.SetShown(hub.RideOpenArrowTutorial, false, nameof(hub.RideOpenArrowTutorial));
        hub.SetShown(hub.OpenEntryPointArrowTutorial, false, nameof(hub.OpenEntryPointArrowTutorial));
        hub.SetShown(hub.CollectTicketArrowTutorial, false, nameof(hub.CollectTicketArrowTutorial));
        hub.SetShown(hub.BusPointArrowTutorial, false, nameof(hub.BusPointArrowTutorial));
        hub.HideGuideLine();
        hub.ThingsEnableAfterTutorial();
    }

    public void OpenParkObjects()
    {
        hub.SetShown(hub.Ride1ObjectsToBeOpenAfterTutorial, true, nameof(hub.Ride1ObjectsToBeOpenAfterTutorial));
        UnlockQueues(hub.Ride1PeopleStandingPoints, nameof(hub.Ride1PeopleStandingPoints));
        hub.SetShown(hub.ParkOutSideObjectsToBeOpenAfterTutorial, true, nameof(hub.ParkOutSideObjectsToBeOpenAfterTutorial));
        UnlockQueues(hub.ParkOutSidePeopleStandingPoints, nameof(hub.ParkOutSidePeopleStandingPoints));
    }

    private void UnlockQueues(SceneObject?[] points, string what)
    {
        for (int i = 0; i < points.Length; i++)
        {
            // An empty slot, a destroyed object and one without the component all give null. If
            // slot 2 is empty, the warning names index 2 and slot 3 is still unlocked.
            var queue = points[i].Exists() ? points[i]!.GetComponent<TicketingLineStorage>() : null;
            if (queue is not null) queue.isUnlocked = true;
            else hub.Log.Warning($"Hub: {what}[{i}] has no queue");
        }
    }
}
