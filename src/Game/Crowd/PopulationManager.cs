using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The town's crowd: when the scene starts it creates <see cref="maxTotalNPCs"/> people around the waypoints,
/// one every 0.5 s (the templates in turn, at most <see cref="maxNPCsAtWaypoint"/> around a waypoint, placement
/// points on the ground at least <see cref="minDistanceBetweenNPCs"/> apart), and beside them one person per
/// fixed route, 0.1 s apart. The people then wander, talk and walk their routes by themselves
/// (<see cref="NPCController"/>); nothing else in the game reads or changes the crowd.
/// </summary>
public sealed class PopulationManager : Component
{
    /// <summary>Draws of a placement point around a waypoint before that attempt gives up.</summary>
    public const int MaxPlacementDraws = 30;
    public const float CreateEvery = 0.5f, CreateRouteEvery = 0.1f;
    public const int FewestWaypoints = 10;

    /// <summary>The manager the crowd's people read their waypoints from: the first created in this world.</summary>
    public static PopulationManager? Instance => World.Current?.GetService<PopulationManager>();

    [Template]
    public List<SceneObject?> npcPrefabs = new();
    public int maxTotalNPCs;
    public int maxNPCsAtWaypoint;
    public float minDistanceBetweenNPCs;
    public List<SceneObject?> waypoints = new();
    [Template, MayBeUnset("a town may have no fixed-route people")]
    public SceneObject?[] SpecificWaypointNPCPrefab = [];
    [SameLengthAs(nameof(SpecificWaypointNPCPrefab))]
    public List<PersonWayPoints> SpecificWaypoint = new();

    private readonly List<Vector3> usedSpawnPositions = new();
    private readonly Dictionary<SceneObject, int> waypointNpcCount = new();

    /// <summary>People created so far (the wandering crowd and the fixed-route people).</summary>
    public int Created { get; private set; }
    public int RoutePeopleCreated { get; private set; }
    /// <summary>Attempts that found their waypoint full or no free placement point.</summary>
    public int FailedAttempts { get; private set; }

    protected override void OnCreate()
    {
        if (World.GetService<PopulationManager>() is not { IsAlive: true }) World.SetService(this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(World.GetService<PopulationManager>(), this)) World.RemoveService(this);
    }

    protected override void OnFirstFrame()
    {
        StartRoutine(GenerateNPCs(maxTotalNPCs));
        if (SpecificWaypointNPCPrefab.Length > 0) StartRoutine(GenrateWaypointSpecificNPC());
    }

    private IEnumerator<WaitFor> GenerateNPCs(int totalNPCs)
    {
        if (totalNPCs <= 0)
        {
            Log.Warning("No NPCs will be generated as the totalNPCs value is zero or negative.");
            yield return WaitFor.NextFrame;
        }
        if (waypoints.Count == 0)
        {
            Log.Error("No waypoints defined. Please assign waypoints.");
            yield return WaitFor.NextFrame;
        }
        if (waypoints.Count == 1) Log.Warning("Only one waypoint defined. NPCs will be generated near that waypoint.");
        if (waypoints.Count < FewestWaypoints)
        {
            Log.Error("Please assign at least 10 waypoints.");
            yield return WaitFor.NextFrame;
        }
        if (totalNPCs <= 0 || waypoints.Count == 0 || npcPrefabs.Count == 0) yield break;

        int created = 0;
        for (int attempt = 0; attempt < totalNPCs * 2 && created < totalNPCs; attempt++)
        {
            var template = npcPrefabs[created % npcPrefabs.Count];
            var waypoint = waypoints[Random.Range(0, waypoints.Count)];
            if (!template.Exists() || !waypoint.Exists()) { FailedAttempts++; continue; }
            int there = waypointNpcCount.GetValueOrDefault(waypoint);
            if (there >= maxNPCsAtWaypoint || !TryPlacement(waypoint.Transform.Position, out var at))
            {
                FailedAttempts++;
                continue;
            }
            Instantiate(template, at, Quaternion.Identity, Object);
            waypointNpcCount[waypoint] = there + 1;
            created++;
            Created++;
            yield return WaitFor.Seconds(CreateEvery);
        }
    }

    /// <summary>
    /// A placement point on the ground within <see cref="minDistanceBetweenNPCs"/> of <paramref name="centre"/>,
    /// no closer than that to any point used before; false after <see cref="MaxPlacementDraws"/> draws.
    /// </summary>
    public bool TryPlacement(Vector3 centre, out Vector3 point)
    {
        float spacing = minDistanceBetweenNPCs;
        for (int draw = 0; draw < MaxPlacementDraws; draw++)
        {
            var offset = Random.InsideUnitCircle() * spacing;
            point = centre + new Vector3(offset.X, 0, offset.Y);
            if (FarFromUsed(point, spacing))
            {
                usedSpawnPositions.Add(point);
                return true;
            }
        }
        point = centre;
        return false;
    }

    private bool FarFromUsed(Vector3 p, float spacing)
    {
        float s2 = spacing * spacing;
        for (int i = 0; i < usedSpawnPositions.Count; i++)
            if (Vector3.DistanceSquared(usedSpawnPositions[i], p) < s2) return false;
        return true;
    }

    private IEnumerator<WaitFor> GenrateWaypointSpecificNPC()
    {
        for (int i = 0; i < SpecificWaypointNPCPrefab.Length; i++)
        {
            var template = SpecificWaypointNPCPrefab[i];
            var route = i < SpecificWaypoint.Count ? SpecificWaypoint[i].PersonWaypoints : null;
            if (!template.Exists() || route is null || route.Count == 0 || !route[0].Exists())
            {
                Log.Warning($"Crowd: fixed-route person {i} has no template or no route; skipped");
                continue;
            }
            var person = Instantiate(template, route[0]!.Transform.Position, Quaternion.Identity, Object);
            var walker = person.GetComponent<NPCController>();
            if (walker is not null) walker.WaypointsForSepcificMovement = route;
            RoutePeopleCreated++;
            yield return WaitFor.Seconds(CreateRouteEvery);
        }
    }
}
