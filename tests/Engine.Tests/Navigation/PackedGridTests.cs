using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// Pins what the grid and its searches answer, as digests of every cell and every route, so that a change to
/// how the grid stores its cells (sizes, packing, what is kept between builds) cannot change a single path.
/// The digests were taken from the grid as it stood before its arrays were packed.
/// </summary>
public class PackedGridTests
{
    private sealed class Digest
    {
        private ulong h = 14695981039346656037UL;
        public void Add(int v) { unchecked { h = (h ^ (uint)v) * 1099511628211UL; } }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(bool v) => Add(v ? 1 : 0);
        public ulong Value => h;
    }

    private static NavGrid RandomGrid(int seed, int obstacles, float cellSize, int patches = 0)
    {
        var rng = new GameRandom(seed);
        // Two overlapping areas at different heights, one turned, so heights and odd outlines are covered.
        var areas = new List<NavShape>
        {
            new(0f, 0f, 0f, 1f, 0f, 15f, 12f, 0f, 0f, false),
            new(14f, 1.5f, 6f, MathF.Cos(0.6f), MathF.Sin(0.6f), 6f, 3f, 0f, 0f, false),
        };
        // Patches of ground on top, at heights that tie (zero of both signs among them) and overlap.
        float[] heights = { 0f, -0f, 0.25f, 0.5f, -0.5f };
        for (int i = 0; i < patches; i++)
        {
            float yaw = rng.Range(0f, MathF.PI);
            areas.Add(new NavShape(rng.Range(-20f, 20f), heights[i % heights.Length], rng.Range(-14f, 14f), MathF.Cos(yaw), MathF.Sin(yaw),
                rng.Range(0.3f, 3f), rng.Range(0.3f, 3f), 0f, 0f, false));
        }
        var blocks = new List<NavShape>();
        for (int i = 0; i < obstacles; i++)
        {
            float yaw = rng.Range(0f, MathF.PI);
            bool circle = rng.Value < 0.3f;
            blocks.Add(new NavShape(rng.Range(-15f, 15f), 0f, rng.Range(-12f, 12f), MathF.Cos(yaw), MathF.Sin(yaw),
                rng.Range(0.2f, 4f), rng.Range(0.2f, 1.5f), rng.Range(0.3f, 2f), rng.Value < 0.5f ? 0f : -1f, circle));
        }
        var grid = new NavGrid();
        grid.Build(areas, blocks, cellSize, 0.3f, null);
        return grid;
    }

    private static void AddCells(NavGrid grid, Digest d)
    {
        d.Add(grid.Width); d.Add(grid.Height); d.Add(grid.WalkableCount);
        for (int c = 0; c < grid.Count; c++)
        {
            bool walk = grid.IsWalkable(c % grid.Width, c / grid.Width);
            d.Add(walk);
            if (!walk) continue;
            d.Add(grid.RegionOf(c));
            d.Add(grid.GroundAt(c));
            for (int k = 0; k < 8; k++) d.Add(grid.JumpAt(c, k));
        }
    }

    [Theory]
    [InlineData(1, 10, 0.5f, 0x7AA86CC3324FABDCUL)]
    [InlineData(2, 40, 0.5f, 0xFAE2AC492B00F567UL)]
    [InlineData(3, 90, 0.5f, 0x5A0E6AB2FA44A965UL)]
    [InlineData(4, 60, 0.25f, 0x63212C0DEE326C43UL)]
    [InlineData(5, 200, 0.3f, 0x84323D0875985F32UL)]
    [InlineData(6, 30, 0.5f, 0xB5386D987CE61742UL, 40)]
    [InlineData(7, 30, 0.4f, 0xEBE03ED68001D262UL, 300)]
    public void Grid_CellsAndRoutes_MatchTheirDigest(int seed, int obstacles, float cellSize, ulong expected, int patches = 0)
    {
        var grid = RandomGrid(seed, obstacles, cellSize, patches);
        var d = new Digest();
        AddCells(grid, d);
        var open = new List<int>();
        for (int c = 0; c < grid.Count; c++) if (grid.IsWalkable(c % grid.Width, c / grid.Width)) open.Add(c);
        var exact = new NavSearch { HeuristicWeight = 1f };
        var quick = new NavSearch();
        var route = new List<int>();
        var rng = new GameRandom(seed * 17);
        for (int q = 0; q < 60; q++)
        {
            int a = open[rng.Range(0, open.Count)], b = open[rng.Range(0, open.Count)];
            foreach (var search in new[] { exact, quick })
            {
                d.Add(search.Find(grid, a, b, route));
                d.Add(search.LastExpanded);
                d.Add(route.Count);
                foreach (int c in route) d.Add(c);
            }
            d.Add(grid.Nearest(rng.Range(-20f, 25f), rng.Range(-16f, 16f), q % 3 == 0 ? grid.RegionOf(a) : -1, q % 2 == 0 ? 4f : float.PositiveInfinity));
            d.Add(grid.LineOfSight(rng.Range(-15f, 15f), rng.Range(-12f, 12f), rng.Range(-15f, 15f), rng.Range(-12f, 12f)));
        }
        Assert.Equal(expected.ToString("X16"), d.Value.ToString("X16"));
    }

    /// <summary>Paths through the world's queries in a park, with obstacles hidden and shown again, and ends off the grid's edges.</summary>
    [Fact]
    public void ParkPaths_WithObstaclesHiddenAndShownAgain_MatchTheirDigest()
    {
        var host = NavFixture.Host(w => NavFixture.Park(w));
        var world = host.World;
        var nav = NavigationWorld.Of(world);
        var corners = new List<Vector3>();
        var walls = world.FindComponents<NavObstacle>().Where(o => o.Size.X > 40f).ToList();
        Assert.Equal(2, walls.Count);

        ulong Queries()
        {
            var d = new Digest();
            d.Add(nav.WalkableCells);
            var rng = new GameRandom(11);
            for (int q = 0; q < 120; q++)
            {
                // Some ends lie past the ground's edge (the grid's last cells) or far outside it.
                float reach = q % 4 == 0 ? 104f : 99f;
                var from = new Vector3(rng.Range(-reach, reach), 0f, rng.Range(-reach, reach));
                var to = q % 10 == 0 ? new Vector3(rng.Range(-300f, 300f), 0f, 130f) : new Vector3(rng.Range(-reach, reach), 0f, rng.Range(-reach, reach));
                d.Add(nav.CalculatePath(from, to, corners, out float shortfall));
                d.Add(shortfall);
                d.Add(corners.Count);
                foreach (var c in corners) d.Add(c);
                d.Add(nav.SamplePosition(to, 2f, out var hit));
                d.Add(hit);
                d.Add(nav.GroundHeight(from, -9f));
            }
            return d.Value;
        }

        ulong first = Queries();
        foreach (var wall in walls) wall.Object.SetActive(false);
        ulong open = Queries();
        foreach (var wall in walls) wall.Object.SetActive(true);
        ulong again = Queries();
        Assert.Equal(first, again);
        Assert.NotEqual(first, open);
        Assert.Equal("C48AF1600697F33F", first.ToString("X16"));
        Assert.Equal("337DEBEAEA96B6E7", open.ToString("X16"));
    }

    /// <summary>A search touching many more nodes than its table first holds keeps every node it had when the table grows.</summary>
    [Fact]
    public void Search_PastItsFirstTableSize_StillFindsTheCheapestRoute()
    {
        var rng = new GameRandom(21);
        var areas = new List<NavShape> { new(0f, 0f, 0f, 1f, 0f, 15f, 12f, 0f, 0f, false) };
        var blocks = new List<NavShape>();
        // Scattered posts: every one makes turning points round it.
        for (int i = 0; i < 3000; i++)
            blocks.Add(new NavShape(rng.Range(-15f, 15f), 0f, rng.Range(-12f, 12f), 1f, 0f, rng.Range(0.05f, 0.15f), rng.Range(0.05f, 0.15f), 0f, 0f, false));
        var grid = new NavGrid();
        grid.Build(areas, blocks, 0.1f, 0f, null);
        var search = new NavSearch { HeuristicWeight = 1f, TableShare = 64 }; // a table too small for this search at first
        int a = grid.Nearest(-14.8f, -11.8f, -1, 2f), b = grid.Nearest(14.8f, 11.8f, grid.RegionOf(a), float.PositiveInfinity);
        var route = new List<int>();
        Assert.True(search.Find(grid, a, a, route)); // the table as sized for this grid
        int first = search.Capacity;
        Assert.True(search.Find(grid, a, b, route));
        Assert.True(search.Capacity > first, $"the search touched too few nodes to grow its table ({search.LastExpanded} expanded, {first} entries, {grid.WalkableCount} walkable)");
        Assert.Equal(GridSearchTests.ReferenceCost(grid, a, b), GridSearchTests.RouteCost(grid, route), 0.01f);
        // Again on the grown table, and on a fresh one: the same route from the same expansions.
        var again = new List<int>();
        int expanded = search.LastExpanded;
        Assert.True(search.Find(grid, a, b, again));
        Assert.Equal(route, again);
        Assert.Equal(expanded, search.LastExpanded);
    }

    /// <summary>
    /// A corridor longer than the jump table's numbers reach: the run is cut by turning points instead of its
    /// distance wrapping round (which sent the search past the corridor's end).
    /// </summary>
    [Fact]
    public void Corridor_LongerThanTheJumpTableReaches_IsWalkedToItsEnd()
    {
        var areas = new List<NavShape> { new(0f, 0f, 0f, 1f, 0f, 2000f, 0.04f, 0f, 0f, false) };
        var grid = new NavGrid();
        grid.Build(areas, new List<NavShape>(), 0.1f, 0f, null);
        Assert.True(grid.WalkableCount > short.MaxValue + 5000, $"{grid.WalkableCount} cells");
        int a = grid.Nearest(-1999.9f, 0f, -1, 1f), b = grid.Nearest(1999.9f, 0f, -1, 1f);
        Assert.Equal(a / grid.Width, b / grid.Width);
        for (int d = 0; d < 8; d++)
            for (int c = a; c <= b; c++)
            {
                int j = grid.JumpAt(c, d);
                int x = c % grid.Width + j * NavGrid.Dx[d];
                Assert.True(j <= 0 || grid.IsWalkable(x, c / grid.Width + j * NavGrid.Dz[d]), $"cell {c} jumps {j} in direction {d} off the ground");
            }
        var route = new List<int>();
        // From neighbouring cells too: a wrapped distance came out right or wrong by the run's parity.
        for (int from = a; from <= a + 1; from++)
        {
            Assert.True(new NavSearch { HeuristicWeight = 1f }.Find(grid, from, b, route), $"no route from cell {from - a} of the corridor");
            Assert.Equal(from, route[0]);
            Assert.Equal(b, route[^1]);
            Assert.Equal(b - from, GridSearchTests.RouteCost(grid, route), 0.5f);
            Assert.True(new NavSearch().Find(grid, b - (from - a), from, route));
            Assert.Equal(from, route[^1]);
        }
    }
}
