using Engine;

namespace Game;

// When a ride, a stall or a further queue opens: the first visitors in line take it as their next stop.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>How many visitors at the front of a list the redirect sends to the new ride.</summary>
    public const int RedirectedVisitors = 5;

    /// <summary>
    /// The unlock redirect. The first five newcomers get <paramref name="rideToBeAdd"/> as their next stop and walk
    /// into its queue number <paramref name="rideEntryPoint"/> while it has room (in the order 4, 3, 2, 1, 0);
    /// later newcomers get it at the end of their itineraries when a whole ride opened
    /// (<paramref name="isRideToBeAddToPerson"/>). Only with no newcomer waiting, the first five visitors between
    /// rides get it first (and find its queue by their own search) and the others at the end. When a further
    /// queue opens (<paramref name="isRideToBeAddToPerson"/> false), the ride's older entries are moved to the front
    /// instead of being added twice.
    /// </summary>
    public void peoplesMoveTowardsUnlockRideEntryPoint(SceneObject? rideToBeAdd, bool isRideToBeAddToPerson, int rideEntryPoint)
    {
        if (!rideToBeAdd.Exists())
        {
            Log.Error("Park manager: the unlocked ride is missing; nobody redirected");
            return;
        }
        var ride = rideToBeAdd.GetComponent<Rides_Handler>();
        if (ride is null)
        {
            Log.Error($"Park manager: '{rideToBeAdd.Name}' is no ride; nobody redirected");
            return;
        }

        var newcomers = peoplesWaitInsideTheParkWaitingArea;
        if (newcomers.Count > 0)
        {
            for (int i = newcomers.Count - 1; i >= 0; i--)
            {
                var person = PersonAt(newcomers, i);
                if (person is null) continue;
                if (i < RedirectedVisitors)
                {
                    PutFirst(person, rideToBeAdd, ride, isRideToBeAddToPerson);
                    var queue = ride.Queue(rideEntryPoint);
                    if (queue is not null && queue.HasRoom)
                    {
                        person.isWaitingForRide = false;
                        person.isReached = false;
                        newcomers.RemoveAt(i);
                        queue.Join(person.Object);
                    }
                }
                else if (isRideToBeAddToPerson) person.destinationRides.Add(rideToBeAdd);
            }
            return;
        }

        var between = peoplesWaitForRideInsideTheParkWaitingArea;
        for (int i = between.Count - 1; i >= 0; i--)
        {
            var person = PersonAt(between, i);
            if (person is null) continue;
            if (i < RedirectedVisitors)
            {
                PutFirst(person, rideToBeAdd, ride, isRideToBeAddToPerson);
                person.isOneRideTaken = false;
            }
            else if (isRideToBeAddToPerson) person.destinationRides.Add(rideToBeAdd);
        }
    }

    private static AIPerson_Park? PersonAt(List<SceneObject> list, int i)
    {
        var o = list[i];
        return o.Exists() ? o.GetComponent<AIPerson_Park>() : null;
    }

    private static void PutFirst(AIPerson_Park person, SceneObject rideObject, Rides_Handler ride, bool wholeRideOpened)
    {
        var rides = person.destinationRides;
        if (!wholeRideOpened)
        {
            for (int j = rides.Count - 1; j >= 0; j--)
                if (RideIdOf(rides[j]) == ride.ride_ID) rides.RemoveAt(j);
        }
        rides.Insert(0, rideObject);
    }
}
