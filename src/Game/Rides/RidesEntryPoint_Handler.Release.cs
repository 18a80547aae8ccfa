using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

// Letting riders off: the 25 s timer each boarding starts, the release of the longest-seated rider, and
// where a released rider goes next.
public sealed partial class RidesEntryPoint_Handler
{
    /// <summary>Starts one release timer (every boarding on every ride but the train starts its own).</summary>
    private void peoplePullFromRide() => StartDetachedRoutine(waitForPeoplePullFromRide());

    private readonly RoutineBodies<PullFromRide> pullsFromRide = new();

    /// <summary>The release timer: sorts the seats by time, waits the ride's length, lets one rider off. Its body is reused.</summary>
    private PullFromRide waitForPeoplePullFromRide()
    {
        var body = pullsFromRide.Rent();
        body.Entry = this;
        return body;
    }

    private sealed class PullFromRide : RoutineBody
    {
        public RidesEntryPoint_Handler? Entry;

        public override bool MoveNext()
        {
            var e = Entry!;
            if (Step == 0)
            {
                e.numberTimeList.Sort(SeatByTime.ByTime);
                Step = 1;
                Current = WaitFor.Seconds(RideSeconds);
                return true;
            }
            e.exitPersonFromRide();
            return false;
        }

        protected override void Clear() => Entry = null;
    }

    /// <summary>Lets the first taken seat's rider off (in a list sorted by time, the longest-seated); nothing when all are free.</summary>
    private void exitPersonFromRide()
    {
        for (int i = 0; i < numberTimeList.Count; i++)
        {
            var seat = numberTimeList[i];
            if (!seat.IsTaken) continue;
            FreeSeat(seat, changeSitting: true);
            return;
        }
    }

    /// <summary>Frees the seat and sends its rider on (a rider destroyed meanwhile only frees the seat).</summary>
    private void FreeSeat(NumberTimePair seat, bool changeSitting)
    {
        var rider = seat.person;
        seat.Free();
        if (SeatedCount > 0) SeatedCount--;
        if (rider.Exists()) ReleaseRider(rider, changeSitting);
    }

    /// <summary>
    /// Puts a rider down at the exit point and sends it on: to the next stop of its itinerary, or, with nothing
    /// left to visit, to the park exit (the inside count drops by one and is saved).
    /// </summary>
    private void ReleaseRider(SceneObject rider, bool changeSitting)
    {
        rider.SetActive(false);
        rider.SetParent(null, keepWorldPose: true);
        if (rideExitPoint.Exists())
        {
            rider.Transform.Position = rideExitPoint.Transform.Position;
            rider.Transform.Rotation = rideExitPoint.Transform.Rotation;
        }
        else Log.Warning($"Ride entry '{Name}': no exit point; '{rider.Name}' gets off where it sat");
        if (changeSitting) rider.GetComponent<Animator>()?.SetBool(IsSitting, false);

        var person = rider.GetComponent<AIPerson_Park>();
        bool vip = person is not null && person.isVipPeople;
        if (isFerrisWheelEntryPoint || isCircleCoasterEntryPoint || vip) rider.Transform.LocalScale = new Vector3(ReleasedRiderScale);

        rider.SetActive(true);
        SetWalking(rider, true);
        rider.Tag = VisitorTags.AIPerson;
        if (person is null) return;

        var stops = person.destinationRides;
        for (int i = stops.Count - 1; i >= 0; i--)
            if (ParkManagerScript_Handler.RideIdOf(stops[i]) == currentRideID) stops.RemoveAt(i);

        var park = ParkManagerScript_Handler.pmsh;
        if (!park.Exists())
        {
            Log.Warning($"Ride entry '{Name}': no park manager; '{rider.Name}' stays at the exit point");
            return;
        }
        if (stops.Count == 0)
        {
            person.GoToParkExit();
            park.subtractNumberOfPeoplesCountInsideThePark();
        }
        else
        {
            if (!person.isOneRideTaken) park.assignNewDestinationRidesToPeople(rider);
            person.GoToNextDestinationRidePoint();
        }
    }
}
