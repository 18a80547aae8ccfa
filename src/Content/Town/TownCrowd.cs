using System.Numerics;
using Content.Park;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Town;

/// <summary>
/// The people of the town. The crowd walks the town inside the loop: the alleys through the blocks, the
/// street between the block rows, the street at x = -28 and the pavement along the inside of the road (the
/// side street at x = 28, where cars drive, only on its east pavement). 60 of them wander between 20
/// waypoints, a few run, and they stop to talk when they meet; four more walk fixed rounds. Along the kerbs
/// outside the loop, figures sit on benches, dance, talk and phone, each playing its one animation.
/// The crowd's people sit on a layer of their own that meets nothing; they look for company by overlap.
/// </summary>
internal static class TownCrowd
{
    public const int CrowdLayer = 10;
    public const int People = 60;
    public const int PerWaypoint = 5;
    public const float Spacing = 2.5f;
    public const float RunShare = 0.15f;

    /// <summary>The walkable strips: centre (x, z) and size (x, z).</summary>
    public static readonly (Vector2 Centre, Vector2 Size)[] Strips =
    [
        // The alleys through the six blocks (between their two rows of houses).
        (new(-56, -71), new(44, 4)), (new(0, -71), new(44, 4)), (new(56, -71), new(44, 4)),
        (new(-56, -125), new(44, 4)), (new(0, -125), new(44, 4)), (new(56, -125), new(44, 4)),
        // The street between the block rows, either side of the side street.
        (new(-35, -98), new(118, 16)), (new(63, -98), new(62, 16)),
        // The street at x = -28 and the east pavement of the side street.
        (new(-28, -96), new(10, 118)), (new(33.2f, -96), new(1.6f, 118)),
        // The pavement inside the road, either side of the side street.
        (new(-35, -37.5f), new(118, 2.6f)), (new(63, -37.5f), new(62, 2.6f)),
        (new(-35, -154.5f), new(118, 2.6f)), (new(63, -154.5f), new(62, 2.6f)),
        (new(-94.5f, -96), new(2.6f, 118)), (new(94.5f, -96), new(2.6f, 118)),
    ];

    public static readonly Vector3[] Waypoints =
    [
        new(-56, 0, -71), new(0, 0, -71), new(56, 0, -71), new(-56, 0, -125), new(0, 0, -125), new(56, 0, -125),
        new(-70, 0, -98), new(0, 0, -98), new(66, 0, -98), new(-28, 0, -50), new(-28, 0, -140),
        new(-60, 0, -37.5f), new(60, 0, -37.5f), new(60, 0, -154.5f), new(-94.5f, 0, -120),
        new(-94.5f, 0, -60), new(94.5f, 0, -70), new(94.5f, 0, -130), new(0, 0, -37.5f), new(-28, 0, -98),
    ];

    public static PopulationManager Build(World world)
    {
        var physics = PhysicsWorld.Of(world);
        for (int layer = 0; layer < 32; layer++) physics.SetLayerCollision(CrowdLayer, layer, false);

        var town = world.CreateObject("Town crowd");
        var ground = world.CreateObject("Crowd walks", town);
        for (int i = 0; i < Strips.Length; i++)
        {
            var strip = world.CreateObject("Walk " + i, ground);
            strip.Transform.Position = new Vector3(Strips[i].Centre.X, 0.1f, Strips[i].Centre.Y);
            strip.AddComponent<NavGround>().Size = new Vector3(Strips[i].Size.X, 0, Strips[i].Size.Y);
        }

        var manager = town.AddComponent<PopulationManager>();
        manager.maxTotalNPCs = People;
        manager.maxNPCsAtWaypoint = PerWaypoint;
        manager.minDistanceBetweenNPCs = Spacing;
        var points = world.CreateObject("Crowd waypoints", town);
        for (int i = 0; i < Waypoints.Length; i++) manager.waypoints.Add(Marker(world, "Waypoint " + i, Waypoints[i], 0f, points));
        var controller = Controller();
        for (int i = 0; i < VisitorTemplates.Looks.Length; i++) manager.npcPrefabs.Add(Person(world, VisitorTemplates.Looks[i], controller, route: false));

        // Four people on fixed rounds: round a block each, along its alley and the streets beside it.
        Vector3[][] rounds =
        [
            [new(-78, 0, -98), new(-34, 0, -98), new(-34, 0, -71), new(-78, 0, -71)],
            [new(-34, 0, -98), new(-22, 0, -98), new(-22, 0, -125), new(-34, 0, -125)],
            [new(33.2f, 0, -40), new(33.2f, 0, -150)],
            [new(-90, 0, -37.5f), new(-28, 0, -37.5f), new(-28, 0, -98), new(-90, 0, -98)],
        ];
        var routes = world.CreateObject("Crowd rounds", town);
        var walkers = new List<SceneObject?>();
        for (int r = 0; r < rounds.Length; r++)
        {
            var route = new PersonWayPoints();
            for (int k = 0; k < rounds[r].Length; k++) route.PersonWaypoints.Add(Marker(world, $"Round {r} point {k}", rounds[r][k], 0f, routes));
            manager.SpecificWaypoint.Add(route);
            walkers.Add(Person(world, VisitorTemplates.Looks[(r + 2) % VisitorTemplates.Looks.Length], controller, route: true));
        }
        manager.SpecificWaypointNPCPrefab = walkers.ToArray();

        Figures(world);
        return manager;
    }

    private static AnimatorController Controller() =>
        new AnimatorController("Town person", "Standing_Idle").WithStates("Standing_Idle")
            .WithBool(NPCController.IsWalking).WithBool(NPCController.IsRunning).WithBool(NPCController.IsTalking);

    /// <summary>A crowd person: an agent, an animator with the three flags, a trigger capsule on the crowd's layer, tagged "NPC".</summary>
    private static SceneObject Person(World world, VisitorTemplates.Look look, AnimatorController controller, bool route)
    {
        var root = world.CreateTemplate((route ? "Town walker " : "Town person ") + look.Name);
        root.Tag = GameTags.NPC;
        root.Layer = CrowdLayer;
        var agent = root.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.2f;
        agent.Radius = 0.3f;
        agent.AngularSpeed = 540f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f * look.Height;
        capsule.Center = new Vector3(0, 0.9f * look.Height, 0);
        VisitorTemplates.Figure(world, root, look, animator).Speed = 3f;
        var npc = root.AddComponent<NPCController>();
        npc.runProbability = RunShare;
        npc.npcLayer = 1 << CrowdLayer;
        npc.isSpecificWaypoint = route;
        return root;
    }

    /// <summary>Figures along the kerbs outside the loop, where the bus passes them: each plays its one animation.</summary>
    private static void Figures(World world)
    {
        var figures = world.CreateObject("Town figures");
        (Vector3 At, float Yaw, AnimationState State, bool Bench)[] spots =
        [
            (new(-60, 0, RoadMaxZ + 5.5f), 180f, AnimationState.SittingBenchIdle, true),
            (new(-58.8f, 0, RoadMaxZ + 5.5f), 180f, AnimationState.SittingTalking, true),
            (new(-48, 0, RoadMaxZ + 5.8f), 200f, AnimationState.StandingDancing, false),
            (new(-47, 0, RoadMaxZ + 6.6f), 160f, AnimationState.StandingSinging, false),
            (new(RoadMinX - 5.5f, 0, -80), 90f, AnimationState.StandingMobileCalling, false),
            (new(RoadMinX - 5.5f, 0, -140), 90f, AnimationState.SittingMobileTexting, true),
            (new(-10, 0, RoadMinZ - 5.5f), 0f, AnimationState.StandingTalking, false),
            (new(-9, 0, RoadMinZ - 6.3f), 330f, AnimationState.StandingShouting, false),
            (new(70, 0, RoadMinZ - 5.5f), 0f, AnimationState.SittingSofaIdle, true),
            (new(RoadMaxX + 5.5f, 0, -120), 270f, AnimationState.StandingDancing, false),
            (new(RoadMaxX + 5.8f, 0, -118.5f), 250f, AnimationState.StandingTexting, false),
            (new(RoadMaxX + 5.5f, 0, -45), 270f, AnimationState.WalkingDrinking, false),
        ];
        var controller = new AnimatorController("Town figure", "Standing_Idle").WithStates(TimeLineObjsAnimatorController.StateNames().Values.Where(n => n.Length > 0).ToArray());
        for (int i = 0; i < spots.Length; i++)
        {
            var (at, yaw, state, bench) = spots[i];
            var look = VisitorTemplates.Looks[(i * 5 + 1) % VisitorTemplates.Looks.Length];
            var o = world.CreateObject("Figure " + i + " " + state, figures);
            o.Transform.Position = at;
            o.Transform.Rotation = MathUtil.Yaw(yaw);
            var animator = o.AddComponent<Animator>();
            animator.Controller = controller;
            VisitorTemplates.Figure(world, o, look, animator);
            o.AddComponent<TimeLineObjsAnimatorController>().animationState = state;
            if (bench) Bench(world, figures, at, yaw);
        }
    }

    private static void Bench(World world, SceneObject parent, Vector3 at, float yaw)
    {
        var bench = world.CreateObject("Bench", parent);
        bench.Transform.Position = at;
        bench.Transform.Rotation = MathUtil.Yaw(yaw);
        var wood = Engine.Color.Hex("#A0673A");
        Shape(world, "Seat", Engine.Rendering.PrimitiveKind.Box, new Vector3(0, 0.45f, -0.15f), new Vector3(1.4f, 0.08f, 0.45f), wood, bench);
        Shape(world, "Back", Engine.Rendering.PrimitiveKind.Box, new Vector3(0, 0.8f, -0.4f), new Vector3(1.4f, 0.5f, 0.06f), wood, bench);
        for (int side = -1; side <= 1; side += 2)
            Shape(world, "Leg", Engine.Rendering.PrimitiveKind.Box, new Vector3(side * 0.6f, 0.22f, -0.15f), new Vector3(0.08f, 0.45f, 0.4f), Palette.Rail, bench);
    }
}
