using System.Numerics;
using Desktop.Raylib.Input;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Tests.Input;

/// <summary>
/// The mouse, from window coordinates through the desktop's mapping onto the canvas and into the engine's
/// one click path, at several window shapes: corner-anchored buttons stay in their corners at the scale of
/// the smaller side, and a click lands on the button drawn under the mouse and nowhere else.
/// </summary>
public class PointerMappingTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Dictionary<string, UIButton> Buttons = new();
        public readonly Dictionary<string, int> Clicks = new();

        public Fixture()
        {
            Host.Load(world =>
            {
                var canvas = world.CreateObject("Canvas");
                canvas.AddComponent<UICanvas>();
                Add(world, canvas, "top left", UIAnchor.TopLeft, new(20, 20));
                Add(world, canvas, "top right", UIAnchor.TopRight, new(-20, 20));
                Add(world, canvas, "bottom left", UIAnchor.BottomLeft, new(20, -20));
                Add(world, canvas, "bottom right", UIAnchor.BottomRight, new(-20, -20));
                Add(world, canvas, "centre", UIAnchor.Center, Vector2.Zero);
            });
            Host.Step();
        }

        private void Add(World world, SceneObject canvas, string name, Vector2 anchor, Vector2 position)
        {
            var b = world.CreateObject(name, canvas).AddComponent<UIButton>();
            b.Place(anchor, position, new Vector2(200, 100));
            Buttons[name] = b;
            Clicks[name] = 0;
            b.OnClick.Bind(() => Clicks[name]++);
        }

        /// <summary>A mouse click at a window position, as the desktop's input hands it over.</summary>
        public void MouseClick(Vector2 mouse, Vector2 windowSize, Vector2 framebuffer)
        {
            var pointer = UIInput.Of(Host.World);
            var p = PointerMapping.ToCanvas(UISystem.Of(Host.World).Screen, mouse, windowSize, framebuffer);
            pointer.PointerMove(p);
            pointer.PointerDown(p);
            pointer.PointerUp(p);
            Host.Step();
        }
    }

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1920, 1080 }, { 1280, 720 }, { 800, 600 }, { 2560, 1080 }, { 1080, 1920 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Corner_buttons_keep_their_margins_at_the_smaller_sides_scale(int w, int h)
    {
        var f = new Fixture();
        f.Host.SetWindow(w, h);
        float scale = MathF.Min(w / 1920f, h / 1080f);
        var tl = UILayout.WindowRectOf(f.Buttons["top left"]);
        var br = UILayout.WindowRectOf(f.Buttons["bottom right"]);
        var c = UILayout.WindowRectOf(f.Buttons["centre"]);
        Assert.Equal(20 * scale, tl.X, 2);
        Assert.Equal(20 * scale, tl.Y, 2);
        Assert.Equal(200 * scale, tl.Width, 2);
        Assert.Equal(w - 20 * scale, br.Right, 1);
        Assert.Equal(h - 20 * scale, br.Bottom, 1);
        Assert.Equal(w / 2f, c.Center.X, 1);
        Assert.Equal(h / 2f, c.Center.Y, 1);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_click_at_a_buttons_window_pixels_reaches_that_button_only(int w, int h)
    {
        var f = new Fixture();
        f.Host.SetWindow(w, h);
        var size = new Vector2(w, h);
        foreach (var (name, button) in f.Buttons)
        {
            var r = UILayout.WindowRectOf(button);
            f.MouseClick(r.Center, size, size);
            Assert.Equal(1, f.Clicks[name]);
            // Just outside the right and bottom edges: nothing else lights up, this one not again.
            f.MouseClick(new Vector2(r.Right + 2, r.Center.Y), size, size);
            f.MouseClick(new Vector2(r.Center.X, r.Bottom + 2), size, size);
            Assert.Equal(1, f.Clicks[name]);
        }
        Assert.All(f.Clicks.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void On_a_high_density_screen_the_mouse_is_scaled_up_to_the_framebuffer()
    {
        var f = new Fixture();
        var window = new Vector2(1280, 720);
        var framebuffer = new Vector2(2560, 1440);
        f.Host.SetWindow(2560, 1440);
        var r = UILayout.WindowRectOf(f.Buttons["bottom right"]);
        // The window system reports the mouse in window coordinates: half the framebuffer's.
        f.MouseClick(r.Center / 2, window, framebuffer);
        Assert.Equal(1, f.Clicks["bottom right"]);
        f.MouseClick(r.Center, window, framebuffer);
        Assert.Equal(1, f.Clicks["bottom right"]);
    }
}
