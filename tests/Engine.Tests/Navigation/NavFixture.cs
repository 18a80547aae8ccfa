/*
 * Builds the worlds the navigation tests run in: ground, obstacles and agents, each an object with
 * one component, and a host loaded from a scene builder. The makers work inside a builder as well
 * as on a world that is already running. Park combines them into one large scene.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

internal static class NavFixture
{
    public static NavGround Ground(World w, Vector3 center, float sizeX, float sizeZ, float yaw = 0f)
    {
        var o = w.CreateObject("ground");
        o.Transform.Position = center;
        o.Transform.Rotation = MathUtil.Yaw(yaw);
        var g = o.AddComponent<NavGround>();
        g.Size = new Vector3(sizeX, 0f, sizeZ);
        return g;
    }

    public static NavObstacle Box(World w, Vector3 center, float sizeX, float sizeZ, float margin = 0f, float yaw = 0f)
    {
        var o = w.CreateObject("box");
        o.Transform.Position = center;
        o.Transform.Rotation = MathUtil.Yaw(yaw);
        var b = o.AddComponent<NavObstacle>();
        b.Size = new Vector3(sizeX, 1f, sizeZ);
        b.Margin = margin;
        return b;
    }

    public static NavObstacle Circle(World w, Vector3 center, float radius, float margin = 0f)
    {
        var o = w.CreateObject("circle");
        o.Transform.Position = center;
        var c = o.AddComponent<NavObstacle>();
        c.Shape = NavObstacleShape.Circle;
        c.Radius = radius;
        c.Margin = margin;
        return c;
    }

    public static NavAgent Agent(World w, Vector3 at, float speed = 4f, float stopping = 0.1f)
    {
        var o = w.CreateObject("agent");
        // Placed before the component is added, because an agent snaps to the ground from where it
        // stands when it is switched on.
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.StoppingDistance = stopping;
        return a;
    }

    public static HeadlessHost Host(SceneBuilder builder)
    {
        var host = new HeadlessHost(7);
        // Runs the builder before returning, so callers can use the objects it stored in their
        // locals straight away.
        host.Load(builder);
        return host;
    }

    /// <summary>A 200 m x 200 m park: a ring of rides, rows of booths and scattered trees, deterministic from the seed.</summary>
    public static void Park(World w, int seed = 3)
    {
        Ground(w, Vector3.Zero, 200f, 200f);
        // PackedGridTests pins paths through this park by digest, so the number and order of the
        // draws matter: one more draw shifts the trees that follow.
        var rng = new GameRandom(seed);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            Box(w, new Vector3(MathF.Cos(angle) * 55f, 0f, MathF.Sin(angle) * 55f), 18f, 14f, 0.3f, i * 20f);
        }
        // Odd columns stand 2 m further along z. The booths' centres cover x from -80 to -8 and z
        // from -85 to -47.
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 10; k++)
                Box(w, new Vector3(-80f + k * 8f, 0f, -85f + row * 12f + (k % 2) * 2f), 3f, 2f, 0.3f);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(rng.Range(-95f, 95f), 0f, rng.Range(-95f, 95f));
            // A skipped position draws no radius, and fewer than 60 trees may stand.
            if (p.Length() < 20f) continue; // keep the plaza open
            Circle(w, p, rng.Range(0.4f, 1.5f), 0.3f);
        }
        // A long wall with one gap across the north, so some paths must wind.
        Box(w, new Vector3(-30f, 0f, 80f), 130f, 1f, 0.3f);
        // The walls cover x from -95 to 35 and from 45 to 95, which leaves 10 m between them
        // before margins. PackedGridTests finds them as the obstacles wider than 40 m and expects
        // two.
        Box(w, new Vector3(70f, 0f, 80f), 50f, 1f, 0.3f);
    }

    /// <summary>
    /// A list with one corner or none measures 0.
    /// </summary>
    public static float Length(List<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += NavigationWorld.Planar(corners[i - 1], corners[i]);
        return sum;
    }
}
