using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The visitors who come back at start: as many as the saved inside count, made from random templates as
/// newcomers at random points of waiting area 0, each with a fresh itinerary, then sent one by one into open
/// queues. The head counts do not change.
/// </summary>
internal sealed class VisitorRestore(ParkManagerScript_Handler park)
{
    private readonly List<TicketingLineStorage> dispatchCandidates = new();

    public void StartSoon()
    {
        if (park.numberOfPeoplesInSideThePark > 0) park.StartRoutine(RestoreSoon());
    }

    private IEnumerator<WaitFor> RestoreSoon()
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.RestoreDelay);
        park.numberOfPeoplesInSideThePark = park.Prefs.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref);
        park.updateNumberOfPeoplesInsideTheParkText();
        if (park.numberOfPeoplesInSideThePark > 0) park.initPeoplesInsideThePark();
    }

    public void Restore()
    {
        park.RefreshAvailableRides();
        var hub = park.Hub;
        if (!hub.Exists() || !HasAnyTemplate(hub.aIPeoplesPrefab))
        {
            park.Log.Warning("No person prefabs assigned to the list.");
            return;
        }
        for (int i = 0; i < park.numberOfPeoplesInSideThePark; i++)
        {
            var visitor = InstantiateRandomPerson(hub.aIPeoplesPrefab);
            if (visitor is null) continue;
            park.peoplesWaitInsideTheParkWaitingArea.Add(visitor);
            var agent = visitor.GetComponent<Engine.Navigation.NavAgent>();
            var spot = park.RandomPositionInsideThePark();
            if (agent is null) visitor.Transform.Position = spot;
            else if (!agent.Warp(spot) && AreaHeight(0) is float y) agent.Warp(new Vector3(spot.X, y, spot.Z)); // a volume reaching below the ground
            if (park.spawnPeoplesParentOutSideThePark.Exists()) visitor.SetParent(park.spawnPeoplesParentOutSideThePark);
            if (agent is not null)
            {
                agent.Enabled = true;
                park.AiPeopleInpark.Add(agent);
            }
            else park.Log.Warning($"Park manager: restored '{visitor.Name}' has no navigation agent");
            park.assignDestinationRidesToPeople(visitor);
        }
        park.peoplesMoveTowardsParkInSideRideEntryPointsWhenGameStart();
    }

    public void StartDispatch() => park.StartRoutine(Dispatch());

    private IEnumerator<WaitFor> Dispatch()
    {
        var newcomers = park.peoplesWaitInsideTheParkWaitingArea;
        while (true)
        {
            yield return WaitFor.Seconds(ParkManagerScript_Handler.RestoreDelay);
            var visitor = park.TakeFirstLiving(newcomers);
            if (visitor is null) yield break;
            park.CollectOpenRideQueues(dispatchCandidates);
            if (dispatchCandidates.Count == 0) yield break;
            park.Shuffle(dispatchCandidates);
            if (!dispatchCandidates[0].Join(visitor, newcomers)) yield break;
            yield return WaitFor.Seconds(ParkManagerScript_Handler.DispatchStep);
        }
    }

    /// <summary>A new visitor from a random template of <paramref name="templates"/>, at the origin; null when the one drawn is missing.</summary>
    private SceneObject? InstantiateRandomPerson(List<SceneObject?> templates)
    {
        var template = templates[park.Random.Range(0, templates.Count)];
        if (template is null)
        {
            park.Log.Warning("Park manager: a visitor template in the list is not set; skipped");
            return null;
        }
        return park.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>The height of waiting area <paramref name="index"/>'s object, or null when there is none.</summary>
    private float? AreaHeight(int index)
    {
        var areas = park.peoplesWaitingAreaInsideThePark;
        var area = index < areas.Count ? areas[index] : null;
        return area.Exists() ? area.Transform.Position.Y : null;
    }

    private static bool HasAnyTemplate(List<SceneObject?> templates)
    {
        for (int i = 0; i < templates.Count; i++) if (templates[i] is not null) return true;
        return false;
    }
}
