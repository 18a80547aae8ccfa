using Engine;

namespace Game;

// After a ride or stall: to the waiting area of the next stop, and the search for room in one of its queues.
public sealed partial class AIPerson_Park
{
    /// <summary>Pause after a ride or stall before the visitor sets off.</summary>
    public const float NextStopDelay = 0.5f;
    /// <summary>Pause before each look for room in a queue of the next stop (then one more frame).</summary>
    public const float QueueSearchSeconds = 5f;
    /// <summary>Pause before looking again after a look that found no room or had to give way.</summary>
    public const float QueueSearchRetrySeconds = 1f;

    private Routine? nextStop;
    /// <summary>The scratch list of a world's queue searches (the searches never overlap within a world).</summary>
    private sealed class QueueSearch
    {
        public readonly List<TicketingLineStorage> Candidates = new();
    }

    private List<TicketingLineStorage> SearchCandidates => World.GetOrAddService(static _ => new QueueSearch()).Candidates;

    /// <summary>
    /// After a ride or stall with stops left: 0.5 s later the visitor walks to a random point of the waiting area
    /// of its next stop, joins the between-rides list, and looks for room in a queue of that stop every 6 s
    /// (newcomers always go first).
    /// </summary>
    public void GoToNextDestinationRidePoint()
    {
        isOneRideTaken = true;
        nextStop?.Stop();
        nextStop = StartRoutine(waitForMoveToNextDestinationRidePoint());
    }

    private IEnumerator<WaitFor> waitForMoveToNextDestinationRidePoint()
    {
        yield return WaitFor.Seconds(NextStopDelay);
        var park = ParkManagerScript_Handler.pmsh;
        if (!isOneRideTaken || destinationRides.Count == 0 || !park.Exists()) yield break;
        isReached = false;
        int area = park.WaitingAreaOfNextStop(this);
        Move(park.peoplesPositionsInParkInsdieWaitingArea(area), park.GetRandomRotationInParkInsdieWaitingArea());
        if (!park.peoplesWaitForRideInsideTheParkWaitingArea.Contains(Object)) park.peoplesWaitForRideInsideTheParkWaitingArea.Add(Object);
        isWaitingForRide = true;
        isReachedInRideLine = false;
        // This routine ends here, so the search takes its handle without stopping it.
        nextStop = StartRoutine(waitForMoveToNextRide());
    }

    /// <summary>Starts the search for room in a queue of the next stop (it replaces a search already running).</summary>
    public void movetoNextRide()
    {
        nextStop?.Stop();
        nextStop = StartRoutine(waitForMoveToNextRide());
    }

    private IEnumerator<WaitFor> waitForMoveToNextRide()
    {
        while (true)
        {
            yield return WaitFor.Seconds(QueueSearchSeconds);
            yield return WaitFor.NextFrame;
            var park = ParkManagerScript_Handler.pmsh;
            if (!park.Exists()) yield break;
            if (park.peoplesWaitInsideTheParkWaitingArea.Count > 0 || !isReached)
            {
                yield return WaitFor.Seconds(QueueSearchRetrySeconds);
                continue;
            }
            if (destinationRides.Count == 0 || isReachedInRideLine) yield break;
            var next = destinationRides[0];
            var ride = next.Exists() ? next.GetComponent<Rides_Handler>() : null;
            TicketingLineStorage? queue = null;
            if (ride is not null)
            {
                SearchCandidates.Clear();
                QueueChoice.CollectOpenWithRoom(ride.parkRidesTicketEntryPoints, SearchCandidates);
                park.Shuffle(SearchCandidates);
                if (SearchCandidates.Count > 0) queue = SearchCandidates[0];
                SearchCandidates.Clear();
            }
            if (queue is null)
            {
                yield return WaitFor.Seconds(QueueSearchRetrySeconds);
                continue;
            }
            park.peoplesWaitForRideInsideTheParkWaitingArea.Remove(Object);
            queue.Join(Object);
            park.peoplesWaitInsideTheParkWaitingArea.Remove(Object);
            isEnterInRide = false;
            isWaitingForRide = false;
            isReachedInRideLine = true;
            yield break;
        }
    }
}
