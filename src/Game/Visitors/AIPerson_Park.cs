using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A visitor of the park. Passive: other components choose where it goes and call <see cref="Move"/>; it walks
/// there on its navigation agent, reports its arrival through <see cref="isReached"/>, turns to the requested
/// facing 0.25 s later, and keeps the flags by which the park manager and the booths know what it is doing.
/// It carries its itinerary (<see cref="destinationRides"/>, index 0 next), takes itself from a finished ride or
/// stall to the next through the waiting areas, shows a thought bubble while it waits, holds food bought at a
/// stall, walks to the bus door at a bus stop, enters a ride through the ride's entry volume and leaves the park
/// through the exit volume. Concerns live in partial files: <c>.NextStop</c>, <c>.Bubble</c>, <c>.Food</c>,
/// <c>.Bus</c>, <c>.Volumes</c>.
/// Its routines run on its own object: hiding it (a ride seats it) ends them for good.
/// </summary>
public sealed partial class AIPerson_Park : Component, IQueueWalker
{
    /// <summary>Seconds between two looks at the agent while walking.</summary>
    public const float ArrivalPollSeconds = 0.025f;
    /// <summary>Seconds after arrival at which the visitor turns to its target facing.</summary>
    public const float TurnDelaySeconds = 0.25f;

    // What the arrival poll reads of the visitor, declared together so they lie side by side.
    private NavAgent? agent;
    private Animator? anim;
    private Animator? walkShownOn;
    /// <summary>The itinerary: rides and stalls still to visit (each carries a <see cref="Rides_Handler"/>), the next first.</summary>
    public List<SceneObject> destinationRides = new();
    /// <summary>The thought bubble above the head (hidden while not thinking).</summary>
    public SceneObject? peopleThoughtBubble;
    /// <summary>The point in the hand where bought food is held.</summary>
    public SceneObject? AIHandParent;
    /// <summary>The visitor stands at the target of its last <see cref="Move"/>; booths serve only a visitor that has.</summary>
    public bool isReached { get; set; }
    /// <summary>It joined a queue of its next stop by its own search.</summary>
    public bool isReachedInRideLine { get => Is(Stage.InRideLine); set => Mark(Stage.InRideLine, value); }
    /// <summary>It set off for its next stop after a ride or stall (the exits trim the itinerary only while false).</summary>
    public bool isOneRideTaken { get => Is(Stage.SetOffAfterAStop); set => Mark(Stage.SetOffAfterAStop, value); }
    /// <summary>It entered a ride's entry volume and was handed to the ride.</summary>
    public bool isEnterInRide { get => Is(Stage.EnteredRide); set => Mark(Stage.EnteredRide, value); }
    /// <summary>It holds food bought at a stall.</summary>
    public bool isEatingOrDrinking { get => Is(Stage.HoldingFood); set => Mark(Stage.HoldingFood, value); }
    /// <summary>Between two stops, it waits in an area for room in a queue of its next stop (only then it thinks aloud).</summary>
    public bool isWaitingForRide { get => Is(Stage.WaitingForRide); set => Mark(Stage.WaitingForRide, value); }
    /// <summary>The bubble is up; while true it faces the way the camera looks.</summary>
    public bool isShowThoughtBubbles { get => Is(Stage.Thinking); set => Mark(Stage.Thinking, value); }
    /// <summary>A VIP client: pays twice, goes first among newcomers.</summary>
    public bool isVipPeople;
    /// <summary>The vehicle's door the visitor walks to at a bus stop (set by the stop).</summary>
    [MayBeUnset("the bus stop a passenger waits at sets the door")]
    public SceneObject? busEntryPoint;
    /// <summary>The door position as last read by the walk to the door.</summary>
    public Vector3 peopleDestinationToEnterInBus;
    /// <summary>Speed of the walk to the door, in metres per second.</summary>
    public float speedToMoveTowardEntryPoint = 1.5f;
    /// <summary>The bus stop at which the visitor waits (set by the stop's spawner).</summary>
    [MayBeUnset("the bus stop a passenger waits at sets itself")]
    public SceneObject? passengerPick_Trigger;
    /// <summary>It reached the door and was registered as a passenger.</summary>
    public bool isReachedToBusEntryPoint { get => Is(Stage.AtBusDoor); set => Mark(Stage.AtBusDoor, value); }
    // The animator the walk's flags were last set on and its version right after (with the drinking flag set
    // too or not): while it reads the same, setting them again would change nothing.
    private int walkShownAt;
    private bool walkShownDrinking;
    // Food was taken in hand since the walk's flags were last set: only then may the drinking flag be wanting, so
    // only then does the next poll read the visitor's stage for it (it sits on another line than the poll's fields).
    private bool foodSinceWalkShown;
    private int currentThoughtBubble;

    /// <summary>
    /// Where the visitor is in its round, as one value: the flags above (and the walk to the exit) are read
    /// from it and written to it, so the whole of a visitor's state shows at once and a copy made from a
    /// template starts with the same stage.
    /// </summary>
    [Flags]
    private enum Stage : ushort
    {
        None = 0,
        InRideLine = 1 << 0,
        SetOffAfterAStop = 1 << 1,
        EnteredRide = 1 << 2,
        HoldingFood = 1 << 3,
        WaitingForRide = 1 << 4,
        Thinking = 1 << 5,
        AtBusDoor = 1 << 6,
        WalkingToExit = 1 << 7,
    }

    private Stage stage;

    private bool Is(Stage part) => (stage & part) != 0;
    private void Mark(Stage part, bool on)
    {
        stage = on ? stage | part : stage & ~part;
        if (on && (part & Stage.HoldingFood) != 0) foodSinceWalkShown = true;
        bubbleShown = (stage & Stage.Thinking) != 0;
        // Without a bubble the late call has nothing to turn.
        LateFrameResting = !bubbleShown;
    }

    private Routine? arrivalPoll;
    private Quaternion targetRotation = Quaternion.Identity;
    private Billboard? bubblePicture;

    /// <summary>The navigation agent on the visitor's object (null until it is first switched on).</summary>
    public NavAgent? Agent => agent;
    /// <summary>The number of the ride whose picture the bubble shows.</summary>
    public int CurrentThoughtBubble => currentThoughtBubble;
    /// <summary>Where the visitor was last sent, and the facing it takes there.</summary>
    public Vector3 Target { get; private set; }
    public Quaternion TargetRotation => targetRotation;

    protected override void OnCreate()
    {
        LateFrameResting = !bubbleShown;
        // Room in the hand, made with the visitor, for the food it buys and, for a moment, the item before it
        // going back: the first purchase then allocates nothing.
        if (AIHandParent.Exists()) AIHandParent.ReserveChildren(AIHandParent.Children.Count + 2);
    }

    protected override void OnSwitchOn()
    {
        agent = Object.GetComponent<NavAgent>();
        anim = Object.GetComponent<Animator>();
        bubblePicture = peopleThoughtBubble.Exists() ? peopleThoughtBubble.GetComponentInChildren<Billboard>(includeInactive: true) : null;
        if (anim is not null) DrawController();
        DropFoodLeftFromBeforeHiding();
    }

    protected override void OnCopied()
    {
        walkShownOn = null;
        arrivalPoll = null;
        nextStop = null;
        spareStop = null;
        bubbleLoop = null;
        foodTimer = null;
        busWalk = null;
        heldFood = null;
        destinationRides = new List<SceneObject>(destinationRides);
    }

    /// <summary>Each switch-on (a visitor leaving a ride is switched on again) draws a new look of walking.</summary>
    private void DrawController()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        var controllers = hub.AiControllers;
        if (controllers.Length == 0)
        {
            Log.Warning($"Visitor '{Name}': the hub has no visitor animator controllers; keeping its own");
            return;
        }
        var c = controllers[Random.Range(0, controllers.Length)];
        if (c is null)
        {
            Log.Warning($"Visitor '{Name}': a visitor animator controller of the hub is not set; keeping its own");
            return;
        }
        anim!.Controller = c;
    }

    /// <summary>
    /// Walks to <paramref name="target"/> and turns to <paramref name="rotation"/> 0.25 s after arriving. The
    /// visitor reads as not arrived from this call on, and keeps one arrival poll: a new move replaces the
    /// poll (and the pending turn) of the last. Off the navigation ground the move is ignored.
    /// </summary>
    public void Move(Vector3 target, Quaternion rotation)
    {
        if (agent is null || !agent.IsOnNavMesh || !IsActiveAndEnabled) return;
        if (!agent.SetDestination(target)) return;
        isReached = false;
        isWalkingToExit = false;
        Target = target;
        targetRotation = rotation;
        arrivalPoll?.Stop();
        StartRoutine(ref arrivalPoll, waitForcheckPeopleArriveDestination());
    }

    /// <summary>Starts a fresh arrival poll towards the current target.</summary>
    public void checkPeopleArriveDestination()
    {
        arrivalPoll?.Stop();
        StartRoutine(ref arrivalPoll, waitForcheckPeopleArriveDestination());
    }

    private bool HasArrived => agent is not null && agent.IsOnNavMesh && agent.RemainingDistance <= agent.StoppingDistance;

    private RoutineBodies<ArrivalPoll> arrivalPolls = new();

    /// <summary>
    /// The arrival poll: every 0.025 s, until the agent is within its stopping distance, the visitor is marked
    /// walking (and its bubble hidden); on arrival it stops walking and turns 0.25 s later. Its body is reused.
    /// </summary>
    private ArrivalPoll waitForcheckPeopleArriveDestination()
    {
        var body = arrivalPolls.Rent();
        body.Person = this;
        return body;
    }

    private sealed class ArrivalPoll : RoutineBody
    {
        private static readonly WaitFor Poll = WaitFor.Seconds(ArrivalPollSeconds);
        private static readonly WaitFor Turn = WaitFor.Seconds(TurnDelaySeconds);
        public AIPerson_Park? Person;

        public override bool MoveNext()
        {
            var p = Person!;
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Poll;
                    return true;
                case 1:
                    if (!p.HasArrived)
                    {
                        p.isReached = false;
                        p.playWalkAnimation();
                        if (p.peopleThoughtBubble.Exists() && p.peopleThoughtBubble.ActiveSelf) p.peopleThoughtBubble.SetActive(false);
                        Current = Poll;
                        return true;
                    }
                    p.isReached = true;
                    p.stopWalkAnimation();
                    Step = 2;
                    Current = Turn;
                    return true;
                default:
                    p.setPeopleRotation();
                    return false;
            }
        }
    }

    /// <summary>The turn on arrival: the visitor takes its target facing at once, and a waiting visitor starts thinking.</summary>
    private void setPeopleRotation()
    {
        Transform.Rotation = targetRotation;
        if (isReached && isWaitingForRide) showThoughtBubble();
    }

    /// <summary>Walking animation: with food in hand, the walk with food.</summary>
    public void playWalkAnimation()
    {
        var a = anim;
        if (a is null) return;
        // Every poll of a walk lands here; the flags already hold these values unless the animator changed since,
        // or food came into the hand after a walk shown without it (without food taken since, the hand is as empty
        // as it was then).
        if (ReferenceEquals(a, walkShownOn) && a.Version == walkShownAt && (walkShownDrinking || !foodSinceWalkShown || !isEatingOrDrinking)) return;
        bool drinking = isEatingOrDrinking;
        if (drinking) a.SetBool(VisitorTags.isDrinking, true);
        a.SetBool(VisitorTags.IsWalking, true);
        walkShownOn = a;
        walkShownAt = a.Version;
        walkShownDrinking = drinking;
        foodSinceWalkShown = false;
    }

    public void stopWalkAnimation() => anim?.SetBool(VisitorTags.IsWalking, false);
}
