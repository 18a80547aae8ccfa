using Engine;
using Engine.Audio;
using Engine.Motion;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The park manager (<see cref="pmsh"/>): the scene's one keeper of the visitor cycle. It holds the lists in
/// which visitors wait between the bus drop and the rides, the head counts outside and inside the park, the
/// refill of the gate queues, the placement of each admitted visitor, the visitors restored at start, the
/// itineraries and waiting areas, and the park notification bar. Its concerns live in partial files:
/// <c>.Counts</c>, <c>.Gate</c>, <c>.Admission</c>, <c>.Restore</c>, <c>.Itinerary</c>, <c>.Redirect</c>,
/// <c>.Lists</c>; features plug into its steps (first frame, switched off) through the step lists in <c>.Steps</c>.
/// Every list holds references to scene objects; taking a visitor out of a list never destroys it.
/// </summary>
public sealed partial class ParkManagerScript_Handler : Component
{
    /// <summary>At most this many visitors come back at start.</summary>
    public const int MaxRestoredVisitors = 15;
    /// <summary>The gate admits nobody while this many visitors are inside.</summary>
    public const int MaxVisitorsInside = 150;
    /// <summary>The arrival screen offers another drive only while fewer than this many wait outside.</summary>
    public const int MaxVisitorsOutside = 100;
    /// <summary>With the tutorial done, this many visitors or fewer in all asks for the tourist panel.</summary>
    public const int FewVisitors = 10;
    /// <summary>The gate's text when the park is full.</summary>
    public const string ParkFullText = "PARK FULL!!";

    // The whole class, in its declared order. Fields used by no step yet are set by the scene for the
    // features that read them.
#pragma warning disable CS0169, CS0414, CS0649 // private fields of features built later
    public SceneObject? playerSpawnPoint;
    public SceneObject? TicketCollectorUnloackScreen;
    public SceneObject? MoreTouristPanel;
    public SceneObject? ManageYourFoodCourtPanel;
    public SceneObject? parkPeopleNotificationBar;
    public UIText? parkPeopleNotificationBar_Txt;
    private bool isShowParkPeopleNotification;
    public UIText? ParkOpenRides;
    internal int UnlockRides;
    internal int Totalrides;
    internal SceneObject?[] RideUnlockCamPostion = [];
    [SameLengthAs(nameof(RideUnlockCamPostion))]
    internal SceneObject?[] RideUnlockArrow = [];
    internal bool wantToMoveCamera = true;
    public SceneObject?[] BusPathEnviorments = [];
    [Template, SameLengthAs(nameof(BusPathEnviorments))]
    public SceneObject?[] VehicleRoadObjects = [];
    [MayBeUnset("the aeroplane flies its own route; only the bus's road has a track"), SameLengthAs(nameof(BusPathEnviorments))]
    public Spline?[] BustrackPath = [];
    public SceneObject? helicopter;
    /// <summary>The outside list: visitors dropped at the park stop and not yet in a gate queue, the first at 0.</summary>
    public List<SceneObject> peoplesOutSideThePark = new();
    /// <summary>The gate queues.</summary>
    public List<SceneObject?> parkOutSidePeopleTicketEntryPoints = new();
    [MayBeUnset("read by no step of the game")]
    public Collider? peoplesSpawnAreaOutSideThePark;
    /// <summary>Parent of the visitors restored at start.</summary>
    public SceneObject? spawnPeoplesParentOutSideThePark;
    /// <summary>The outside head count (saved at every change, never read back).</summary>
    public int numberOfPeoplesOutSideThePark;
    [MayBeUnset("read by no step of the game")]
    public SceneObject? ride1_UnlockScreen;
    /// <summary>The newcomers' list: admitted or restored visitors not yet in a ride or stall queue (a VIP goes first).</summary>
    public List<SceneObject> peoplesWaitInsideTheParkWaitingArea = new();
    /// <summary>The admitted list: visitors admitted at the gate (or arrived as VIPs) waiting for their placement.</summary>
    public List<SceneObject> peoplesInsideThePark = new();
    /// <summary>The between-rides list: visitors waiting in an area for room in a queue of their next stop.</summary>
    public List<SceneObject> peoplesWaitForRideInsideTheParkWaitingArea = new();
    /// <summary>Every ride and stall of the park (each carries a <see cref="Rides_Handler"/>).</summary>
    public List<SceneObject?> parkRides = new();
    public List<SceneObject?> parkRidesLockPoint = new();
    internal Collider? areaCollider;
    /// <summary>Waiting areas 0, 1 and 2, each an object with a volume.</summary>
    public List<SceneObject?> peoplesWaitingAreaInsideThePark = new();
    [MayBeUnset("read by no step of the game")]
    public SceneObject? spawnPeoplesParentInSideThePark;
    public UIText? numberOfPeoplesInSideThePark_Txt;
    /// <summary>The inside head count, saved at every change and restored at start (at most 15).</summary>
    public int numberOfPeoplesInSideThePark;
    public List<SceneObject?> cashTreasureBoxes = new();
    /// <summary>Cash in the next cash treasure.</summary>
    public int cashAmountInTreasureBox;
    public SceneObject? cashTreasureBoxTimer;
    [Template]
    public SceneObject? GcashPrefab;
    public List<SceneObject?> hoverBoardTreasures = new();
    public List<AudioSource?> ridesMusicAudioSource = new();
    public List<AudioSource?> ridesPeopleAudioSource = new();
    public AudioClip?[] peopleSoundsOnRide = [];
    /// <summary>Where a visitor with nothing left to visit walks to leave the park.</summary>
    public SceneObject? ParkExitPoint;
    public SplineFollower?[] Traincarts = [];
    public SceneObject? TrainEntryPoint;
    public AudioSource? TrainRideAudioSource;
    /// <summary>The open rides and stalls, in <see cref="parkRides"/> order, as last refreshed.</summary>
    public List<SceneObject> availablerides = new();
    private List<SceneObject?> activeCashObjects = new();
    private Collider? boxCollider;
    /// <summary>Agents of the visitors brought by bus or restored at start (never a VIP's).</summary>
    public List<NavAgent> AiPeopleInpark = new();
    public bool isAiSpeedIncrease;
    public UIText? AiSpeedTimer;
    public SceneObject? AiSpeedWatchVideoBtn;
    public float DefaultSpeedForAi;
    public bool IsDoubleRewardTime;
    public UIText? TimerforDoubleReward;
    public SceneObject? DoubleRewardBtn;
    private Routine? PowerButtons;
    /// <summary>Where the treasure's flying cash starts.</summary>
    [MayBeUnset("the cash treasure sets it when it is opened")]
    public SceneObject? cashTreasureCashPickAnimationStartPos;
    public GameplayScript_Handler? gameplayScript_Handler;
    /// <summary>The live park manager of the world this thread runs.</summary>
    public static ParkManagerScript_Handler? pmsh => Singleton.Of<ParkManagerScript_Handler>();
    public int CountOfRidesOpen;
    internal bool isGameOpen = true;
    internal bool wantToGoToBus = true;
    private int currentChildIndex;
    private bool isHoverBoardActivefromWatchvideo;
    public bool IsAeroPlaneMode;
    internal int EnvToOn;
    private Routine? Timer;
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>The hub this manager uses: the one set in the scene, else the live one.</summary>
    internal GameplayScript_Handler? Hub => gameplayScript_Handler.Exists() ? gameplayScript_Handler : GameplayScript_Handler.gsh;

    protected override void OnCreate()
    {
        if (!Singleton.Serve(this)) Destroy(Object);
        StartOrder = StartOrders.ParkManager;
        CountOfRidesOpen = GameConstants.TutorialDone(Prefs) ? 0 : 1;
    }

    protected override void OnDestroyed()
    {
        AiPeopleInpark.Clear();
        Singleton.Leave(this);
    }

    protected override void OnSwitchOff() => SwitchedOff.Run(Log);

    /// <summary>The first frame: the ordered steps of <see cref="FirstFrame"/>.</summary>
    protected override void OnFirstFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        HubStartedFirst = hub.Exists() && hub.IsStarted;
        FirstFrame.Run(Log);
    }
}
