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
        busWalk = StartRoutine(waitForReachToBusEntryPoint());
    }

    private IEnumerator<WaitFor> waitForReachToBusEntryPoint()
    {
        // The door is only known once read: a passenger never boards at a door position it has not seen.
        bool doorRead = false;
        while (true)
        {
            if (doorRead && !isReachedToBusEntryPoint &&
                Vector3.Distance(Transform.Position, peopleDestinationToEnterInBus) < BoardingDistance)
            {
                speedToMoveTowardEntryPoint = 0f;
                isReachedToBusEntryPoint = true;
                stopWalkAnimation();
                var boarding = Stop;
                if (boarding is not null) boarding.RegisterPassenger(this);
                else Log.Warning($"Visitor '{Name}': reached the door but has no bus stop to board from");
            }
            yield return WaitFor.Seconds(0.0001);
            if (isReachedToBusEntryPoint) yield break;
            var stop = Stop;
            if (stop is not null && stop.isBusAtStop && busEntryPoint.Exists())
            {
                peopleDestinationToEnterInBus = busEntryPoint.Transform.Position;
                doorRead = true;
                Transform.Position = MathUtil.MoveTowards(Transform.Position, peopleDestinationToEnterInBus, speedToMoveTowardEntryPoint * DeltaTime);
                anim?.SetBool(VisitorTags.IsWalking, true);
            }
            else
            {
                speedToMoveTowardEntryPoint = 0f;
                stopWalkAnimation();
                yield break;
            }
        }
    }

    private IPassengerStop? Stop => passengerPick_Trigger.Exists() ? passengerPick_Trigger.GetComponent<IPassengerStop>() : null;
}
