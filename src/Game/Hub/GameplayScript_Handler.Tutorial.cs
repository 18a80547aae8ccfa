using Engine;
using Engine.UI;

namespace Game;

// The tutorial as the hub runs it: its first hint, its end, and the park objects it keeps closed.
public sealed partial class GameplayScript_Handler
{
    // Targets of the guide line, shown and hidden by the tutorial.
    public SceneObject? playerToVehiclePoint;
    public SceneObject? busCashTriggerPoint;
    public SceneObject? ride1_UnlockTriggerPoint;
    public SceneObject? parkOutSide_UnlockEntryPointTriggerPoint;
    public SceneObject? Ride1TicketCollectPoint;
    public SceneObject? Ride1TicketCollectPoint2;

    // The arrows.
    public SceneObject? BusCashArrowTutorial;
    public SceneObject? RideOpenArrowTutorial;
    public SceneObject? OpenEntryPointArrowTutorial;
    public SceneObject? CollectTicketArrowTutorial;
    public SceneObject? BusPointArrowTutorial;

    // Where the camera pans for each hint.
    public SceneObject? BusCashCamPostionForTutorial;
    public SceneObject? RideOpenCamPostionForTutorial;
    public SceneObject? EntryPointOpenCamPostionForTutorial;
    public SceneObject? BusPointCamPostionForTutorial;

    // Opened once the tutorial is over (again at every start of a returning player; nothing is saved).
    public SceneObject?[] Ride1ObjectsToBeOpenAfterTutorial = [];
    public SceneObject?[] ParkOutSideObjectsToBeOpenAfterTutorial = [];
    /// <summary>The first ride's queues (objects carrying a <see cref="TicketingLineStorage"/>).</summary>
    public SceneObject?[] Ride1PeopleStandingPoints = [];
    /// <summary>The first gate queues.</summary>
    public SceneObject?[] ParkOutSidePeopleStandingPoints = [];
    /// <summary>The character models standing in the park; entry k - 1 stands for character k.</summary>
    public SceneObject?[] PlayerModelsInsideTheEnv = [];
    /// <summary>The drone view's button.</summary>
    public UIButton? EnableDroneButton;

    /// <summary>The first hint after leaving the bus, at every exit until the tutorial is complete.</summary>
    public IEnumerator<WaitFor> TutorialPoints()
    {
        if (Prefs.HasKey(GameConstants.isTutorialCompleted)) yield break;
        yield return WaitFor.Seconds(1);
        SetShown(BusCashArrowTutorial, true, nameof(BusCashArrowTutorial));
        PanCameraTo(BusCashCamPostionForTutorial);
        yield return WaitFor.Seconds(5);
        DrawGuideLineTo(busCashTriggerPoint);
    }

    /// <summary>
    /// The steps of one tutorial hint (<see cref="TutorialHint"/>) for the caller's routine to run; a hint of
    /// a component that goes away meanwhile runs on the hub (<see cref="StartTutorialHint"/>).
    /// </summary>
    public IEnumerator<WaitFor> TutorialHintSteps(TutorialHint hint) => TutorialHint.Run(this, hint);

    /// <summary>Runs one tutorial hint on the hub, so it carries on when the component that asked for it is hidden.</summary>
    public void StartTutorialHint(TutorialHint hint) => StartRoutine(TutorialHint.Run(this, hint));

    /// <summary>The tutorial's end effects: the first bus point's full hold and <see cref="TutorialCompleted"/> call it.</summary>
    public void ThingsEnableAfterTutorial()
    {
        TutorialEnd.Run(Log);
    }

    /// <summary>Finishes the tutorial at once (for scene bindings).</summary>
    public void TutorialCompleted()
    {
        Prefs.SetInt(GameConstants.PlayerToVehicleTutorialPref, 1);
        Prefs.SetInt(GameConstants.BusCashTutorialPref, 1);
        Prefs.SetInt(GameConstants.Ride1UnlockTriggerTutorialPref, 1);
        Prefs.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, 1);
        Prefs.SetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, 1);
        Prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        Prefs.Save();
        SetShown(playerToVehiclePoint, true, nameof(playerToVehiclePoint));
        if (Prefs.GetInt(GameConstants.FirstOutsidePointOpen) != 1)
            SetShown(parkOutSide_UnlockEntryPointTriggerPoint, true, nameof(parkOutSide_UnlockEntryPointTriggerPoint));
        SetShown(BusCashArrowTutorial, false, nameof(BusCashArrowTutorial));
        SetShown(RideOpenArrowTutorial, false, nameof(RideOpenArrowTutorial));
        SetShown(OpenEntryPointArrowTutorial, false, nameof(OpenEntryPointArrowTutorial));
        SetShown(CollectTicketArrowTutorial, false, nameof(CollectTicketArrowTutorial));
        SetShown(BusPointArrowTutorial, false, nameof(BusPointArrowTutorial));
        HideGuideLine();
        ThingsEnableAfterTutorial();
    }

    private void OpenParkOutSideAndFirstRideObjectsAfterTutorial()
    {
        SetShown(Ride1ObjectsToBeOpenAfterTutorial, true, nameof(Ride1ObjectsToBeOpenAfterTutorial));
        UnlockQueues(Ride1PeopleStandingPoints, nameof(Ride1PeopleStandingPoints));
        SetShown(ParkOutSideObjectsToBeOpenAfterTutorial, true, nameof(ParkOutSideObjectsToBeOpenAfterTutorial));
        UnlockQueues(ParkOutSidePeopleStandingPoints, nameof(ParkOutSidePeopleStandingPoints));
    }

    private void UnlockQueues(SceneObject?[] points, string what)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var queue = points[i].Exists() ? points[i]!.GetComponent<TicketingLineStorage>() : null;
            if (queue is not null) queue.isUnlocked = true;
            else Log.Warning($"Hub: {what}[{i}] has no queue");
        }
    }
}
