using System.Numerics;
using Engine;

namespace Game;

// The visitors who come back at start, and their dispatch into open queues.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Pause before the restore, and before each dispatch run.</summary>
    public const float RestoreDelay = 0.5f;
    /// <summary>Pause after each restored visitor the dispatch sends into a queue.</summary>
    public const float DispatchStep = 0.001f;

    private readonly List<TicketingLineStorage> dispatchCandidates = new();

    /// <summary>With visitors saved inside, brings them back 0.5 s later.</summary>
    public void initializePeoplesWhenGameStart()
    {
        if (numberOfPeoplesInSideThePark > 0) StartRoutine(waitForInitializePeoplesWhenGameStart());
    }

    private IEnumerator<WaitFor> waitForInitializePeoplesWhenGameStart()
    {
        yield return WaitFor.Seconds(RestoreDelay);
        numberOfPeoplesInSideThePark = Prefs.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref);
        updateNumberOfPeoplesInsideTheParkText();
        if (numberOfPeoplesInSideThePark > 0) initPeoplesInsideThePark();
    }

    /// <summary>
    /// Re-creates as many visitors as the inside count says, as newcomers at random points of waiting area 0,
    /// each with a fresh itinerary, then starts their dispatch. The head counts do not change.
    /// </summary>
    public void initPeoplesInsideThePark()
    {
        RefreshAvailableRides();
        var hub = Hub;
        if (!hub.Exists() || !HasAnyTemplate(hub.aIPeoplesPrefab))
        {
            Log.Warning("No person prefabs assigned to the list.");
            return;
        }
        for (int i = 0; i < numberOfPeoplesInSideThePark; i++)
        {
            var visitor = InstantiateRandomPerson(hub.aIPeoplesPrefab);
            if (visitor is null) continue;
            peoplesWaitInsideTheParkWaitingArea.Add(visitor);
            var agent = visitor.GetComponent<Engine.Navigation.NavAgent>();
            var spot = GetRandomPositionInsideThePark();
            if (agent is null) visitor.Transform.Position = spot;
            else if (!agent.Warp(spot) && AreaHeight(0) is float y) agent.Warp(new Vector3(spot.X, y, spot.Z)); // a volume reaching below the ground
            if (spawnPeoplesParentOutSideThePark.Exists()) visitor.SetParent(spawnPeoplesParentOutSideThePark);
            if (agent is not null)
            {
                agent.Enabled = true;
                AiPeopleInpark.Add(agent);
            }
            else Log.Warning($"Park manager: restored '{visitor.Name}' has no navigation agent");
            assignDestinationRidesToPeople(visitor);
        }
        peoplesMoveTowardsParkInSideRideEntryPointsWhenGameStart();
    }

    /// <summary>Starts the dispatch of the restored newcomers into open queues, one every 0.501 s.</summary>
    public void peoplesMoveTowardsParkInSideRideEntryPointsWhenGameStart() =>
        StartRoutine(waitForpeoplesMoveTowardsParkInSideRideEntryPointsWhenGameStart());

    private IEnumerator<WaitFor> waitForpeoplesMoveTowardsParkInSideRideEntryPointsWhenGameStart()
    {
        while (true)
        {
            yield return WaitFor.Seconds(RestoreDelay);
            var visitor = TakeFirstLiving(peoplesWaitInsideTheParkWaitingArea);
            if (visitor is null) yield break;
            CollectOpenRideQueues(dispatchCandidates);
            if (dispatchCandidates.Count == 0) yield break;
            Shuffle(dispatchCandidates);
            if (!dispatchCandidates[0].Join(visitor, peoplesWaitInsideTheParkWaitingArea)) yield break;
            yield return WaitFor.Seconds(DispatchStep);
        }
    }

    /// <summary>A new visitor from a random template of <paramref name="templates"/>, at the origin; null when the one drawn is missing.</summary>
    private SceneObject? InstantiateRandomPerson(List<SceneObject?> templates)
    {
        var template = templates[Random.Range(0, templates.Count)];
        if (template is null)
        {
            Log.Warning("Park manager: a visitor template in the list is not set; skipped");
            return null;
        }
        return Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>The height of waiting area <paramref name="index"/>'s object, or null when there is none.</summary>
    private float? AreaHeight(int index) =>
        index < peoplesWaitingAreaInsideThePark.Count && peoplesWaitingAreaInsideThePark[index].Exists()
            ? peoplesWaitingAreaInsideThePark[index]!.Transform.Position.Y
            : null;

    private static bool HasAnyTemplate(List<SceneObject?> templates)
    {
        for (int i = 0; i < templates.Count; i++) if (templates[i] is not null) return true;
        return false;
    }
}
