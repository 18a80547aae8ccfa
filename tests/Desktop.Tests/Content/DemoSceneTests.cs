/*
 * Checks the demonstration scene by playing it without a window. Each test calls Start for a world
 * of its own, finds the components it needs by type or name, feeds in keys, pointer moves or a
 * button click, and advances the host before reading positions, poses, colours or line points.
 * Input shows its effect only once the host has stepped, so readings taken as a baseline come
 * before the input and the checks after the steps.
 */
using System.Numerics;
using Content.Demo;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests.Content;

/// <summary>The demonstration scene played headless through the same paths as the window's devices.</summary>
public class DemoSceneTests
{
    /// <summary>
    /// The scenes must be registered before one can be loaded by its index. The single step at the
    /// end gives the tests a scene that has already run a frame at 1280 by 720.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        global::Content.GameScenes.Register(host.World);
        host.LoadScene(global::Content.GameScenes.DemoIndex);
        host.SetWindow(1280, 720);
        host.Step();
        return host;
    }

    [Fact]
    public void The_demo_loads_cleanly_with_every_primitive_a_camera_and_ui()
    {
        var host = Start();
        host.Step(60);
        Assert.Empty(host.Errors);
        var kinds = host.World.FindComponents<ShapeRenderer>().Select(s => s.Kind).Distinct().ToList();
        // Comparing with the enum's own length makes this fail when a primitive kind is added but
        // not placed in the scene.
        Assert.Equal(Enum.GetValues<PrimitiveKind>().Length, kinds.Count);
        Assert.NotNull(host.World.FindComponent<Camera>());
        Assert.NotEmpty(host.World.FindComponents<UIText>());
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Left, -1f, 0f)]
    public void Keys_walk_the_character_their_way(Key key, float dx, float dz)
    {
        var host = Start();
        var walker = host.World.FindComponent<DemoWalker>()!;
        var from = walker.Transform.Position;
        host.PressKey(key);
        host.RunFor(1.0);
        var moved = walker.Transform.Position - from;
        // The length is checked first because normalizing a zero move gives no direction. A dot
        // product above 0.99 then allows about 8 degrees off the expected heading.
        Assert.True(moved.Length() > 2f, $"moved {moved}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(dx, 0, dz)) > 0.99f, $"moved {moved}");
    }

    [Fact]
    public void Dragging_in_the_lower_left_drives_the_character_and_letting_go_stops_it()
    {
        var host = Start();
        var walker = host.World.FindComponent<DemoWalker>()!;
        var from = walker.Transform.Position;
        // The point is in canvas units, not window pixels: y 800 would lie below a 720-pixel
        // window. At the scale of 1280 / 1920 it falls at about (200, 533) in the window.
        var press = new Vector2(300, 800);
        host.Pointer.PointerDown(press);
        host.Pointer.PointerMove(press + new Vector2(200, 0));
        host.RunFor(1.0);
        Assert.True(walker.Transform.Position.X - from.X > 2f);
        host.Pointer.PointerUp(press + new Vector2(200, 0));
        // Thirty steps let the release take effect; the thirty after them must not move the
        // character at all.
        host.Step(30);
        var stopped = walker.Transform.Position;
        host.Step(30);
        Assert.Equal(stopped, walker.Transform.Position);
    }

    [Fact]
    public void The_button_gives_the_character_a_new_shirt()
    {
        var host = Start();
        var torso = host.World.Find("Torso")!.GetComponent<ShapeRenderer>()!;
        var before = torso.Color;
        var button = host.World.FindComponent<UIButton>()!;
        Assert.True(host.Click(button));
        host.Step();
        Assert.NotEqual(before, torso.Color);
        Assert.Equal(1, button.Object.GetComponent<DemoShirtChanger>()!.Clicks);
    }

    /// <summary>The stroller walks on its own, so its legs swing through the poser with nobody at the keys.</summary>
    [Fact]
    public void The_strolling_visitor_swings_its_legs_while_it_walks()
    {
        var host = Start();
        var stroller = host.World.FindComponent<DemoStroller>()!;
        var leg = stroller.Object.Find("Leg L")!;
        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step(3);
            // Angles above 180 become negative, so a swing through zero stays continuous: 350
            // reads as -10, and a swing from 10 to -10 spans 20 degrees rather than 340.
            pitches.Add(leg.Transform.LocalEulerAngles.X is var x && x > 180f ? x - 360f : x);
        }
        Assert.True(pitches.Max() - pitches.Min() > 30f, $"leg pitch from {pitches.Min()} to {pitches.Max()}");
        // Masking with Walk ignores whatever other flags the pose carries.
        Assert.Equal(PoseFlags.Walk, stroller.Object.GetComponent<CharacterPoser>()!.CurrentPose & PoseFlags.Walk);
    }

    [Fact]
    public void The_walker_stands_still_when_the_keys_are_let_go()
    {
        var host = Start();
        var poser = host.World.FindComponent<DemoWalker>()!.Object.GetComponent<CharacterPoser>()!;
        host.PressKey(Key.W);
        host.RunFor(0.5);
        Assert.Equal(PoseFlags.Walk, poser.CurrentPose & PoseFlags.Walk);
        host.ReleaseKey(Key.W);
        host.Step(5);
        Assert.Equal(PoseFlags.None, poser.CurrentPose & PoseFlags.Walk);
    }

    [Fact]
    public void The_guide_line_changes_only_when_the_walker_moves()
    {
        var host = Start();
        var line = host.World.FindComponents<LineRenderer>().Single(l => l.Object.Name == "Guide line");
        host.Step(10);
        // The version is taken after ten steps, once the line has settled, so a later change can
        // come only from the walker moving.
        int still = line.Version;
        host.Step(30);
        Assert.Equal(still, line.Version);
        Assert.Equal(3, line.PointCount);
        host.PressKey(Key.D);
        host.RunFor(0.5);
        Assert.True(line.Version > still);
        Assert.Equal(DemoSights.CarouselEntrance.X, line.GetPoint(2).X, 3);
    }

    [Fact]
    public void The_default_view_shows_the_carousel_the_pond_and_every_picture()
    {
        var host = Start();
        host.Step(60);
        var cam = host.World.FindComponent<Camera>()!;
        var view = Desktop.Raylib.Rendering.ViewCamera.Of(cam, 1280f / 720f);
        void OnScreen(Vector3 p, string what)
        {
            var s = view.ToScreen(p, 1280, 720);
            Assert.True(s is { X: > 0 and < 1280, Y: > 0 and < 720 }, $"{what} at {s}");
        }
        OnScreen(DemoSights.CarouselPosition, "carousel");
        OnScreen(DemoSights.Pond, "pond");
        foreach (var b in host.World.FindComponents<Billboard>()) OnScreen(b.Center, b.Object.Name);
        // The count also guards the loop above, which would pass without checking anything if the
        // scene had no billboards.
        Assert.Equal(PictureNames.All.Length - 1 + 3, host.World.FindComponents<Billboard>().Count());
    }
}
