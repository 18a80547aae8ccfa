using System.Numerics;
using Engine;

namespace Game;

// At a bus stop: the straight walk to the vehicle's door, and boarding.
public sealed partial class AIPerson_Park
{
    /// <summary>Distance from the door at which a passenger boards.</summary>
    public const float BoardingDistance = 0.5f;

    private Routine? busWalk;

    /// <summary>Walks straight to <see cref="busEntryPoint"/> while the vehicle stands at the stop, and boards there.</summary>
    public void moveToBusEntryPoint()
    {
        busWalk?.Stop();
        StartRoutine(ref busWalk, waitForReachToBusEntryPoint());
    }

    private RoutineBodies<BusWalk> busWalks = new();

    /// <summary>The walk to the door, checked every frame. Its body is reused.</summary>
    private BusWalk waitForReachToBusEntryPoint()
    {
        var body = busWalks.Rent();
        body.Person = this;
        body.DoorRead = false;
        return body;
    }

    private sealed class BusWalk : RoutineBody
    {
        public AIPerson_Park? Person;
        // The door is only known once read: a passenger never boards at a door position it has not seen.
        public bool DoorRead;

        public override bool MoveNext()
        {
            var p = Person!;
            if (Step == 1)
            {
                if (p.isReachedToBusEntryPoint) return false;
                var stop = p.Stop;
                if (stop is not null && stop.isBusAtStop && p.busEntryPoint.Exists())
                {
                    p.peopleDestinationToEnterInBus = p.busEntryPoint.Transform.Position;
                    DoorRead = true;
                    p.Transform.Position = MathUtil.MoveTowards(p.Transform.Position, p.peopleDestinationToEnterInBus, p.speedToMoveTowardEntryPoint * DeltaTime);
                    p.anim?.SetBool(VisitorTags.IsWalking, true);
                }
                else
                {
                    p.speedToMoveTowardEntryPoint = 0f;
                    p.stopWalkAnimation();
                    return false;
                }
            }
            if (DoorRead && !p.isReachedToBusEntryPoint &&
                Vector3.Distance(p.Transform.Position, p.peopleDestinationToEnterInBus) < BoardingDistance)
            {
                p.speedToMoveTowardEntryPoint = 0f;
                p.isReachedToBusEntryPoint = true;
                p.stopWalkAnimation();
                var boarding = p.Stop;
                if (boarding is not null) boarding.RegisterPassenger(p);
                else p.Log.Warning($"Visitor '{p.Name}': reached the door but has no bus stop to board from");
            }
            Step = 1;
            Current = WaitFor.Seconds(0.0001);
            return true;
        }

        protected override void Clear() => Person = null;
    }

    private IPassengerStop? Stop => passengerPick_Trigger.Exists() ? passengerPick_Trigger.GetComponent<IPassengerStop>() : null;
}
