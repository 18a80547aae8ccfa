/*
 * Builds navigation grids from areas and blocks and checks the route search, the carving of
 * obstacles and the line of sight on them. For the search, random grids are solved twice:
 * ReferenceCost gives the cheapest cost by plain Dijkstra, and RouteCost walks the route that
 * NavSearch found, checking its legs and adding up their cost. Both must count steps the same way,
 * 1 for straight and √2 for diagonal with no corner cutting, or the costs cannot be compared.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>The jump-distance search against a plain cell-by-cell search on random grids.</summary>
public class GridSearchTests
{
    /// <summary>
    /// The seed fixes the grid, so a failing case can be repeated. Changing the order of the random
    /// draws changes the grids behind every seed.
    /// </summary>
    private static NavGrid RandomGrid(int seed, int obstacles)
    {
        var rng = new GameRandom(seed);
        // The area's half extents of 15 and 12 match the ranges the block centres are drawn from,
        // so a block always has its centre on the ground.
        var areas = new List<NavShape> { new(0f, 0f, 0f, 1f, 0f, 15f, 12f, 0f, 0f, false) };
        var blocks = new List<NavShape>();
        for (int i = 0; i < obstacles; i++)
        {
            float yaw = rng.Range(0f, MathF.PI);
            bool circle = rng.Value < 0.3f;
            blocks.Add(new NavShape(rng.Range(-15f, 15f), 0f, rng.Range(-12f, 12f), MathF.Cos(yaw), MathF.Sin(yaw),
                rng.Range(0.2f, 4f), rng.Range(0.2f, 1.5f), rng.Range(0.3f, 2f), 0f, circle));
        }
        var grid = new NavGrid();
        grid.Build(areas, blocks, 0.5f, 0f, null);
        return grid;
    }

    /// <summary>Dijkstra over single steps: straight 1, diagonal √2 and only past two open sides.</summary>
    internal static float ReferenceCost(NavGrid grid, int start, int goal)
    {
        int n = grid.Count;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // A cell is queued again whenever a cheaper way to it is found, and the older entry
            // stays in the queue. This skips such outdated entries.
            if (d > dist[c]) continue;
            // Entries come out in order of cost and no step is negative, so the first time the
            // goal comes out its cost is final.
            if (c == goal) return d;
            int x = c % grid.Width, z = c / grid.Width;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + NavGrid.Dx[k], nz = z + NavGrid.Dz[k];
                if (!grid.IsWalkable(nx, nz)) continue;
                // Odd directions are the diagonals. Both cells beside the step must be open, so a
                // route cannot squeeze past a blocked corner.
                if ((k & 1) == 1 && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz))) continue;
                float nd = d + ((k & 1) == 1 ? MathF.Sqrt(2f) : 1f);
                int ni = nz * grid.Width + nx;
                // The small margin ignores gains that come only from adding the same steps in
                // another order, which would queue cells again for nothing.
                if (nd < dist[ni] - 1e-5f) { dist[ni] = nd; queue.Enqueue(ni, nd); }
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>Cost of a turning-point route, checking that every leg is a straight or diagonal run over open cells.</summary>
    internal static float RouteCost(NavGrid grid, List<int> cells)
    {
        float cost = 0f;
        for (int i = 1; i < cells.Count; i++)
        {
            int ax = cells[i - 1] % grid.Width, az = cells[i - 1] / grid.Width;
            int bx = cells[i] % grid.Width, bz = cells[i] / grid.Width;
            int dx = Math.Sign(bx - ax), dz = Math.Sign(bz - az);
            // The route lists only turning points, so the cells between them are walked here. From
            // (2, 3) to (5, 6) that is 3 diagonal steps, costing 4.24.
            int steps = Math.Max(Math.Abs(bx - ax), Math.Abs(bz - az));
            Assert.True(Math.Abs(bx - ax) == 0 || Math.Abs(bz - az) == 0 || Math.Abs(bx - ax) == Math.Abs(bz - az), "leg is neither straight nor diagonal");
            for (int s = 1; s <= steps; s++)
            {
                int x = ax + dx * s, z = az + dz * s;
                Assert.True(grid.IsWalkable(x, z), $"leg crosses blocked cell {x},{z}");
                if (dx != 0 && dz != 0) Assert.True(grid.IsWalkable(x - dx, z) && grid.IsWalkable(x, z - dz), "leg cuts a corner");
            }
            cost += dx != 0 && dz != 0 ? steps * MathF.Sqrt(2f) : steps;
        }
        return cost;
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 25)]
    [InlineData(3, 40)]
    [InlineData(4, 60)]
    [InlineData(5, 90)]
    public void JumpSearch_FindsTheCheapestRoute_OrNoneAcrossRegions(int seed, int obstacles)
    {
        var grid = RandomGrid(seed, obstacles);
        var exact = new NavSearch { HeuristicWeight = 1f };
        var quick = new NavSearch(); // the world's default, allowed a bounded detour
        var route = new List<int>();
        var rng = new GameRandom(seed * 31);
        var open = new List<int>();
        // Only open cells serve as ends, so a search that finds nothing means separate regions and
        // not a blocked start or goal.
        for (int c = 0; c < grid.Count; c++) if (grid.Walk[c] != 0) open.Add(c);
        for (int q = 0; q < 40; q++)
        {
            int a = open[rng.Range(0, open.Count)], b = open[rng.Range(0, open.Count)];
            float expected = ReferenceCost(grid, a, b);
            bool found = exact.Find(grid, a, b, route);
            // Three answers must agree: the reference finds a finite cost, the search finds a
            // route, and both cells carry the same region.
            Assert.Equal(!float.IsPositiveInfinity(expected), found);
            Assert.Equal(grid.RegionOf(a) == grid.RegionOf(b), found);
            if (!found) continue;
            Assert.Equal(a, route[0]);
            Assert.Equal(b, route[^1]);
            Assert.Equal(expected, RouteCost(grid, route), 0.002f);
            Assert.True(quick.Find(grid, a, b, route));
            // No valid route can cost less than the reference, and the weighted search may cost at
            // most its weight times as much. The 0.002 absorbs rounding in the summed floats.
            Assert.InRange(RouteCost(grid, route), expected - 0.002f, expected * quick.HeuristicWeight + 0.002f);
        }
    }

    [Fact]
    public void Grid_CarvesWidenedObstaclesAndKeepsTheHighestGround()
    {
        var areas = new List<NavShape>
        {
            new(0f, 0f, 0f, 1f, 0f, 5f, 5f, 0f, 0f, false),
            new(4f, 2f, 0f, 1f, 0f, 2f, 2f, 0f, 0f, false),
        };
        var blocks = new List<NavShape> { new(-2f, 0f, 0f, 1f, 0f, 0.5f, 0.5f, 0f, -1f, false) }; // negative: the default margin
        var grid = new NavGrid();
        grid.Build(areas, blocks, 0.25f, 0.5f, null);
        // The block spans x from -2.5 to -1.5, and the default margin of 0.5 widens that to -3 to
        // -1, so -2.9 is closed and -3.2 is open.
        Assert.False(grid.IsWalkableAt(-2f, 0f));
        Assert.False(grid.IsWalkableAt(-2.9f, 0f));   // inside the 0.5 m margin
        Assert.True(grid.IsWalkableAt(-3.2f, 0f));
        Assert.True(grid.IsWalkableAt(4.9f, 0f));     // the second area reaches past the first
        Assert.False(grid.IsWalkableAt(6.2f, 0f));
        // Here the areas overlap, the first at height 0 and the second, from x = 2 to 6, at height
        // 2; the higher one counts.
        Assert.Equal(2f, grid.GroundAt(grid.CellAt(4.5f, 0.1f)));
        Assert.Equal(0f, grid.GroundAt(grid.CellAt(0f, 3f)));
    }

    [Fact]
    public void LineOfSight_RefusesToSlipBetweenTouchingCorners()
    {
        // Two blocks meeting at one corner point (0, 0); a diagonal through that point must be refused.
        var areas = new List<NavShape> { new(0f, 0f, 0f, 1f, 0f, 4f, 4f, 0f, 0f, false) };
        var blocks = new List<NavShape>
        {
            new(-1f, 0f, 1f, 1f, 0f, 1f, 1f, 0f, 0f, false),
            new(1f, 0f, -1f, 1f, 0f, 1f, 1f, 0f, 0f, false),
        };
        var grid = new NavGrid();
        grid.Build(areas, blocks, 0.5f, 0f, null);
        Assert.False(grid.LineOfSight(-1.5f, -1.5f, 1.5f, 1.5f));
        // The second block ends at z = -2, so this line passes below it over open ground.
        Assert.True(grid.LineOfSight(-1.5f, -2.4f, 1.5f, -2.7f));
        Assert.True(grid.LineOfSight(-1.5f, -1.5f, -0.2f, -0.2f)); // up to the corner, not through it
    }
}
