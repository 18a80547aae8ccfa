/*
 * Compares an image that blocks every canvas with an ordinary raycast image. Build makes a shared
 * scene of three canvases with a mask in the middle one, and its flag chooses between the two
 * kinds. The first two tests click the same four buttons with the flag on and off, while the last
 * one builds its own pop-up, whose backdrop is the mask and holds the close button.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>
/// An input mask (<see cref="UIElement.BlocksEveryCanvas"/>) takes every click on every screen canvas while it
/// is shown, whatever their order; only what is drawn over it on its own canvas still takes clicks.
/// </summary>
public class InputMaskTests
{
    private sealed class Screen
    {
        public readonly List<string> Log = new();
        public UIButton Below = null!, Above = null!, OverMask = null!, UnderMask = null!;
        public UIImage Mask = null!;
    }

    /// <summary>A mask on canvas 0 between two of its buttons, and buttons on canvases below (-1) and above (2) it.</summary>
    private static (HeadlessHost Host, Screen S) Build(bool blocksEveryCanvas = true)
    {
        var s = new Screen();
        var host = new HeadlessHost().Load(w =>
        {
            var low = Canvas(w, "Low", -1);
            s.Below = CountingButton(w, low, "below", s.Log, new Vector2(-600, 0));
            var mid = Canvas(w, "Mid", 0);
            s.UnderMask = CountingButton(w, mid, "under mask", s.Log, new Vector2(-200, 0));
            s.Mask = Mask(w, mid);
            s.Mask.BlocksEveryCanvas = blocksEveryCanvas;
            // Created after the mask on the same canvas, so it and its button lie over the mask,
            // while the button made earlier lies under it.
            var popup = Add<UIImage>(w, mid, "Pop-up", UIAnchor.Center, new Vector2(200, 0), new Vector2(400, 300));
            s.OverMask = CountingButton(w, popup.Object, "over mask", s.Log);
            var high = Canvas(w, "High", 2);
            s.Above = CountingButton(w, high, "above", s.Log, new Vector2(600, 0));
        });
        // The host is handed over undisposed; the caller must dispose it, as the tests do with a
        // using declaration.
        return (host, s);
    }

    [Fact]
    public void While_shown_it_stops_clicks_on_canvases_above_and_below_and_under_it_but_not_over_it()
    {
        var (host, s) = Build();
        using var _ = host;
        Assert.False(host.Click(s.Above), "a higher canvas took a click through the mask");
        Assert.False(host.Click(s.Below));
        Assert.False(host.Click(s.UnderMask));
        Assert.True(host.Click(s.OverMask));
        Assert.Equal(["over mask"], s.Log);
        // Above is on a canvas of order 2, yet the mask on canvas 0 is what gets hit there, so the
        // flag outranks sort order.
        var miss = host.ClickAt(s.Above.Rect.Center);
        Assert.Same(s.Mask, miss.Hit);
        Assert.Null(miss.Target);

        s.Mask.Object.SetActive(false);
        s.Log.Clear();
        foreach (var b in new[] { s.Above, s.Below, s.UnderMask, s.OverMask }) Assert.True(host.Click(b));
        Assert.Equal(["above", "below", "under mask", "over mask"], s.Log);
    }

    [Fact]
    public void An_ordinary_raycast_image_blocks_only_its_own_canvas_and_those_below()
    {
        var (host, s) = Build(blocksEveryCanvas: false);
        using var _ = host;
        // Only this result differs from the masking case: without the flag, canvas order 2 beats 0
        // and the click gets through.
        Assert.True(host.Click(s.Above));
        Assert.False(host.Click(s.Below));
        Assert.False(host.Click(s.UnderMask));
        Assert.True(host.Click(s.OverMask));
    }

    [Fact]
    public void A_pop_up_with_a_masking_backdrop_on_a_high_canvas_takes_its_own_clicks_and_nothing_else_does()
    {
        var log = new List<string>();
        UIButton under = null!, inside = null!;
        UIImage backdrop = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var game = Canvas(w, "Game", 0);
            under = CountingButton(w, game, "under", log);
            var popups = Canvas(w, "Pop-ups", 4);
            backdrop = Mask(w, popups, "Backdrop");
            backdrop.BlocksEveryCanvas = true;
            // A child of the backdrop, so it lies over the mask and is also hidden along with it.
            inside = CountingButton(w, backdrop.Object, "close", log, new Vector2(0, 300));
        });
        Assert.False(host.Click(under));
        Assert.True(host.Click(inside));
        backdrop.Object.SetActive(false);
        Assert.True(host.Click(under));
        Assert.Equal(["close", "under"], log);
    }
}
