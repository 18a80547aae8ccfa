using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A bus stop's volume. A pick-up stop opens the doors of the vehicle that stands in it and sends its waiting
/// people to the door one after another; each one boards through <see cref="RegisterPassenger(SceneObject)"/>.
/// The drop stop at the park lets the passengers off (see the <c>.Drop</c> part).
/// </summary>
public sealed partial class BusStopTrigger : Component, IPassengerStop
{
    public enum busStop { passengerPick = 0, passengerDrop = 1 }
#pragma warning disable CS8981 // the stop kinds keep their lower-case names
    public enum destinations { park = 0 }
#pragma warning restore CS8981

    /// <summary>Seconds between opening the doors and sending the first person.</summary>
    public const float DoorOpenWait = 0.5f;
    /// <summary>Seconds between two people sent to the door.</summary>
    public const float NextPassengerWait = 0.15f;
    /// <summary>Seconds after a boarding when the boarding sound plays (once a visit).</summary>
    public const float BoardingSoundDelay = 0.5f;

    /// <summary>People waiting at a pick-up stop, in the order they were created.</summary>
    public List<SceneObject?> busStopPassengers = new();
    [MayBeUnset("only a drop stop lets passengers off; the drop rule checks it")]
    public Collider? passengersDropArea;
    [MayBeUnset("only a drop stop lets passengers off; the drop rule checks it")]
    public SceneObject? passengersDropParent;
    [Template, MayBeUnset("only a drop stop pays fares; the drop rule checks it")]
    public SceneObject? cashPrefab;
    [MayBeUnset("only a drop stop pays fares; the drop rule checks it")]
    public SceneObject? cashCollector_Trigger;
    public int busPassengerTicketPrice;
    public bool isBusAtStop { get; set; }
    /// <summary>Raised after a drop that found the park's outside list empty (scene-bound: the gate refill).</summary>
    public SceneEvent onVehicleReachedAtDestinationEvent = new();
    public bool isPassengerMoveToParkEntryPoint;
    public busStop currentBusStop;
    public destinations currentDestination;

    private Collider? areaCollider;
    private BusController? Vehicle;
    private bool IsSoundPlay;
    private Routine? boarding;

    /// <summary>The vehicle that last entered this stop.</summary>
    public BusController? LastVehicle => Vehicle;

    protected override void OnCreate() => onVehicleReachedAtDestinationEvent.World = World;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Vehicle) return;
        var vehicle = BusController.Of(other);
        if (vehicle is null)
        {
            Log.Warning($"Bus stop '{Name}': a vehicle without its controller entered; ignored");
            return;
        }
        Vehicle = vehicle;
        if (currentBusStop == busStop.passengerDrop)
        {
            UnRegisterPassenger();
            return;
        }
        isBusAtStop = true;
        boarding?.Stop();
        boarding = StartRoutine(waitForPeoplesMoveToBusEntryPoint());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != GameTags.Vehicle || currentBusStop != busStop.passengerPick) return;
        isBusAtStop = false;
        if (Vehicle.Exists()) Vehicle.busDoorClose();
        // The people are not destroyed: those on their way stop where they are, the others stay waiting.
        busStopPassengers.Clear();
        IsSoundPlay = false;
    }

    private IEnumerator<WaitFor> waitForPeoplesMoveToBusEntryPoint()
    {
        var vehicle = Vehicle;
        if (vehicle.Exists()) vehicle.busDoorOpen();
        yield return WaitFor.Seconds(DoorOpenWait);
        for (int i = 0; i < busStopPassengers.Count; i++)
        {
            var person = busStopPassengers[i];
            var agent = person.Exists() ? person.GetComponent<AIPerson_Park>() : null;
            if (agent is not null)
            {
                agent.busEntryPoint = vehicle.Exists() ? vehicle.peoplesEntryPoint : null;
                agent.moveToBusEntryPoint();
            }
            else
            {
                Log.Warning("AIPerson_Park component not found on busStopPassengers[" + i + "]");
                if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.AIPerson_Park_Component_Not_found_BusStopPassengers);
            }
            yield return WaitFor.Seconds(NextPassengerWait);
        }
    }

    void IPassengerStop.RegisterPassenger(AIPerson_Park visitor) => RegisterPassenger(visitor.Object);

    /// <summary>Boards a person who reached the door: a spot in the vehicle's standing area, a random facing, under the vehicle.</summary>
    public void RegisterPassenger(SceneObject person)
    {
        if (!person.Exists()) return;
        var vehicle = Vehicle;
        if (!vehicle.Exists())
        {
            Log.Warning($"Bus stop '{Name}': a passenger reached the door with no vehicle at the stop");
            return;
        }
        var area = currentBusStop == busStop.passengerPick ? vehicle.standingAreaForPassengers : passengersDropArea;
        PlaceInArea(person, area);
        person.SetParent(vehicle.Object, keepWorldPose: true);
        vehicle.passengersInBus.Add(person);
        Invoke(SoundPlay, BoardingSoundDelay);
    }

    /// <summary>The boarding sound, once a visit.</summary>
    public void SoundPlay()
    {
        if (IsSoundPlay) return;
        IsSoundPlay = true;
        var sound = SoundManager._SoundManager;
        if (sound.Exists() && sound.BusSfxAudioSource.Exists())
            sound.BusSfxAudioSource!.PlayOneShot(sound.AiMovingTowardBusSound);
    }

    /// <summary>A spot drawn in <paramref name="area"/>'s bounds (on its floor) with a random yaw; the origin when the area is missing.</summary>
    private void PlaceInArea(SceneObject person, Collider? area)
    {
        areaCollider = area;
        var spot = Vector3.Zero;
        if (area.Exists())
        {
            var b = area.Bounds;
            spot = new Vector3(Random.Range(b.Min.X, b.Max.X), b.Min.Y, Random.Range(b.Min.Z, b.Max.Z));
        }
        else Log.Error("No collider attached to the 3D area object.");
        var yaw = MathUtil.Yaw(Random.Range(0f, 360f));
        person.Transform.SetPositionAndRotation(spot, yaw);
    }
}
