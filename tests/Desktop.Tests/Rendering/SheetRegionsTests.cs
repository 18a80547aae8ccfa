using Desktop.Raylib.Rendering.WorldCanvases;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The shared sheets the world canvases are painted into: places inside a sheet, clear of each other and of the
/// edges by the padding, places given back when a picture is dropped or grows, and a picture of its own when
/// every sheet is full.
/// </summary>
public class SheetRegionsTests
{
    private static readonly (int W, int H)[] ParkSizes =
        [(320, 256), (256, 256), (360, 150), (300, 110), (260, 100), (320, 96), (240, 90), (512, 128)];

    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private static void AssertApart(IReadOnlyDictionary<int, (int X, int Y, int W, int H)> held, int width, int height)
    {
        const int pad = RegionPacker.Padding;
        foreach (var (handle, r) in held)
        {
            Assert.True(r.X >= pad && r.Y >= pad && r.X + r.W + pad <= width && r.Y + r.H + pad <= height, $"{r} is within {pad} of the edge");
            var grown = (r.X - pad, r.Y - pad, r.W + 2 * pad, r.H + 2 * pad);
            foreach (var (other, o) in held)
                if (other != handle) Assert.False(Overlap(grown, o), $"{r} touches {o}");
        }
    }

    /// <summary>
    /// Pictures of the park's sizes come and go in a long mixed run (a sign painted, dropped, another taking its
    /// place): every place held at any moment lies inside, keeps its padding, and says what was placed.
    /// </summary>
    [Theory]
    [InlineData(1024, 512, 1)]
    [InlineData(1344, 576, 2)]
    [InlineData(2048, 1024, 3)]
    public void Places_held_never_overlap_and_keep_their_padding(int width, int height, int seed)
    {
        var packer = new RegionPacker(width, height);
        var random = new Random(seed);
        var held = new Dictionary<int, (int X, int Y, int W, int H)>();
        int placed = 0;
        for (int step = 0; step < 2000; step++)
        {
            if (held.Count > 0 && random.Next(3) == 0)
            {
                int victim = held.Keys.ElementAt(random.Next(held.Count));
                packer.Free(victim);
                held.Remove(victim);
            }
            else
            {
                var (w, h) = ParkSizes[random.Next(ParkSizes.Length)];
                if (!packer.TryPlace(w, h, out int x, out int y, out int handle)) continue;
                Assert.False(held.ContainsKey(handle), "a handle still in use was given again");
                Assert.Equal((x, y, w, h), packer[handle]);
                held[handle] = (x, y, w, h);
                placed++;
            }
            Assert.Equal(held.Count, packer.Count);
            AssertApart(held, width, height);
        }
        Assert.True(placed > 500, $"only {placed} pictures placed");
    }

    /// <summary>A full sheet takes a picture again once one is dropped, in the place it left; a picture that grows leaves its old place to another.</summary>
    [Fact]
    public void A_dropped_or_grown_picture_frees_its_place()
    {
        var packer = new RegionPacker(1024, 512);
        var places = new List<(int Handle, int X, int Y)>();
        while (packer.TryPlace(320, 96, out int x, out int y, out int handle)) places.Add((handle, x, y));
        Assert.True(places.Count >= 12);
        Assert.False(packer.TryPlace(320, 96, out _, out _, out _));

        var (dropped, dx, dy) = places[5];
        packer.Free(dropped);
        Assert.True(packer.TryPlace(320, 96, out int rx, out int ry, out _));
        Assert.Equal((dx, dy), (rx, ry));

        // The first picture grows: taken out, it finds no room at its new size (the sheet is full) and its old place takes another.
        var (first, fx, fy) = places[0];
        packer.Free(first);
        Assert.False(packer.TryPlace(360, 150, out _, out _, out _));
        Assert.True(packer.TryPlace(300, 90, out int nx, out int ny, out _));
        Assert.Equal((fx, fy), (nx, ny));
    }

    /// <summary>Rows emptied at the bottom give their height back: a sheet emptied of short pictures takes tall ones.</summary>
    [Fact]
    public void An_emptied_sheet_takes_pictures_of_another_height()
    {
        var packer = new RegionPacker(1024, 512);
        var handles = new List<int>();
        while (packer.TryPlace(240, 90, out _, out _, out int handle)) handles.Add(handle);
        Assert.False(packer.TryPlace(256, 256, out _, out _, out _));
        foreach (int h in handles) packer.Free(h);
        Assert.Equal(0, packer.Count);
        Assert.True(packer.TryPlace(256, 256, out int x, out int y, out _));
        Assert.Equal((RegionPacker.Padding, RegionPacker.Padding), (x, y));
        Assert.True(packer.TryPlace(256, 240, out int nextX, out int nextY, out _));
        Assert.Equal((2 * RegionPacker.Padding + 256, RegionPacker.Padding), (nextX, nextY));
    }

    /// <summary>A sheet of the library's size holds eight of the park's square signs with their padding (two rows of four), and no ninth.</summary>
    [Fact]
    public void A_library_sheet_holds_two_rows_of_four_square_signs()
    {
        var packer = new RegionPacker(Desktop.Raylib.Rendering.PictureLibrary.SheetWidth, Desktop.Raylib.Rendering.PictureLibrary.SheetHeight);
        for (int i = 0; i < 8; i++) Assert.True(packer.TryPlace(256, 256, out _, out _, out _), $"sign {i} did not fit");
        Assert.False(packer.TryPlace(256, 256, out _, out _, out _));
    }

    /// <summary>Cleared, the sheets forget every picture and are whole again from the corner.</summary>
    [Fact]
    public void Cleared_sheets_are_whole_again()
    {
        var sheets = new SheetRegions(1024, 512, 2);
        for (int i = 0; i < 6; i++) Assert.True(sheets.TryPlace($"sign {i}", 256, 256, out _, out _));
        sheets.Clear();
        Assert.Equal((0, 0, 0L), (sheets.Count, sheets.SheetCount, sheets.Texels));
        Assert.False(sheets.TryGet("sign 0", out _));
        Assert.True(sheets.TryPlace("sign 0", 1000, 500, out var whole, out bool opened));
        Assert.Equal(new SheetRegions.Region(0, RegionPacker.Padding, RegionPacker.Padding, 1000, 500), whole);
        Assert.True(opened);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(1021, 10)]
    [InlineData(10, 509)]
    public void A_size_that_cannot_fit_is_refused(int w, int h)
    {
        var packer = new RegionPacker(1024, 512);
        Assert.False(packer.TryPlace(w, h, out _, out _, out _));
        Assert.Equal(0, packer.Count);
    }

    [Fact]
    public void Freeing_a_handle_twice_or_one_never_given_changes_nothing()
    {
        var packer = new RegionPacker(1024, 512);
        Assert.True(packer.TryPlace(256, 256, out _, out _, out int a));
        Assert.True(packer.TryPlace(256, 256, out _, out _, out int b));
        packer.Free(a);
        packer.Free(a);
        packer.Free(-1);
        packer.Free(99);
        Assert.Equal(1, packer.Count);
        Assert.Equal(256, packer[b].Width);
        Assert.Equal(default, packer[a]);
    }

    /// <summary>
    /// Pictures fill the first sheet, then open more up to the most allowed; past that, or larger than a sheet,
    /// a picture is refused (the library gives it a target of its own). Dropping frees room for the next one.
    /// </summary>
    [Fact]
    public void Full_sheets_leave_a_picture_to_a_target_of_its_own()
    {
        var sheets = new SheetRegions(1024, 512, 2);
        var opened = new List<int>();
        int n = 0;
        while (sheets.TryPlace($"sign {n}", 256, 256, out var region, out bool open))
        {
            if (open) opened.Add(region.Sheet);
            n++;
        }
        Assert.Equal([0, 1], opened);
        Assert.Equal(n, sheets.Count);
        Assert.Equal(2, sheets.SheetCount);
        Assert.False(sheets.TryPlace("another", 256, 256, out _, out _));
        Assert.False(sheets.TryGet("another", out _));
        Assert.False(new SheetRegions(1024, 512, 4).TryPlace("huge", 1024, 1024, out _, out _));

        Assert.True(sheets.TryGet("sign 0", out var dropped));
        Assert.True(sheets.Remove("sign 0", out int closed));
        Assert.Equal(-1, closed);
        Assert.True(sheets.TryPlace("another", 256, 256, out var taken, out bool fresh));
        Assert.False(fresh);
        Assert.Equal(dropped, taken);
        Assert.Equal((long)n * 256 * 256, sheets.Texels);
    }

    /// <summary>A sheet left empty is given back and opened again when wanted; the first is kept for the few signs a returning player sees.</summary>
    [Fact]
    public void An_empty_sheet_is_given_back_all_but_the_first()
    {
        var sheets = new SheetRegions(1024, 512, 3);
        Assert.True(sheets.TryPlace("big", 900, 400, out var a, out bool openedA));
        Assert.True(sheets.TryPlace("second", 900, 400, out var b, out bool openedB));
        Assert.Equal((0, true, 1, true), (a.Sheet, openedA, b.Sheet, openedB));
        Assert.True(sheets.Remove("second", out int closed));
        Assert.Equal(1, closed);
        Assert.False(sheets.IsOpen(1));
        Assert.True(sheets.Remove("big", out closed));
        Assert.Equal(-1, closed);
        Assert.True(sheets.IsOpen(0));
        Assert.False(sheets.Remove("big", out _));
        Assert.True(sheets.TryPlace("again", 900, 400, out var c, out bool openedC));
        Assert.Equal((0, false), (c.Sheet, openedC));
        Assert.Equal(900L * 400, sheets.Texels);

        // A first sheet whose texture could not be made is given back too, and opened afresh for the next picture.
        Assert.True(sheets.Remove("again", out closed, keepFirst: false));
        Assert.Equal(0, closed);
        Assert.Equal(0, sheets.SheetCount);
        Assert.True(sheets.TryPlace("retry", 900, 400, out var d, out bool openedD));
        Assert.Equal((0, true), (d.Sheet, openedD));
    }
}
