using Desktop.Raylib.Rendering.WorldCanvases;

namespace Desktop.Tests.Rendering;

/// <summary>The places the canvas atlas gives its pictures: inside the area, never overlapping, until it is full.</summary>
public class ShelfPackerTests
{
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>The park's canvas sizes, in a mixed order: every one placed fits inside and keeps clear of the others by the gap.</summary>
    [Fact]
    public void Places_lie_inside_the_area_apart_from_each_other()
    {
        var packer = new ShelfPacker(2048, 1024);
        (int W, int H)[] sizes = [(320, 256), (256, 256), (360, 150), (300, 110), (260, 100), (320, 96), (240, 90), (512, 128), (16, 16), (1024, 40)];
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int round = 0; round < 40; round++)
        {
            var (w, h) = sizes[(round * 7) % sizes.Length];
            if (!packer.TryPlace(w, h, out int x, out int y)) break;
            Assert.InRange(x, 0, 2048 - w);
            Assert.InRange(y, 0, 1024 - h);
            var grown = (x - ShelfPacker.Gap, y - ShelfPacker.Gap, w + 2 * ShelfPacker.Gap, h + 2 * ShelfPacker.Gap);
            foreach (var other in placed) Assert.False(Overlap(grown, other), $"{w}x{h} at {x},{y} touches {other}");
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count >= 25, $"only {placed.Count} pictures placed");
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-5, 10)]
    [InlineData(257, 10)]
    [InlineData(10, 129)]
    public void A_size_that_cannot_fit_is_refused(int w, int h)
    {
        var packer = new ShelfPacker(256, 128);
        Assert.False(packer.TryPlace(w, h, out _, out _));
    }

    /// <summary>Full means full until a reset, after which the area is whole again.</summary>
    [Fact]
    public void A_full_area_refuses_until_it_is_reset()
    {
        var packer = new ShelfPacker(256, 128);
        Assert.True(packer.TryPlace(256, 60, out _, out _));
        Assert.True(packer.TryPlace(256, 60, out _, out int second));
        Assert.Equal(62, second);
        Assert.False(packer.TryPlace(10, 10, out _, out _));
        packer.Reset();
        Assert.True(packer.TryPlace(256, 128, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
    }

    /// <summary>
    /// The canvas atlas starts small and grows a size each time it is full, to its largest and no further; the
    /// largest holds any picture the painter makes, and the second (half the largest) a dozen of the park's signs at once.
    /// </summary>
    [Fact]
    public void The_canvas_atlas_grows_from_a_quarter_to_its_largest_size_and_stops()
    {
        var sizes = new List<(int, int)> { (CanvasAtlas.StartWidth, CanvasAtlas.StartHeight) };
        for (int i = 0; i < 5; i++) sizes.Add(CanvasAtlas.Grown(sizes[^1].Item1, sizes[^1].Item2));
        Assert.Equal([(1024, 512), (1024, 1024), (2048, 1024), (2048, 1024), (2048, 1024), (2048, 1024)], sizes);

        int side = Desktop.Raylib.UI.WorldCanvasPainter.MaxTextureSide;
        Assert.True(new ShelfPacker(CanvasAtlas.MaxWidth, CanvasAtlas.MaxHeight).TryPlace(side, side, out _, out _));

        var start = new ShelfPacker(sizes[1].Item1, sizes[1].Item2);
        (int W, int H)[] signs = [(320, 256), (256, 256), (360, 150), (300, 110), (260, 100), (320, 96), (240, 90), (512, 128), (300, 110), (260, 100), (320, 96), (240, 90)];
        foreach (var (w, h) in signs) Assert.True(start.TryPlace(w, h, out _, out _), $"{w}x{h} did not fit");
    }
}
