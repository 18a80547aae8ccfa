using System.Numerics;
using Engine;

namespace Game;

// Itineraries, the trim after a first stop, and the waiting areas: which area serves a ride, a random
// point in it and a random facing (Visitors/Itineraries).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Share of the remaining stops a visitor keeps after its first one.</summary>
    public const float KeptShareAfterFirstStop = 0.7f;

    private Itineraries? itineraries;
    private Itineraries Itineraries => itineraries ??= new Itineraries(this);

    /// <summary>
    /// Gives the visitor every open ride and stall (as last refreshed) once, appended to its itinerary, and
    /// shuffles the whole itinerary. With nothing open the itinerary is left as it is.
    /// </summary>
    public void assignDestinationRidesToPeople(SceneObject? currentPeople) => Itineraries.Assign(currentPeople);

    /// <summary>
    /// The trim after a visitor's first stop: it keeps its next stops, about seven tenths of them (at least one),
    /// and drops the last ones.
    /// </summary>
    public void assignNewDestinationRidesToPeople(SceneObject? currentPeople) => Itineraries.Trim(currentPeople);

    /// <summary>
    /// How many of <paramref name="n"/> stops the trim keeps: n × 0.7 in single precision, rounded half to even
    /// (5 keeps 4, 15 keeps 10, 25 keeps 18), never more than n.
    /// </summary>
    public static int StopsKeptAfterTrim(int n)
    {
        if (n <= 0) return 0;
        float product = (float)n * KeptShareAfterFirstStop;
        int k = (int)MathF.Round(product, MidpointRounding.ToEven);
        return Math.Min(k, n);
    }

    /// <summary>The waiting area (0, 1 or 2) in which visitors wait for the ride numbered <paramref name="rideID"/>.</summary>
    public int GetWaitingAreaIndex(int rideID) => rideID switch
    {
        6 => 1,
        >= 8 and <= 11 => 1,
        >= 12 and <= 20 => 2,
        _ => 0,
    };

    /// <summary>
    /// A random point of waiting area <paramref name="personCurrentWaitingArea"/>: x and z anywhere within its
    /// volume's bounds, y at their bottom. An area without a volume gives the world origin.
    /// </summary>
    public Vector3 peoplesPositionsInParkInsdieWaitingArea(int personCurrentWaitingArea) => Itineraries.RandomPointInArea(personCurrentWaitingArea);

    /// <summary>A facing about the vertical axis, anywhere from 0 to 360 degrees.</summary>
    public System.Numerics.Quaternion GetRandomRotationInParkInsdieWaitingArea() => MathUtil.Yaw(Random.Range(0f, 360f));

    /// <summary>
    /// Where a visitor restored at start stands: a random point of waiting area 0's sphere-shaped volume
    /// (its bounds, y at the bottom), or the world origin, logged, when area 0 has none.
    /// </summary>
    private Vector3 GetRandomPositionInsideThePark() => Itineraries.RestorePosition();

    /// <summary>The ride number of an itinerary entry, or -1 when the entry is gone or is no ride.</summary>
    internal static int RideIdOf(SceneObject? ride)
    {
        if (!ride.Exists()) return -1;
        var r = ride.GetComponent<Rides_Handler>();
        return r is null ? -1 : r.ride_ID;
    }

    /// <summary>The waiting area of the visitor's next stop (area 0 with nothing left to visit).</summary>
    internal int WaitingAreaOfNextStop(AIPerson_Park person) =>
        person.destinationRides.Count > 0 ? GetWaitingAreaIndex(RideIdOf(person.destinationRides[0])) : 0;

    /// <summary>Refreshes <see cref="availablerides"/>: the open entries of <see cref="parkRides"/>, in order.</summary>
    internal void RefreshAvailableRides() => Itineraries.RefreshAvailableRides();

    /// <summary>Adds to <paramref name="into"/> the queues in use with room of every open ride and stall, in order.</summary>
    internal void CollectOpenRideQueues(List<TicketingLineStorage> into) => Itineraries.CollectOpenRideQueues(into);
}
