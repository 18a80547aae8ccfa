/*
 * Covers canvases that live in the world instead of on the screen: their layout, size in metres,
 * draw lists, picture names and the rule that they take no clicks. The WorldCanvas helper turns a
 * plain fixture canvas into one by setting its mode, reference size and density. Tests mostly put
 * such a canvas beside a screen canvas and check that the two stay apart. Draw lists and canvas
 * lists are collected into lists owned by the caller, which the tests reuse from one call to the
 * next.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class WorldCanvasTests
{
    private const float Eps = 0.01f;

    /// <summary>
    /// Starts from a screen canvas and switches its mode. The size is in canvas units, and dividing
    /// it by pixelsPerMetre gives metres.
    /// </summary>
    private static UICanvas WorldCanvas(World world, string name, Vector2 size, float pixelsPerMetre = 100f, int sortOrder = 0)
    {
        var canvas = Canvas(world, name, sortOrder).GetComponent<UICanvas>()!;
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.ReferenceSize = size;
        canvas.PixelsPerMetre = pixelsPerMetre;
        return canvas;
    }

    /// <summary>
    /// Tolerant comparison of position and size; a NaN in the result fails it.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, UIRect r)
    {
        Assert.True(MathF.Abs(r.X - x) < Eps && MathF.Abs(r.Y - y) < Eps && MathF.Abs(r.Width - w) < Eps && MathF.Abs(r.Height - h) < Eps,
            $"expected ({x}, {y}, {w} x {h}), got {r}");
    }

    /// <summary>
    /// A 400 x 200 world canvas lays its elements out in its own rectangle whatever the window: a stretched ring,
    /// a label centred in it, and a corner badge; a screen canvas beside it keeps following the window.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_world_canvas_lays_out_in_its_own_rectangle_whatever_the_window(int width, int height)
    {
        UIImage ring = null!, badge = null!, screenCorner = null!;
        UIText label = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = WorldCanvas(w, "Pad label", new Vector2(400, 200));
            ring = w.CreateObject("Ring", canvas.Object).AddComponent<UIImage>();
            // Inset by 10 on each side: 400 x 200 becomes 380 x 180 at (10, 10).
            ring.Stretch(10);
            label = Add<UIText>(w, ring.Object, "Price", UIAnchor.Center, new Vector2(0, 20), new Vector2(200, 80));
            badge = Add<UIImage>(w, canvas.Object, "Badge", UIAnchor.BottomRight, new Vector2(-5, -5), new Vector2(50, 40));
            screenCorner = Add<UIImage>(w, Canvas(w, "Hud"), "Corner", UIAnchor.BottomRight, Vector2.Zero, new Vector2(100, 100));
        });
        UISystem.Of(host.World).SetWindow(width, height);

        AssertRect(10, 10, 380, 180, ring.Rect);
        // The ring's centre is (200, 100) and the offset moves the label's centre to (200, 120);
        // taking off half of 200 x 80 gives (100, 80).
        AssertRect(100, 80, 200, 80, label.Rect);
        // Measured from the canvas's own corner: 400 - 5 - 50 = 345 and 200 - 5 - 40 = 155.
        AssertRect(345, 155, 50, 40, badge.Rect);
        var screen = UILayout.CanvasRect(host.World);
        // The screen canvas does follow the window: at 800 x 600 it is 1920 x 1440, so this corner
        // image starts at (1820, 1340).
        AssertRect(screen.Width - 100, screen.Height - 100, 100, 100, screenCorner.Rect);
    }

    /// <summary>
    /// For example 400 x 200 at 100 pixels per metre is 4 x 2 metres. A density of zero or NaN must
    /// give a size of zero, not infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(400f, 200f, 100f, 4f, 2f)]
    [InlineData(256f, 256f, 128f, 2f, 2f)]
    [InlineData(256f, 256f, 0f, 0f, 0f)]
    [InlineData(256f, 256f, float.NaN, 0f, 0f)]
    public void The_world_size_is_the_reference_size_over_the_pixels_per_metre(float w, float h, float ppm, float metresX, float metresY)
    {
        using var host = new HeadlessHost().Load(world => WorldCanvas(world, "Card", new Vector2(w, h), ppm));
        var canvas = UISystem.Of(host.World).Canvases[0];
        Assert.Equal(new Vector2(metresX, metresY), canvas.WorldSize);

        // Setting the width keeps the proportions: 400 x 200 becomes 2.5 x 1.25 metres. It must
        // also work from the zero and NaN densities, which gave no size before.
        canvas.SetWorldWidth(2.5f);
        Assert.Equal(2.5f, canvas.WorldSize.X, 4);
        Assert.Equal(2.5f * h / w, canvas.WorldSize.Y, 4);
    }

    /// <summary>
    /// A world canvas sorted above a screen canvas, with a button right where the screen's button is: the press
    /// and the hover go to the screen's button, and a world canvas alone takes nothing.
    /// </summary>
    [Fact]
    public void Clicks_never_land_on_a_world_canvas()
    {
        var log = new List<string>();
        SceneObject hud = null!;
        UIButton worldButton = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            hud = Canvas(w, "Hud");
            CountingButton(w, hud, "Screen", log);
            // The same size as the screen's reference canvas, so both buttons are centred on (960,
            // 540), and sorted higher, so that sort order alone would favour this one.
            var card = WorldCanvas(w, "Card", new Vector2(1920, 1080), sortOrder: 10);
            worldButton = CountingButton(w, card.Object, "World", log);
            // A mask over the whole card would swallow the click if world canvases took part in
            // hit testing.
            var mask = Mask(w, card.Object);
            mask.Object.SetParent(card.Object);
        });
        var ui = UISystem.Of(host.World);
        var input = UIInput.Of(host.World);
        var centre = new Vector2(960, 540);

        Assert.Equal("Screen", ui.HitTest(centre)?.Object.Name);
        input.Click(centre);
        Assert.Equal(["Screen"], log);
        // The pointer is over this button's rectangle too, but hovering must skip it just as
        // clicking does.
        Assert.False(worldButton.IsHovered);

        // With the screen canvas hidden only the world canvas is left at that point, so a hit
        // could come from nowhere else.
        hud.SetActive(false);
        Assert.Null(ui.HitTest(centre));
        var result = input.Click(centre);
        Assert.Null(result.Hit);
        // Still the single entry from the first click.
        Assert.Equal(["Screen"], log);
    }

    /// <summary>
    /// The screen's draw list leaves world canvases out; each world canvas gives its own elements in tree order
    /// (hidden ones and a canvas nested inside left out); turning a canvas into a world canvas moves its elements.
    /// </summary>
    [Fact]
    public void World_canvases_are_drawn_apart_from_the_screen()
    {
        UICanvas card = null!, other = null!, hud = null!;
        SceneObject hidden = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            hud = Canvas(w, "Hud").GetComponent<UICanvas>()!;
            Add<UIImage>(w, hud.Object, "Hud image", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10));
            card = WorldCanvas(w, "Card", new Vector2(256, 256));
            var ring = Add<UIImage>(w, card.Object, "Ring", UIAnchor.Center, Vector2.Zero, new Vector2(200, 200));
            Add<UIText>(w, ring.Object, "Price", UIAnchor.Center, Vector2.Zero, new Vector2(100, 50));
            hidden = Add<UIImage>(w, card.Object, "Hidden", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10)).Object;
            hidden.SetActive(false);
            var nested = WorldCanvas(w, "Nested", new Vector2(64, 64));
            // Parented under the card yet still a canvas of its own, so its image must not appear
            // among the card's elements.
            nested.Object.SetParent(card.Object);
            Add<UIImage>(w, nested.Object, "Nested image", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10));
            other = WorldCanvas(w, "Other card", new Vector2(64, 64));
            other.Object.SetActive(false);
        });
        var ui = UISystem.Of(host.World);
        var list = new List<UIElement>();
        var worlds = new List<UICanvas>();
        string Names() => string.Join(",", list.Select(e => e.Object.Name));

        ui.CollectDrawList(list);
        Assert.Equal("Hud image", Names());
        // The same list is passed again without clearing; collecting replaces its contents, or
        // "Hud image" would still be in it.
        UISystem.CollectDrawList(card, list);
        Assert.Equal("Ring,Price", Names());
        ui.CollectWorldCanvases(worlds);
        // The nested canvas is listed in its own right, while the inactive one is left out.
        Assert.Equal(["Card", "Nested"], worlds.Select(c => c.Object.Name));

        hidden.SetActive(true);
        other.Object.SetActive(true);
        UISystem.CollectDrawList(card, list);
        // Once shown, the element takes its place in tree order, after the ring and the ring's
        // child.
        Assert.Equal("Ring,Price,Hidden", Names());
        ui.CollectWorldCanvases(worlds);
        Assert.Equal(["Card", "Nested", "Other card"], worlds.Select(c => c.Object.Name));

        // Changing the mode is enough to move the card's elements to the screen's list, after
        // those of the hud. The nested canvas keeps its world mode, so its image stays out.
        card.RenderMode = CanvasRenderMode.ScreenOverlay;
        ui.CollectDrawList(list);
        Assert.Equal("Hud image,Ring,Price,Hidden", Names());
        // The opposite move: the hud's image leaves the screen's list and the card's elements
        // remain.
        hud.RenderMode = CanvasRenderMode.World;
        ui.CollectDrawList(list);
        Assert.Equal("Ring,Price,Hidden", Names());

        card.Object.SetActive(false);
        // An inactive canvas gives an empty list, and what the list held before is gone too.
        UISystem.CollectDrawList(card, list);
        Assert.Empty(list);
    }

    [Fact]
    public void Each_world_canvas_and_each_copy_has_a_picture_of_its_own()
    {
        SceneObject template = null!;
        UICanvas first = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            first = WorldCanvas(w, "Label", new Vector2(64, 64));
            // Named like the first canvas on purpose of the check below: a picture name taken from
            // the object name alone would clash.
            template = w.CreateTemplate("Label");
            var c = template.AddComponent<UICanvas>();
            c.RenderMode = CanvasRenderMode.World;
            // Read before any copy is made, so a name that is stored and then copied along with
            // the component would show up as a duplicate.
            _ = c.PictureName;
        });
        var a = host.World.Instantiate(template).GetComponent<UICanvas>()!;
        var b = host.World.Instantiate(template).GetComponent<UICanvas>()!;
        var names = new[] { first.PictureName, a.PictureName, b.PictureName, template.GetComponent<UICanvas>()!.PictureName };
        // Four canvases, four different names: the first one, two copies and the template itself.
        Assert.Equal(names.Length, names.Distinct().Count());
        // The name must also be stable, with repeated reads giving the same string object.
        Assert.Same(a.PictureName, a.PictureName);
    }
}
