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
        StartRoutine(ref nextStop, waitForMoveToNextDestinationRidePoint());
    }

    /// <summary>The handle of the routine that last ended while starting the search: reused by the next one.</summary>
    private Routine? spareStop;
    private RoutineBodies<NextStopWalk> nextStopWalks = new();
    private RoutineBodies<QueueSearchLoop> queueSearches = new();

    /// <summary>0.5 s, then the walk to the next stop's waiting area and the start of the search. Its body is reused.</summary>
    private NextStopWalk waitForMoveToNextDestinationRidePoint()
    {
        var body = nextStopWalks.Rent();
        body.Person = this;
        return body;
    }

    private sealed class NextStopWalk : RoutineBody
    {
        private static readonly WaitFor Pause = WaitFor.Seconds(NextStopDelay);
        public AIPerson_Park? Person;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = Pause;
                return true;
            }
            Person!.SetOffToNextStop();
            return false;
        }
    }

    private void SetOffToNextStop()
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (!isOneRideTaken || destinationRides.Count == 0 || !park.Exists()) return;
        isReached = false;
        int area = park.WaitingAreaOfNextStop(this);
        Move(park.peoplesPositionsInParkInsdieWaitingArea(area), park.GetRandomRotationInParkInsdieWaitingArea());
        if (!park.peoplesWaitForRideInsideTheParkWaitingArea.Contains(Object)) park.peoplesWaitForRideInsideTheParkWaitingArea.Add(Object);
        isWaitingForRide = true;
        isReachedInRideLine = false;
        // This routine ends here, so the search takes its handle without stopping it: the search starts on the
        // spare handle and the two change places, so the ending routine's handle serves the next start.
        StartRoutine(ref spareStop, waitForMoveToNextRide());
        (nextStop, spareStop) = (spareStop, nextStop);
    }

    /// <summary>Starts the search for room in a queue of the next stop (it replaces a search already running).</summary>
    public void movetoNextRide()
    {
        nextStop?.Stop();
        StartRoutine(ref nextStop, waitForMoveToNextRide());
    }

    /// <summary>
    /// The search for room: 5 s and a frame, then a look at the next stop's queues (newcomers first); without
    /// room, 1 s and again; with room the visitor joins that queue. Its body is reused.
    /// </summary>
    private QueueSearchLoop waitForMoveToNextRide()
    {
        var body = queueSearches.Rent();
        body.Person = this;
        return body;
    }

    private sealed class QueueSearchLoop : RoutineBody
    {
        private static readonly WaitFor Search = WaitFor.Seconds(QueueSearchSeconds);
        private static readonly WaitFor Retry = WaitFor.Seconds(QueueSearchRetrySeconds);
        public AIPerson_Park? Person;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 1:
                    Step = 2;
                    Current = WaitFor.NextFrame;
                    return true;
                case 2:
                    switch (Person!.LookForRoom())
                    {
                        case Look.Retry:
                            Step = 3;
                            Current = Retry;
                            return true;
                        default:
                            return false;
                    }
                default: // the first step, and after a retry's wait
                    Step = 1;
                    Current = Search;
                    return true;
            }
        }
    }

    private enum Look { Retry, Done }

    /// <summary>One look for room in a queue of the next stop.</summary>
    private Look LookForRoom()
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (!park.Exists()) return Look.Done;
        if (park.peoplesWaitInsideTheParkWaitingArea.Count > 0 || !isReached) return Look.Retry;
        if (destinationRides.Count == 0 || isReachedInRideLine) return Look.Done;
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
        if (queue is null) return Look.Retry;
        park.peoplesWaitForRideInsideTheParkWaitingArea.Remove(Object);
        queue.Join(Object);
        park.peoplesWaitInsideTheParkWaitingArea.Remove(Object);
        isEnterInRide = false;
        isWaitingForRide = false;
        isReachedInRideLine = true;
        return Look.Done;
    }
}
