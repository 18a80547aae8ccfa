/*
 * Checks where UI elements end up, in canvas units and in window pixels, for windows of several
 * shapes under three scaling modes. A layout test builds its scene in the callback given to
 * HeadlessHost.Load, keeps the elements in captured locals, sets a window size where that matters,
 * and compares rectangles with ones worked out by hand. The last test needs no scene and tries the
 * two mappings of UIScreen directly. Y grows downwards, so an element anchored at the bottom needs
 * a negative offset to move inwards.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Expected pixels are written to three decimals, such as 633.333 for 950 * 2/3; a hundredth
    /// absorbs that rounding and float error but still catches a misplaced edge.
    /// </summary>
    private const float Eps = 0.01f;

    /// <summary>
    /// Compares the four numbers one by one within Eps, since scales such as 5/12 do not come out
    /// exact. A NaN fails as well, because no comparison with NaN is true.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, UIRect r)
    {
        Assert.True(MathF.Abs(r.X - x) < Eps && MathF.Abs(r.Y - y) < Eps && MathF.Abs(r.Width - w) < Eps && MathF.Abs(r.Height - h) < Eps,
            $"expected ({x}, {y}, {w} x {h}), got {r}");
    }

    /// <summary>
    /// A 200 x 100 button anchored 40 px from the right and 30 px from the bottom, laid out on windows of several
    /// shapes; expected window pixels worked out by hand.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CanvasScaleMode.Expand, 0f, 1680, 950, 200, 100)]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0f, 1120, 633.333f, 133.333f, 66.667f)]
    // 800 x 600: scale 5/12 (width is tighter), canvas 1920 x 1440, so the corner still sits on the window's corner.
    [InlineData(800, 600, CanvasScaleMode.Expand, 0f, 700, 545.833f, 83.333f, 41.667f)]
    [InlineData(2560, 1080, CanvasScaleMode.Expand, 0f, 2320, 950, 200, 100)]
    // Fit keeps the 1920 x 1080 canvas and centres it: bars above and below on 800 x 600, left and right on 2560 x 1080.
    [InlineData(800, 600, CanvasScaleMode.Fit, 0f, 700, 470.833f, 83.333f, 41.667f)]
    [InlineData(2560, 1080, CanvasScaleMode.Fit, 0f, 2000, 950, 200, 100)]
    // Matching the height on 800 x 600: scale 5/9, canvas 1440 x 1080.
    [InlineData(800, 600, CanvasScaleMode.MatchWidthOrHeight, 1f, 666.667f, 527.778f, 111.111f, 55.556f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1120, 633.333f, 133.333f, 66.667f)]
    public void A_corner_anchored_button_lands_where_expected_and_is_hit_there(
        int width, int height, CanvasScaleMode mode, float match, float x, float y, float w, float h)
    {
        UIButton button = null!;
        var log = new List<string>();
        using var host = new HeadlessHost().Load(world =>
        {
            var canvas = Canvas(world);
            // The anchor also fixes the button's own bottom right corner: on a 1920 x 1080 canvas
            // its right edge is 1920 - 40 = 1880 and its left 1680, its bottom 1050 and its top
            // 950.
            button = Add<UIButton>(world, canvas, "Corner", UIAnchor.BottomRight, new Vector2(-40, -30), new Vector2(200, 100));
            button.OnClick.Bind(() => log.Add("corner"));
        });
        var ui = UISystem.Of(host.World);
        // Set before the rectangle is read, since window and mode decide the scale. Fit on 800 x
        // 600 scales by 5/12, so 1080 units take 450 px and leave a 75 px bar above: y = 950 *
        // 5/12 + 75 = 470.833.
        ui.SetWindow(width, height, mode, match);

        var window = UILayout.WindowRectOf(button);
        AssertRect(x, y, w, h, window);

        // A mouse click at a window pixel goes through the same mapping back to the canvas.
        var screen = ui.Screen;
        Assert.Same(button, host.ClickAt(screen.WindowToCanvas(window.Center)).Target);
        // One pixel inside the top left corner still hits, while one past the right edge and one
        // above the top miss, which ties the hit area to the laid-out rectangle.
        Assert.Same(button, host.ClickAt(screen.WindowToCanvas(new Vector2(window.X + 1, window.Y + 1))).Target);
        Assert.Null(host.ClickAt(screen.WindowToCanvas(new Vector2(window.Right + 1, window.Center.Y))).Target);
        Assert.Null(host.ClickAt(screen.WindowToCanvas(new Vector2(window.Center.X, window.Y - 1))).Target);
        // One entry for each of the two hits; the two misses must not run the handler.
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Expected positions are written relative to the canvas size, because Expand changes it with
    /// the window's shape: 800 x 600 gives a canvas of 1920 x 1440.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Stretched_and_centred_elements_follow_the_canvas_at_every_window_size(int width, int height)
    {
        UIImage mask = null!;
        UIElement panel = null!, topLeft = null!, child = null!;
        using var host = new HeadlessHost().Load(world =>
        {
            var canvas = Canvas(world);
            mask = Mask(world, canvas);
            panel = Add<UIElement>(world, canvas, "Panel", UIAnchor.Center, new Vector2(0, -50), new Vector2(800, 400));
            child = Add<UIElement>(world, panel.Object, "Close", UIAnchor.TopRight, new Vector2(-10, 10), new Vector2(60, 60));
            topLeft = Add<UIElement>(world, canvas, "Cash", UIAnchor.TopLeft, new Vector2(20, 10), new Vector2(300, 80));
        });
        host.SetWindow(width, height);
        var screen = UISystem.Of(host.World).Screen;

        // Expand mode: the mask covers the whole window, whatever its shape.
        AssertRect(0, 0, width, height, UILayout.WindowRectOf(mask));

        var canvasSize = screen.CanvasSize;
        // Expand only ever adds room to the reference size, so neither side may fall below 1920 x
        // 1080.
        Assert.True(canvasSize.X >= 1920 - Eps && canvasSize.Y >= 1080 - Eps);
        // The panel's centre lies 50 above the canvas centre and half its height is 200, so its
        // top is 250 above the middle.
        AssertRect(canvasSize.X / 2 - 400, canvasSize.Y / 2 - 250, 800, 400, panel.Rect);
        // The child hangs on the panel, not the canvas: an inset of 10 plus its width of 60 puts
        // its left edge 70 short of the panel's right edge.
        AssertRect(panel.Rect.Right - 70, panel.Rect.Y + 10, 60, 60, child.Rect);
        AssertRect(20, 10, 300, 80, topLeft.Rect);
        // With no bars the two origins coincide, so going from canvas to window is a plain
        // multiplication by the scale.
        AssertRect(20 * screen.Scale, 10 * screen.Scale, 300 * screen.Scale, 80 * screen.Scale, UILayout.WindowRectOf(topLeft));
    }

    /// <summary>
    /// Where the minimum and maximum anchors differ, the span between them gives the base size and
    /// Size is added to it, so a negative Size makes an inset.
    /// </summary>
    [Fact]
    public void Anchors_spanning_the_parent_stretch_and_the_size_is_added_to_the_span()
    {
        UIElement bar = null!, fill = null!;
        using var host = new HeadlessHost().Load(world =>
        {
            var canvas = Canvas(world);
            bar = Add<UIElement>(world, canvas, "Bar", UIAnchor.Top, new Vector2(0, 40), new Vector2(600, 40));
            // Set up field by field because the Add helper takes a single anchor point, and a
            // stretch needs two.
            fill = world.CreateObject("Fill", bar.Object).AddComponent<UIElement>();
            // Left half of the bar, 4 px inset top and bottom.
            fill.AnchorMin = new Vector2(0f, 0f);
            fill.AnchorMax = new Vector2(0.5f, 1f);
            fill.Pivot = new Vector2(0f, 0.5f);
            fill.Position = Vector2.Zero;
            fill.Size = new Vector2(0, -8);
        });

        AssertRect(660, 40, 600, 40, bar.Rect);
        // Width is 0.5 * 600 + 0 = 300 and height 40 - 8 = 32. The vertical pivot of 0.5 splits
        // the missing 8 evenly, so the top is 40 + 4 = 44.
        AssertRect(660, 44, 300, 32, fill.Rect);
    }

    [Fact]
    public void Local_scale_scales_the_rectangle_about_its_pivot_and_its_children_with_it()
    {
        UIElement popup = null!, button = null!;
        using var host = new HeadlessHost().Load(world =>
        {
            var canvas = Canvas(world);
            popup = Add<UIElement>(world, canvas, "Popup", UIAnchor.Center, Vector2.Zero, new Vector2(800, 600));
            button = Add<UIElement>(world, popup.Object, "Ok", UIAnchor.BottomRight, new Vector2(-20, -20), new Vector2(200, 100));
        });
        AssertRect(560, 240, 800, 600, popup.Rect);
        AssertRect(1140, 720, 200, 100, button.Rect);

        // The popup shrinks about its centre (960, 540). The button's inset shrinks with its size,
        // 20 becoming 10, so its left edge is 1160 - 10 - 100 = 1050 and its top 690 - 10 - 50 =
        // 630. No step runs in between, so Rect has to reflect the new scale at once.
        popup.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        AssertRect(760, 390, 400, 300, popup.Rect);
        AssertRect(1050, 630, 100, 50, button.Rect);
    }

    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.Expand)]
    [InlineData(800, 600, CanvasScaleMode.Fit)]
    [InlineData(2560, 1080, CanvasScaleMode.Fit)]
    [InlineData(3000, 1000, CanvasScaleMode.MatchWidthOrHeight)]
    public void Window_and_canvas_points_map_back_and_forth(int width, int height, CanvasScaleMode mode)
    {
        var screen = new UIScreen(width, height, mode);
        // The last point lies off the canvas on both axes, so the round trip also fails if either
        // mapping clamps.
        foreach (var p in new[] { Vector2.Zero, new Vector2(960, 540), new Vector2(1919, 1079), new Vector2(-50, 2000) })
        {
            var back = screen.WindowToCanvas(screen.CanvasToWindow(p));
            Assert.True(Vector2.Distance(p, back) < 0.01f, $"{p} came back as {back}");
        }
        if (mode == CanvasScaleMode.MatchWidthOrHeight)
        {
            // The canvas takes the window's shape: it covers the window exactly.
            var size = screen.CanvasSize * screen.Scale;
            Assert.True(MathF.Abs(size.X - width) < Eps && MathF.Abs(size.Y - height) < Eps, $"{screen}");
        }
        else
        {
            // Expand and fit keep the whole reference canvas on screen.
            var corner = screen.CanvasToWindow(new Vector2(1920, 1080));
            var origin = screen.CanvasToWindow(Vector2.Zero);
            Assert.True(origin.X >= -Eps && origin.Y >= -Eps && corner.X <= width + Eps && corner.Y <= height + Eps, $"{screen}: corner at {corner}");
        }
    }
}
