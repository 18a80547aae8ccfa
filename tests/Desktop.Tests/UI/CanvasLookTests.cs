/*
 * Checks when a world canvas counts as changed and how large its texture becomes. Build makes a
 * Pad, a small canvas with a radial fill and a price under it; Pad.Update collects the draw list
 * and asks the pad's CanvasLook whether it differs from the look seen last. The tests change one
 * thing and expect a single repaint, or run many frames and expect no allocation. The size test
 * calls WorldCanvasPainter.TextureSize directly.
 */
using System.Numerics;
using Desktop.Raylib.UI;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Tests.UI;

/// <summary>The dirty check that decides when a world canvas is painted again.</summary>
public class CanvasLookTests
{
    public sealed class Pad
    {
        public HeadlessHost Host = null!;
        public UICanvas Canvas = null!;
        public UIImage Fill = null!;
        public UIText Price = null!;
        /// <summary>
        /// Remembers the last look between calls, so each Update answers for the time since the one
        /// before it.
        /// </summary>
        public readonly CanvasLook Look = new();
        /// <summary>
        /// One list serves all calls, so the allocation tests do not count a new list for each
        /// frame.
        /// </summary>
        private readonly List<UIElement> list = new();

        public bool Update()
        {
            UISystem.CollectDrawList(Canvas, list);
            return Look.Update(Canvas, list);
        }
    }

    private static Pad Build()
    {
        var pad = new Pad();
        pad.Host = new HeadlessHost().Load(w =>
        {
            var o = w.CreateObject("Pad label");
            pad.Canvas = o.AddComponent<UICanvas>();
            pad.Canvas.RenderMode = CanvasRenderMode.World;
            pad.Canvas.ReferenceSize = new Vector2(256, 256);
            pad.Fill = w.CreateObject("Fill", o).AddComponent<UIImage>();
            pad.Fill.Stretch();
            pad.Fill.Fill = FillMethod.Radial;
            pad.Fill.Picture = "ring";
            // The price hangs under the fill, so scaling the fill changes how both are drawn.
            pad.Price = w.CreateObject("Price", pad.Fill.Object).AddComponent<UIText>();
            pad.Price.Text = "250";
        });
        return pad;
    }

    /// <summary>
    /// Each change must differ from what Build sets, such as "240" against "250", or no repaint
    /// would be due.
    /// </summary>
    public static TheoryData<string, Action<Pad>> Changes => new()
    {
        { "price written", p => p.Price.Text = "240" },
        { "price written into its buffer", p => p.Price.SetText("240") },
        { "fill grows", p => p.Fill.FillAmount = 0.04f },
        { "colour", p => p.Price.Color = new Color(1, 0, 0) },
        { "outline", p => p.Price.Outline = Color.Clear with { A = 1 } },
        { "picture", p => p.Fill.Picture = "circle" },
        { "label moved", p => p.Price.Position = new Vector2(0, 10) },
        { "label hidden", p => p.Price.Object.SetActive(false) },
        { "label disabled", p => p.Price.Enabled = false },
        { "element added", p => p.Host.World.CreateObject("Coin", p.Canvas.Object).AddComponent<UIImage>() },
        { "canvas resized", p => p.Canvas.ReferenceSize = new Vector2(256, 128) },
        { "parent scaled", p => p.Fill.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_drawn_repaints_once(string name, Action<Pad> change)
    {
        var pad = Build();
        Assert.True(pad.Update(), "the first look paints");
        // A quiet second look proves that the repaint further down comes from the change and not
        // from the first paint.
        Assert.False(pad.Update(), "nothing changed");

        change(pad);

        Assert.True(pad.Update(), name);
        Assert.False(pad.Update(), name + ", then nothing more");
    }

    [Fact]
    public void The_same_text_in_a_new_string_and_an_invalidated_look_behave_as_they_should()
    {
        var pad = Build();
        pad.Update();
        // Copying the characters gives a different string object with equal text, which a
        // comparison by reference would take for a change.
        pad.Price.Text = new string("250".AsSpan());
        Assert.False(pad.Update());
        pad.Price.SetText("250");
        Assert.False(pad.Update());
        pad.Look.Invalidate();
        Assert.True(pad.Update());
    }

    [Fact]
    public void Checking_an_unchanged_canvas_allocates_nothing()
    {
        var pad = Build();
        // The first calls may allocate while buffers grow, so they run before the measurement
        // starts.
        pad.Update();
        pad.Update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) pad.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_price_counting_down_repaints_every_frame_without_allocating()
    {
        var pad = Build();
        var chars = new char[16];
        int repainted = 0;
        void Frame(int i)
        {
            (10_000 - i).TryFormat(chars, out int n, provider: System.Globalization.CultureInfo.InvariantCulture);
            // The digits go from a reused buffer straight into the text, so no string is made for
            // a frame.
            pad.Price.SetText(chars.AsSpan(0, n));
            if (pad.Update()) repainted++;
        }
        // The warm-up shows 10000 down to 9901 and so covers the step from five digits to four.
        // The measured frames run from 9900 to 8901.
        for (int i = 0; i < 100; i++) Frame(i);
        repainted = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 1100; i++) Frame(i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, repainted);
        // The text is read after the allocation check, so that a string made by reading it is not
        // counted.
        Assert.Equal("8901", pad.Price.Text);
    }

    [Theory]
    [InlineData(256f, 256f, 256, 256, 1f)]
    [InlineData(320f, 256f, 320, 256, 1f)]
    [InlineData(4096f, 1024f, 1024, 256, 0.25f)]
    [InlineData(4f, 0f, 16, 16, 1f)]
    [InlineData(float.NaN, 100f, 16, 100, 1f)]
    public void Textures_are_one_pixel_per_reference_pixel_within_bounds(float w, float h, int tw, int th, float scale)
    {
        // A side over 1024 shrinks both by one factor: 4096 by 1024 gives 0.25, hence 1024 by 256.
        // Sides that are tiny, zero or not a number become 16 while the scale stays 1.
        var (width, height, s) = WorldCanvasPainter.TextureSize(new Vector2(w, h));
        Assert.Equal((tw, th, scale), (width, height, s));
    }
}
