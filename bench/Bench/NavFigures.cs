/*
 * Measures navigation on a synthetic park at two cell sizes: building the grid, long path queries,
 * and the tick with 300 walking agents. NavFigures.Run makes a new world for each size, fills it
 * through NavParkScene.Park and draws walkable points from NavParkScene.Points for both the
 * queries and the agents. Each agent is steered by a NavWanderer, which hands it destinations
 * during the tick. The steps of a pass depend on their order, since the agents are added only
 * after the grid and query figures have been taken.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Bench;

/// <summary>An agent that gets a new destination every 5 s (staggered by index), or, for every other one, re-sends it each frame as the town crowd does.</summary>
public sealed class NavWanderer : Component
{
    public int Index;
    public Vector3[] Points = Array.Empty<Vector3>();
    public NavAgent Agent = null!;
    private Vector3 current;

    protected override void OnFrame()
    {
        // Adding Index spreads the turns over 300 ticks. Index 7 changes destination at ticks 293
        // and 593, taking points 49 and 50, since the whole part of Tick / 300 goes from 0 to 1
        // while Index * 7 stays 49.
        if ((World.Tick + Index) % 300 == 0)
        {
            current = Points[(int)((World.Tick / 300 + Index * 7) % Points.Length)];
            Agent.SetDestination(current);
        }
        else if (Index % 2 == 0 && World.Tick > 300) Agent.SetDestination(current); // same destination: costs next to nothing
    }
}

public static class NavParkScene
{
    /// <summary>A 200 m x 200 m park: eight rides, four rows of booths, trees, and a long wall with one gap.</summary>
    public static void Park(World w, int seed = 3)
    {
        Ground(w, Vector3.Zero, 200f, 200f);
        var rng = new GameRandom(seed);
        for (int i = 0; i < 8; i++)
        {
            // Puts the eight rides 45 degrees apart on a circle of radius 55, each with a
            // different yaw.
            float angle = i * MathF.PI / 4f;
            Box(w, new Vector3(MathF.Cos(angle) * 55f, 0f, MathF.Sin(angle) * 55f), 18f, 14f, i * 20f);
        }
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 10; k++)
                Box(w, new Vector3(-80f + k * 8f, 0f, -85f + row * 12f + (k % 2) * 2f), 3f, 2f, 0f);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(rng.Range(-95f, 95f), 0f, rng.Range(-95f, 95f));
            // Keeps a clearing of 20 m around the centre, so there may be fewer than 60 trees. A
            // skipped tree draws no radius, so changing this limit also shifts the random values
            // of all later trees.
            if (p.Length() < 20f) continue;
            var o = w.CreateObject("tree");
            o.Transform.Position = p;
            var c = o.AddComponent<NavObstacle>();
            c.Shape = NavObstacleShape.Circle;
            c.Radius = rng.Range(0.4f, 1.5f);
        }
        // The two walls cover x from -95 to 35 and from 45 to 95, which leaves 10 m open between
        // them and 5 m at either edge of the ground.
        Box(w, new Vector3(-30f, 0f, 80f), 130f, 1f, 0f);
        Box(w, new Vector3(70f, 0f, 80f), 50f, 1f, 0f);
    }

    private static void Ground(World w, Vector3 at, float x, float z)
    {
        var o = w.CreateObject("ground");
        o.Transform.Position = at;
        o.AddComponent<NavGround>().Size = new Vector3(x, 0f, z);
    }

    private static void Box(World w, Vector3 at, float x, float z, float yaw)
    {
        var o = w.CreateObject("obstacle");
        o.Transform.Position = at;
        o.Transform.Rotation = MathUtil.Yaw(yaw);
        o.AddComponent<NavObstacle>().Size = new Vector3(x, 1f, z);
    }

    /// <summary>Walkable points spread over the park, drawn from the world's generator.</summary>
    public static Vector3[] Points(World world, int count)
    {
        var nav = NavigationWorld.Of(world);
        var points = new Vector3[count];
        // The index advances only when a point is accepted, so the array comes back full. The
        // world needs walkable ground within 98 m of the centre, or the loop would not end.
        for (int i = 0; i < count;)
        {
            var p = new Vector3(world.Random.Range(-98f, 98f), 0f, world.Random.Range(-98f, 98f));
            if (nav.IsWalkable(p)) points[i++] = p;
        }
        return points;
    }
}

public sealed class NavFigures : IFigures
{
    public string Name => "navigation";

    public void Run(FigureReport report)
    {
        foreach (float cell in new[] { 0.5f, 0.25f })
        {
            report.Note($"-- cell {cell} m");
            // Both passes use seed 5, but Points rejects by walkability, so the chosen points can
            // still differ between the cell sizes.
            var world = new World(5);
            // Set before the scene loads, so the first grid is already built with this cell size.
            NavigationWorld.Of(world).CellSize = cell;
            world.RegisterScene(0, "park", w => NavParkScene.Park(w));
            world.LoadScene(0);
            var nav = NavigationWorld.Of(world);
            long t0 = Stopwatch.GetTimestamp();
            // Reading HasGround is what makes the grid get built, so the read has to sit between
            // the two timestamps. The rebuilds below use the same pair of MarkDirty and read.
            bool ground = nav.HasGround;
            report.Note($"grid build: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms (first, cold), {nav.WalkableCells} walkable cells, ground {ground}");
            for (int i = 0; i < 3; i++) { nav.MarkDirty(); _ = nav.HasGround; }
            t0 = Stopwatch.GetTimestamp();
            nav.MarkDirty();
            _ = nav.HasGround;
            report.Note($"grid rebuild (warm): {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms");

            // Path queries across the park, between points at least 120 m apart.
            var points = NavParkScene.Points(world, 4000);
            var pairs = new List<(Vector3 A, Vector3 B)>();
            // Takes the points two by two, (0, 1) then (2, 3), which gives up to 2,000 candidates,
            // and stops at 1,000 accepted pairs. At least one must pass, because the query below
            // takes a remainder by the number of pairs.
            for (int i = 0; i + 1 < points.Length && pairs.Count < 1000; i += 2)
                if (Vector2.Distance(new(points[i].X, points[i].Z), new(points[i + 1].X, points[i + 1].Z)) > 120f) pairs.Add((points[i], points[i + 1]));
            // One list serves all the queries, so its growth settles during warm-up.
            var corners = new List<Vector3>(64);
            int q = 0, cornerSum = 0, nodes = 0;
            report.Measure($"path query >120 m ({pairs.Count} pairs)", () =>
            {
                var (a, b) = pairs[q++ % pairs.Count];
                nav.CalculatePath(a, b, corners);
                cornerSum += corners.Count;
                nodes += nav.LastSearchNodes;
            }, warmup: 500, count: 5000);
            // q rises on every call, warm-up included, and so do both sums, so the means cover the
            // same set of queries.
            report.Note($"  mean corners per path {cornerSum / (double)q:F1}, mean search nodes {nodes / (double)q:F0}");

            // 300 walking agents, each re-pathing every 5 s (one search per tick, staggered).
            var targets = NavParkScene.Points(world, 600);
            world.Build(w =>
            {
                for (int i = 0; i < 300; i++)
                {
                    var o = w.CreateObject("visitor" + i);
                    // 13 has no common factor with 600, so the 300 agents start from different
                    // entries: agent 47 takes 611 % 600 = 11.
                    o.Transform.Position = targets[(i * 13) % targets.Length];
                    var agent = o.AddComponent<NavAgent>();
                    agent.Speed = 3.5f;
                    agent.StoppingDistance = 0.3f;
                    var wander = o.AddComponent<NavWanderer>();
                    wander.Index = i;
                    wander.Points = targets;
                    wander.Agent = agent;
                }
            });
            for (int i = 0; i < 4000; i++) world.Step(); // long enough for every agent's path arrays to reach their size
            // Read before Measure, so the difference spans its 600 warm-up ticks and 3,000 counted
            // ones. With a new destination every 300 ticks, 300 agents make 12 changes each in
            // that time, or about one per tick.
            long searches = nav.PathSearches;
            int walking = 0;
            foreach (var a in nav.Agents) if (a.HasPath) walking++;
            report.Note($"agents walking after warm-up: {walking} of {nav.Agents.Count}");
            report.Measure("tick, 300 agents walking, re-path every 5 s", world.Step, warmup: 600, count: 3000);
            report.Note($"  searches during the measured ticks: {nav.PathSearches - searches} over 3600 ticks");
        }
    }
}
