namespace Game;

// The visitors who come back at start, and their dispatch into open queues (Visitors/VisitorRestore).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Pause before the restore, and before each dispatch run.</summary>
    public const float RestoreDelay = 0.5f;
    /// <summary>Pause after each restored visitor the dispatch sends into a queue.</summary>
    public const float DispatchStep = 0.001f;

    private VisitorRestore? restore;
    private VisitorRestore Restore => restore ??= new VisitorRestore(this);

    /// <summary>With visitors saved inside, brings them back 0.5 s later.</summary>
    public void initializePeoplesWhenGameStart() => Restore.StartSoon();

    /// <summary>
    /// Re-creates as many visitors as the inside count says, as newcomers at random points of waiting area 0,
    /// each with a fresh itinerary, then starts their dispatch. The head counts do not change.
    /// </summary>
    public void initPeoplesInsideThePark() => Restore.Restore();

    /// <summary>Starts the dispatch of the restored newcomers into open queues, one every 0.501 s.</summary>
    public void peoplesMoveTowardsParkInSideRideEntryPointsWhenGameStart() => Restore.StartDispatch();

    internal System.Numerics.Vector3 RandomPositionInsideThePark() => GetRandomPositionInsideThePark();
}
