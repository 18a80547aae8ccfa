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

    private static NavGrid RandomGrid(int seed, int obstacles, float cellSize)
    {
        var rng = new GameRandom(seed);
        // Two overlapping areas at different heights, one turned, so heights and odd outlines are covered.
        var areas = new List<NavShape>
        {
            new(0f, 0f, 0f, 1f, 0f, 15f, 12f, 0f, 0f, false),
            new(14f, 1.5f, 6f, MathF.Cos(0.6f), MathF.Sin(0.6f), 6f, 3f, 0f, 0f, false),
        };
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
    public void Grid_CellsAndRoutes_MatchTheirDigest(int seed, int obstacles, float cellSize, ulong expected)
    {
        var grid = RandomGrid(seed, obstacles, cellSize);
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
}
