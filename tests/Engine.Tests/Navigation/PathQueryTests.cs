using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class PathQueryTests
{
    private static (World World, NavigationWorld Nav) Scene(Action<World> build)
    {
        var host = NavFixture.Host(w => build(w));
        return (host.World, NavigationWorld.Of(host.World));
    }

    /// <summary>Samples every segment and returns the closest any point comes to an axis box (half extents hx, hz at c).</summary>
    private static float Clearance(List<Vector3> corners, Vector3 c, float hx, float hz)
    {
        float best = float.MaxValue;
        for (int i = 1; i < corners.Count; i++)
            for (int s = 0; s <= 100; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 100f);
                float qx = MathF.Max(MathF.Abs(p.X - c.X) - hx, 0f), qz = MathF.Max(MathF.Abs(p.Z - c.Z) - hz, 0f);
                best = MathF.Min(best, MathF.Sqrt(qx * qx + qz * qz));
            }
        return best;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Path_AroundAWall_HasFewCornersThatKeepClear(float groundYaw)
    {
        var (_, nav) = Scene(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 60f, 60f, groundYaw);
            NavFixture.Box(w, Vector3.Zero, 2f, 20f, 0.5f);
        });
        var corners = new List<Vector3>();
        Assert.True(nav.CalculatePath(new Vector3(-10f, 0f, 3f), new Vector3(10f, 0f, -2f), corners, out float shortfall));
        Assert.Equal(0f, shortfall);
        Assert.InRange(corners.Count, 3, 4); // start, one or two corners at the wall's end, goal
        Assert.Equal(new Vector3(-10f, 0f, 3f), corners[0]);
        Assert.Equal(new Vector3(10f, 0f, -2f), corners[^1]);
        Assert.True(Clearance(corners, Vector3.Zero, 1f, 10f) >= 0.5f - 0.5f * 0.5f * 1.5f, "path cuts into the widened wall");
        // Straightened: not much longer than the taut string around the wall's end (via (±1.5, 10.5)).
        float taut = Vector2.Distance(new(-10f, 3f), new(-1.5f, 10.5f)) + 3f + Vector2.Distance(new(1.5f, 10.5f), new(10f, -2f));
        Assert.InRange(NavFixture.Length(corners), taut - 1.5f, taut + 1.5f);
    }

    [Fact]
    public void Path_InPlainSight_IsTheStraightLine_AndCarriesTheGroundHeight()
    {
        var (_, nav) = Scene(w => NavFixture.Ground(w, new Vector3(0f, 2f, 0f), 40f, 40f));
        var corners = new List<Vector3>();
        Assert.True(nav.CalculatePath(new Vector3(-5f, 3f, -5f), new Vector3(7f, 2.5f, 4f), corners));
        Assert.Equal(new[] { new Vector3(-5f, 2f, -5f), new Vector3(7f, 2f, 4f) }, corners);
    }

    [Theory]
    [InlineData(30f, 0f, 18f, 0f)]    // off the far edge of the ground: ends at the edge
    [InlineData(-0.5f, 0f, -1.5f, 0f)] // inside the obstacle: ends at its nearest widened side
    [InlineData(-14f, 0f, -14f, 0f)]  // in a walled-in pocket: ends at the nearest reachable point outside it
    public void UnreachableTarget_EndsAtTheNearestReachablePoint(float tx, float tz, float endX, float endZ)
    {
        var (_, nav) = Scene(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 36f, 36f);
            NavFixture.Box(w, Vector3.Zero, 2f, 2f, 0.5f);
            // A pocket at (-14, 0) closed by four walls.
            NavFixture.Box(w, new Vector3(-14f, 0f, 2f), 5f, 0.5f);
            NavFixture.Box(w, new Vector3(-14f, 0f, -2f), 5f, 0.5f);
            NavFixture.Box(w, new Vector3(-16.25f, 0f, 0f), 0.5f, 4.5f);
            NavFixture.Box(w, new Vector3(-11.75f, 0f, 0f), 0.5f, 4.5f);
        });
        var corners = new List<Vector3>();
        var target = new Vector3(tx, 0f, tz);
        Assert.True(nav.CalculatePath(new Vector3(-6f, 0f, 8f), target, corners, out float shortfall));
        var end = corners[^1];
        if (tx == -14f)
        {
            // Nearest reachable: just outside a pocket wall, 2 m and a bit from its centre.
            Assert.InRange(shortfall, 2.2f, 2.8f);
        }
        else
        {
            Assert.Equal(endX, end.X, 0.3f);
            Assert.Equal(endZ, end.Z, 0.3f);
        }
        Assert.Equal(NavigationWorld.Planar(target, end), shortfall, 1e-3f);
        Assert.True(nav.IsWalkable(end));
    }

    [Fact]
    public void Start_FarFromTheGround_FindsNoPath()
    {
        var (_, nav) = Scene(w => NavFixture.Ground(w, Vector3.Zero, 10f, 10f));
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(nav.CalculatePath(new Vector3(20f, 0f, 0f), Vector3.Zero, corners));
        Assert.Empty(corners);
        Assert.True(nav.CalculatePath(new Vector3(6f, 0f, 0f), Vector3.Zero, corners)); // within the snap distance
        Assert.Equal(5f, corners[0].X, 0.05f);
    }

    [Fact]
    public void Grid_IsRebuiltOnceAfterObstaclesChange_AndPathsFollow()
    {
        var host = NavFixture.Host(w => NavFixture.Ground(w, Vector3.Zero, 40f, 40f));
        var world = host.World;
        var nav = NavigationWorld.Of(world);
        var corners = new List<Vector3>();
        var from = new Vector3(-10f, 0f, 0f);
        var to = new Vector3(10f, 0f, 0f);
        nav.CalculatePath(from, to, corners);
        Assert.Equal(2, corners.Count);
        int builds = nav.Rebuilds;

        NavObstacle? wall = null;
        world.Build(w => wall = NavFixture.Box(w, Vector3.Zero, 1f, 10f, 0.3f));
        NavFixture.Box(world, new Vector3(0f, 0f, 15f), 1f, 1f); // two additions, one rebuild
        nav.CalculatePath(from, to, corners);
        Assert.Equal(builds + 1, nav.Rebuilds);
        Assert.True(corners.Count >= 3, "the path should bend round the new wall");
        Assert.True(nav.CalculatePath(from, to, corners));
        Assert.Equal(builds + 1, nav.Rebuilds); // nothing changed: no rebuild

        wall!.Transform.Position = new Vector3(0f, 0f, 30f); // moved off the line
        nav.CalculatePath(from, to, corners);
        Assert.Equal(2, corners.Count);

        wall.Transform.Position = Vector3.Zero;
        wall.Object.SetActive(false); // hidden: carves nothing
        nav.CalculatePath(from, to, corners);
        Assert.Equal(2, corners.Count);

        wall.Object.SetActive(true);
        wall.Size = new Vector3(1f, 1f, 50f); // resized to cut the ground in two
        nav.CalculatePath(from, to, corners, out float shortfall);
        Assert.True(corners[^1].X < -0.5f && shortfall > 10f);
        Assert.Equal(builds + 4, nav.Rebuilds); // added; moved; moved back and hidden; shown and resized
    }

    [Fact]
    public void BrokenArea_IsLoggedAndLeftOut_TheRestStillWalks()
    {
        var host = NavFixture.Host(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 20f, 20f);
            NavFixture.Ground(w, new Vector3(50f, 0f, 0f), float.NaN, 10f);
            NavFixture.Box(w, new Vector3(float.PositiveInfinity, 0f, 0f), 1f, 1f);
        });
        var nav = NavigationWorld.Of(host.World);
        var corners = new List<Vector3>();
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners));
        Assert.Equal(2, corners.Count);
        Assert.Equal(2, host.LogEntries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("not a number")));
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
