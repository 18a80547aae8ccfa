using Engine;
using Engine.UI;

namespace Game;

// The tutorial as the hub runs it (Tutorial/HubTutorial, Tutorial/TutorialHint): its first hint, its hints,
// its end, and the park objects it keeps closed.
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

    private HubTutorial? tutorial;
    private HubTutorial Tutorial => tutorial ??= new HubTutorial(this);

    /// <summary>The first hint after leaving the bus, at every exit until the tutorial is complete.</summary>
    public IEnumerator<WaitFor> TutorialPoints() => Tutorial.FirstHint();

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
    public void TutorialCompleted() => Tutorial.Complete();

    private void OpenParkOutSideAndFirstRideObjectsAfterTutorial() => Tutorial.OpenParkObjects();
}
