using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Engine.UI;

namespace Game;

/// <summary>
/// A ride's boarding volume (tagged "Ride Entry Point"). A visitor who paid at the ride's booth carries
/// <see cref="TagToAssignAI"/>; walking in, it is handed to <see cref="peoplePushToRide"/>, which hides it,
/// switches its walking off and seats it on the longest-free seat. On every ride but the train each boarding
/// starts a 25 s timer that lets the longest-seated rider off, and a full ride lets that rider off at once to
/// make room; some boardings make a rider scream with an emoji. The train instead fills up to
/// <see cref="totalPeoplesInTrain"/> riders, then the park manager starts its carts; its riders get off
/// together when the run ends. Concerns live in partial files: <c>.Release</c>, <c>.Screams</c>, <c>.Train</c>.
/// </summary>
public sealed partial class RidesEntryPoint_Handler : Component, IRideEntry
{
    /// <summary>Seconds a rider stays on an ordinary ride after each boarding.</summary>
    public const float RideSeconds = 25f;
    /// <summary>A ferris-wheel rider's scale while seated (the wheel's seats are drawn large).</summary>
    public const float FerrisWheelRiderScale = 2.3f;
    /// <summary>A circle-coaster rider's scale while seated.</summary>
    public const float CircleCoasterRiderScale = 2.1f;
    /// <summary>A rider's scale after leaving the wheel or the coaster, and a VIP's after any ride.</summary>
    public const float ReleasedRiderScale = 1.2f;
    /// <summary>The animator parameter of a seated rider.</summary>
    public const string IsSitting = "IsSitting";

    /// <summary>The ride's object, with its record.</summary>
    public SceneObject? ride;
    /// <summary>The ride's number, copied from <see cref="ride"/> before the first frame.</summary>
    public int currentRideID;
    /// <summary>The seats; sorted by seating time at each boarding and each release timer.</summary>
    public List<NumberTimePair> numberTimeList = new();
    /// <summary>Where a released rider is put down (on the walkable ground).</summary>
    public SceneObject? rideExitPoint;
    /// <summary>The ride's scream source.</summary>
    public AudioSource? peoplesAudioSource;
    private int audioClip;
    private bool isPlayPeopleSound;
    /// <summary>The tag the ride's booth gives a paying visitor; only a visitor carrying it is seated here.</summary>
    public string TagToAssignAI { get; set; } = "";
    /// <summary>Train: visitors its booths sent since the last unload (each booth reserves a seat here before the fare).</summary>
    public int peoplesMoveTowardTrain;
    /// <summary>Train: riders seated since the last unload.</summary>
    public int peoplesInTrain;
    /// <summary>Train: the number of riders at which it starts.</summary>
    public int totalPeoplesInTrain;
    /// <summary>Train: shows riders "/" capacity, for example 3/8.</summary>
    [MayBeUnset("only the train shows its rider count; the ride rule checks it")]
    public UIText? peoplesCountInTrain_Txt;
    public bool isTrainEntryPoint;
    public bool isFerrisWheelEntryPoint;
    public bool isCircleCoasterEntryPoint;
    private int currentIndexForSoundAndExpression;

    /// <summary>Riders on their seats now; a change wakes the stopped rides waiting for it.</summary>
    public int SeatedCount
    {
        get => seatedCount;
        private set
        {
            seatedCount = value;
            WakeRunners();
        }
    }

    private int seatedCount;
    // The stopped rides whose per-frame calls rest until somebody sits down here.
    private RideRunner?[] waitingRunners = [];
    private int waitingCount;

    /// <summary>The runner rests until the seated count changes; then it is woken and looks again.</summary>
    internal void WakeOnSeating(RideRunner runner)
    {
        for (int i = 0; i < waitingCount; i++)
            if (ReferenceEquals(waitingRunners[i], runner)) return;
        if (waitingCount == waitingRunners.Length) Array.Resize(ref waitingRunners, Math.Max(1, 2 * waitingCount));
        waitingRunners[waitingCount++] = runner;
    }

    private void WakeRunners()
    {
        int n = waitingCount;
        if (n == 0) return;
        waitingCount = 0;
        for (int i = 0; i < n; i++)
        {
            var r = waitingRunners[i]!;
            waitingRunners[i] = null;
            r.Wake();
        }
    }

    protected override void OnCopied()
    {
        // A copy's runners ask it themselves.
        waitingRunners = [];
        waitingCount = 0;
    }

    protected override void OnFirstFrame()
    {
        if (ride.Exists())
        {
            var record = ride.GetComponent<Rides_Handler>();
            if (record is not null) currentRideID = record.ride_ID;
            else Log.Error($"Ride entry '{Name}': its ride '{ride.Name}' has no record; ride number stays {currentRideID}");
        }
        if (TagToAssignAI.Length == 0) Log.Error($"Ride entry '{Name}': no boarding tag; nobody can board");
        if (isTrainEntryPoint) CheckTrainSeats();
        updatePersonCountTextInTrain();
        // Each seat has room for its rider from the start: a seat's first rider allocates nothing.
        foreach (var seat in numberTimeList)
            if (seat is not null && seat.sittingPoint.Exists()) seat.sittingPoint.ReserveChildren(seat.sittingPoint.Children.Count + 1);
        // And a release timer for every seat, with as many again for riders let off early to seat the next.
        if (!isTrainEntryPoint) pullsFromRide.Reserve(2 * numberTimeList.Count);
    }

    /// <summary>Boards <paramref name="currentPeople"/>: hides it, switches its walking off and seats it.</summary>
    public void peoplePushToRide(SceneObject currentPeople)
    {
        if (!currentPeople.Exists()) return;
        currentPeople.SetActive(false);
        SetWalking(currentPeople, false);

        numberTimeList.Sort(SeatByTime.ByTime);
        if (!isTrainEntryPoint && FreeSeatCount() == 0) exitPersonFromRide();

        if (!enterPersonInRide(currentPeople))
        {
            // No seat (a train with riders still aboard, or a seat list too short): the visitor walks on at
            // once rather than staying hidden in no list, and its seat reservation is given back.
            Log.Warning($"Ride entry '{Name}': no free seat for '{currentPeople.Name}'; sent on");
            if (isTrainEntryPoint && peoplesMoveTowardTrain > 0) peoplesMoveTowardTrain--;
            ReleaseRider(currentPeople, changeSitting: false);
            return;
        }

        if (!isTrainEntryPoint) peoplePullFromRide();
        else if (peoplesInTrain >= totalPeoplesInTrain) StartTrainRun();
    }

    private int FreeSeatCount()
    {
        int free = 0;
        for (int i = 0; i < numberTimeList.Count; i++)
            if (!numberTimeList[i].IsTaken) free++;
        return free;
    }

    /// <summary>Seats the visitor on the first free seat after sorting; false when none is free.</summary>
    private bool enterPersonInRide(SceneObject currentPeople)
    {
        numberTimeList.Sort(SeatByTime.ByTime);
        NumberTimePair? seat = null;
        for (int i = 0; i < numberTimeList.Count; i++)
        {
            if (numberTimeList[i].IsTaken) continue;
            seat = numberTimeList[i];
            break;
        }
        if (seat is null) return false;

        var person = currentPeople.GetComponent<AIPerson_Park>();
        bool vip = person is not null && person.isVipPeople;
        seat.person = currentPeople;
        var t = currentPeople.Transform;
        if (seat.sittingPoint.Exists())
        {
            t.Position = seat.sittingPoint.Transform.Position;
            t.Rotation = seat.sittingPoint.Transform.Rotation;
        }
        else Log.Warning($"Ride entry '{Name}': a seat has no sitting point; '{currentPeople.Name}' sits where it stood");

        if (!vip && seat.sittingPoint.Exists()) currentPeople.SetParent(seat.sittingPoint, keepWorldPose: true);
        if (isFerrisWheelEntryPoint) t.LocalScale = new System.Numerics.Vector3(FerrisWheelRiderScale);
        else if (isCircleCoasterEntryPoint) t.LocalScale = new System.Numerics.Vector3(CircleCoasterRiderScale);
        if (vip)
        {
            t.LocalScale = System.Numerics.Vector3.One;
            if (seat.sittingPoint.Exists()) currentPeople.SetParent(seat.sittingPoint, keepWorldPose: true);
        }
        currentPeople.SetActive(true);

        seat.number = 1;
        seat.time = (float)Time;
        SeatedCount++;
        if (isTrainEntryPoint)
        {
            peoplesInTrain++;
            updatePersonCountTextInTrain();
        }
        else
        {
            currentPeople.GetComponent<Animator>()?.SetBool(IsSitting, true);
            ScreamRule();
        }
        return true;
    }

    /// <summary>Switches the visitor's own steps and its navigation agent off (seated) or on again (released).</summary>
    private static void SetWalking(SceneObject visitor, bool on)
    {
        var person = visitor.GetComponent<AIPerson_Park>();
        if (person is not null) person.Enabled = on;
        var agent = visitor.GetComponent<NavAgent>();
        if (agent is not null) agent.Enabled = on;
    }
}
