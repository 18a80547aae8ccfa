/*
 * Checks how input given to a HeadlessHost becomes joystick axes and key states. The tests give
 * key, pointer or SetJoystick input, call Step and then read the result. The axes are the sum of
 * held keys and stick deflection, cut to length one, with y forward; they are zero while no
 * joystick is shown. Build makes the shared scene with one on-screen stick and gives its host to
 * the caller, who must dispose it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>The joystick's axes from the on-screen stick and the keys, and the keys' per-tick states.</summary>
public class JoystickTests
{
    private static (HeadlessHost Host, OnScreenJoystick Stick) Build(Action<World, SceneObject>? more = null)
    {
        OnScreenJoystick stick = null!;
        var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w, "PlayerMovementCanvas");
            stick = Add<OnScreenJoystick>(w, canvas, "Joystick", UIAnchor.BottomLeft, new Vector2(100, -100), new Vector2(360, 360));
            // With a radius of 100, a drag of 50 units gives half deflection, which the drag tests
            // count on.
            stick.Radius = 100;
            stick.Knob = Add<UIImage>(w, stick.Object, "Knob", UIAnchor.Center, Vector2.Zero, new Vector2(120, 120));
            more?.Invoke(w, canvas);
        });
        host.Step();
        return (host, stick);
    }

    private static void AssertAxes(float x, float y, Vector2 actual) =>
        Assert.True(MathF.Abs(actual.X - x) < 1e-4f && MathF.Abs(actual.Y - y) < 1e-4f, $"expected ({x}, {y}), got {actual}");

    [Fact]
    public void A_hidden_joystick_gives_zero_even_with_a_key_held_and_the_stick_held()
    {
        var (host, stick) = Build();
        using var _ = host;
        host.PressKey(Key.W);
        host.Step();
        AssertAxes(0, 1, host.Input.JoystickAxes);

        stick.Object.Parent!.SetActive(false); // the whole joystick layer, as the game hides it
        host.SetJoystick(1, 0);
        host.Step();
        AssertAxes(0, 0, host.Input.JoystickAxes);
        Assert.True(host.Input.IsHeld(Key.W)); // the key itself is still reported

        // Key and stick are both still held, so the axes come back without new input: (0, 1) plus
        // (1, 0) is (1, 1), cut to length one as (0.7071, 0.7071).
        stick.Object.Parent!.SetActive(true);
        host.Step();
        AssertAxes(0.7071f, 0.7071f, host.Input.JoystickAxes);
    }

    [Fact]
    public void Without_any_joystick_in_the_scene_the_axes_are_zero()
    {
        using var host = new HeadlessHost().Load(w => Canvas(w));
        host.PressKey(Key.D);
        host.SetJoystick(0, 1);
        host.Step();
        AssertAxes(0, 0, host.Input.JoystickAxes);
        // RawAxes still show the input, so the zero above comes from the missing joystick and not
        // from lost input.
        AssertAxes(0.7071f, 0.7071f, host.Input.RawAxes);
    }

    /// <summary>
    /// Two keys for one direction count once, and opposite keys cancel. W with the stick at (0.5,
    /// 0) gives (0.5, 1), length 1.118, hence (0.4472, 0.8944). In the last case S and Right give
    /// (1, -1), which the stick's (-1, 1) cancels exactly; cutting the keys to length one before
    /// adding would leave a remainder.
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 0f, 0f, 1f)]
    [InlineData("W D", 0f, 0f, 0.7071f, 0.7071f)]
    [InlineData("Up Left", 0f, 0f, -0.7071f, 0.7071f)]
    [InlineData("W S", 0f, 0f, 0f, 0f)]
    [InlineData("W Up", 0f, 0f, 0f, 1f)]
    [InlineData("D", 1f, 0f, 1f, 0f)]
    [InlineData("A", 1f, 0f, 0f, 0f)]
    [InlineData("W", 0.5f, 0f, 0.4472f, 0.8944f)]
    [InlineData("", 0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData("", 3f, 4f, 0.6f, 0.8f)]
    [InlineData("S Right", -1f, 1f, 0f, 0f)]
    public void Keys_and_stick_add_up_and_clamp_to_length_one(string keys, float sx, float sy, float ex, float ey)
    {
        var (host, _) = Build();
        using var _h = host;
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.PressKey(Enum.Parse<Key>(k));
        host.SetJoystick(sx, sy);
        host.Step();
        AssertAxes(ex, ey, host.Input.JoystickAxes);
    }

    [Fact]
    public void Dragging_the_on_screen_stick_deflects_it_up_to_its_radius_and_release_centres_it()
    {
        UIButton button = null!;
        var clicks = new List<string>();
        var (host, stick) = Build((w, canvas) =>
            button = CountingButton(w, canvas, "Drive", clicks, new Vector2(0, 0), new Vector2(1920, 200)));
        using var _ = host;
        var centre = stick.Rect.Center;

        host.Pointer.PointerDown(centre);
        host.Pointer.PointerMove(centre + new Vector2(50, 0));
        host.Step();
        AssertAxes(0.5f, 0, host.Input.JoystickAxes);

        // Screen y grows downwards; the stick's y is forward, up the screen.
        host.Pointer.PointerMove(centre + new Vector2(0, -300));
        host.Step();
        AssertAxes(0, 1, host.Input.JoystickAxes);
        // The pull of 300 is cut to the radius, and the knob keeps the screen's direction, so
        // forward is -100 here but +1 on the axes.
        Assert.Equal(new Vector2(0, -100), stick.Knob!.Position);

        // Held keys add to the drag and the sum is clamped.
        host.PressKey(Key.D);
        host.Step();
        AssertAxes(0.7071f, 0.7071f, host.Input.JoystickAxes);
        // Released so that the zero expected after the drop depends on the stick alone.
        host.ReleaseKey(Key.D);

        // Dragging over a button and letting go there does not click it.
        host.Pointer.PointerMove(button.Rect.Center);
        host.Pointer.PointerUp(button.Rect.Center);
        host.Step();
        AssertAxes(0, 0, host.Input.JoystickAxes);
        Assert.Equal(Vector2.Zero, stick.Knob.Position);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Hiding_the_joystick_mid_drag_lets_go_of_it()
    {
        var (host, stick) = Build();
        using var _ = host;
        // The press alone deflects a fixed stick: 100 units right of the centre is the full
        // radius, so x is 1 without a move.
        host.Pointer.PointerDown(stick.Rect.Center + new Vector2(100, 0));
        host.Step();
        AssertAxes(1, 0, host.Input.JoystickAxes);

        stick.Object.SetActive(false);
        stick.Object.SetActive(true);
        // The pointer was not released, so this move would deflect the stick if the drag had
        // survived the hiding.
        host.Pointer.PointerMove(stick.Rect.Center + new Vector2(100, 0));
        host.Step();
        Assert.False(stick.IsDragging);
        AssertAxes(0, 0, host.Input.JoystickAxes);
    }

    [Fact]
    public void A_floating_stick_centres_on_the_press_point()
    {
        var (host, stick) = Build();
        using var _ = host;
        stick.Floating = true;
        // Inside the 360-unit stick but off its centre; a fixed stick would already be deflected
        // by this press.
        var press = stick.Rect.Center + new Vector2(-120, 80);
        host.Pointer.PointerDown(press);
        host.Step();
        AssertAxes(0, 0, host.Input.JoystickAxes);
        host.Pointer.PointerMove(press + new Vector2(0, 50));
        host.Step();
        AssertAxes(0, -0.5f, host.Input.JoystickAxes);
    }

    [Fact]
    public void Keys_are_pressed_for_one_tick_held_while_down_and_a_tap_between_ticks_is_not_lost()
    {
        var (host, _) = Build();
        using var _h = host;
        var input = host.Input;

        host.PressKey(Key.Space);
        host.Step();
        Assert.True(input.WasPressed(Key.Space) && input.IsHeld(Key.Space));
        host.Step();
        Assert.False(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));
        host.ReleaseKey(Key.Space);
        host.Step();
        Assert.True(input.WasReleased(Key.Space));
        Assert.False(input.IsHeld(Key.Space));
        host.Step();
        Assert.False(input.WasReleased(Key.Space));

        // A tap is pressed and released before the next step. The press is reported on the first
        // step and the release on the second, so code that looks once per tick sees both.
        host.TapKey(Key.Escape);
        host.Step();
        Assert.True(input.WasPressed(Key.Escape));
        host.Step();
        Assert.False(input.WasPressed(Key.Escape) || input.IsHeld(Key.Escape));
        Assert.True(input.WasReleased(Key.Escape));
    }
}
