using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;

namespace Game;

/// <summary>
/// A person of the town's crowd. In route mode it walks its fixed route in a loop, a new walking speed at each
/// point. Otherwise it wanders: it walks (or now and then runs) to a waypoint of the crowd, waits there until
/// somebody comes near, then either talks for a while, facing the nearest person, or moves on at once.
/// </summary>
public sealed class NPCController : Component
{
    public const string IsWalking = "IsWalking", IsRunning = "IsRunning", IsTalking = "IsTalking";
    public const float ArrivedWithin = 0.5f;
    /// <summary>Colliders looked at by one look for company (the person's own among them).</summary>
    public const int LookLimit = 8;

    public float minTalkDuration = 2f;
    public float maxTalkDuration = 5f;
    public float talkProbability = 0.2f;
    public float runProbability;
    public int npcLayer = PhysicsWorld.AllLayers;
    public bool isSpecificWaypoint;
    [MayBeUnset("only a fixed-route person walks a route; the crowd's manager gives it")]
    public List<SceneObject?> WaypointsForSepcificMovement = new();

    private float waypointProximity;
    private int destPoint;
    private SceneObject? currentWaypoint;
    private bool isTalking;
    private double talkStartTime;
    private float talkDuration;
    private Quaternion initialRotation;
    private SceneObject? target;

    private NavAgent? agent;
    private Animator? animator;
    private Collider? own;
    // Its own transform and the world's physics, looked up once: every frame call reads them.
    private Transform me = null!;
    private PhysicsWorld physics = null!;
    private readonly Collider[] near = new Collider[LookLimit];

    public bool Talking => isTalking;
    public SceneObject? CurrentWaypoint => currentWaypoint;
    public SceneObject? TalkTarget => target;
    public int NextRoutePoint => destPoint;
    public float WaypointProximity => waypointProximity;
    /// <summary>Talks started since the person was created (read by tests and the soak).</summary>
    public int Talks { get; private set; }

    protected override void OnFirstFrame()
    {
        me = Transform;
        physics = PhysicsWorld.Of(World);
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        own = GetComponent<Collider>();
        if (agent is null) Log.Warning($"Crowd person '{Name}' has no navigation agent; it stands still");
        if (isSpecificWaypoint) GotoNextPoint();
        else StartMoving();
        waypointProximity = Random.Range(10f, 20f);
    }

    private void GotoNextPoint()
    {
        if (WaypointsForSepcificMovement.Count == 0 || agent is null) return;
        agent.Speed = Random.Range(2f, 4f);
        animator?.SetBool(IsWalking, true);
        var point = WaypointsForSepcificMovement[destPoint];
        if (point.Exists()) agent.SetDestination(point.Transform.Position);
        destPoint = (destPoint + 1) % WaypointsForSepcificMovement.Count;
    }

    private void StartMoving()
    {
        isTalking = false;
        if (agent is not null) agent.IsStopped = false;
        animator?.SetBool(IsTalking, false);
        bool run = Random.Value < runProbability;
        if (agent is not null) agent.Speed = run ? Random.Range(4f, 6f) : Random.Range(2f, 4f);
        animator?.SetBool(IsRunning, run);
        animator?.SetBool(IsWalking, !run);
        PickWaypoint();
    }

    private void PickWaypoint()
    {
        var manager = PopulationManager.Instance;
        var list = manager.Exists() ? manager.waypoints : null;
        currentWaypoint = list is { Count: > 0 } ? list[Random.Range(0, list.Count)] : Object;
        if (!currentWaypoint.Exists()) currentWaypoint = Object;
    }

    protected override void OnFrame()
    {
        if (agent is null) return;
        if (isSpecificWaypoint)
        {
            if (agent.RemainingDistance < ArrivedWithin) GotoNextPoint();
            return;
        }

        if (isTalking && GoOnTalking()) return;

        var waypoint = currentWaypoint.Exists() ? currentWaypoint : Object;
        var at = waypoint.Transform.Position;
        if (Vector3.Distance(me.Position, at) <= waypointProximity && Company() > 1)
        {
            if (Random.Value < talkProbability) StartTalking();
            else PickWaypoint();
        }
        else agent.SetDestination(at);
    }

    /// <summary>
    /// A frame of a talk: at its end the person moves on (turned back the way it faced), otherwise it keeps
    /// facing the one it talks to while anybody is near. True while the talk goes on. Kept apart from the walk,
    /// which most frames take.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool GoOnTalking()
    {
        if (Time - talkStartTime > talkDuration)
        {
            StartMoving();
            Transform.Rotation = initialRotation;
        }
        else if (target.Exists() && Company() > 1) Face(target.Transform.Position);
        return isTalking;
    }

    /// <summary>Colliders of the crowd's layers within the person's proximity, its own among them.</summary>
    private int Company() => physics.OverlapSphere(me.Position, waypointProximity, npcLayer, near);

    private void StartTalking()
    {
        isTalking = true;
        Talks++;
        talkDuration = Random.Range(minTalkDuration, maxTalkDuration);
        talkStartTime = Time;
        agent!.Velocity = Vector3.Zero;
        agent.Stop();
        animator?.SetBool(IsWalking, false);
        animator?.SetBool(IsRunning, false);
        animator?.SetBool(IsTalking, true);
        initialRotation = Transform.Rotation;
        var nearest = Nearest(Company());
        if (nearest is not null) target = nearest;
    }

    /// <summary>The nearest other person among the first <paramref name="found"/> colliders of the last look.</summary>
    private SceneObject? Nearest(int found)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        var me = Transform.Position;
        for (int i = 0; i < found; i++)
        {
            var c = near[i];
            near[i] = null!;
            if (c is null || ReferenceEquals(c, own) || c.Object == Object || c.Object.Tag != GameTags.NPC) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, me);
            if (d < bestD) { bestD = d; best = c.Object; }
        }
        return best;
    }

    private void Face(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}
