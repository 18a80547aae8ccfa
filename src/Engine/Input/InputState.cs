using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This tick's input. The devices write into it at any time (<see cref="SetKey"/>, <see cref="StickHold"/>,
/// the on-screen joystick's drag); the input step at the start of each tick turns that into what the game
/// reads during the tick:
/// <list type="bullet">
/// <item>keys held, pressed this tick and released this tick (a key pressed and released between two ticks
/// still counts as pressed, and held, for one tick);</item>
/// <item><see cref="RawAxes"/>: the on-screen stick's drag plus <see cref="StickHold"/> plus the keys
/// (WASD and the arrows), clamped to length 1;</item>
/// <item><see cref="JoystickAxes"/>: the raw axes while an <see cref="OnScreenJoystick"/> is shown, zero
/// otherwise, keys included.</item>
/// </list>
/// Axes are x right, y forward (up the screen), each -1..1.
/// </summary>
public sealed class InputState : ITickSystem
{
    private readonly List<OnScreenJoystick> joysticks = new();
    private uint deviceKeys;   // keys down on the device now
    private uint tappedKeys;   // keys that went down since the last input step
    private uint heldKeys;
    private uint pressedKeys;
    private uint releasedKeys;

    /// <summary>Axes as the stick and the keys give them (before the joystick's own visibility rule).</summary>
    public Vector2 RawAxes;

    /// <summary>The joystick's axes as the game sees them: zero while no on-screen joystick is shown.</summary>
    public Vector2 JoystickAxes;

    /// <summary>A stick deflection held by a test or a game pad, added to the on-screen stick's drag until changed.</summary>
    public Vector2 StickHold;

    /// <summary>The axes the keys give this tick, before combining.</summary>
    public Vector2 KeyAxes { get; private set; }

    /// <summary>The on-screen stick's drag this tick, before combining.</summary>
    public Vector2 StickAxes { get; private set; }

    public static InputState Of(World world) => world.GetOrAddService(w =>
    {
        var s = new InputState();
        w.AddSystem(TickPhase.Input, s, -100);
        return s;
    });

    /// <summary>Shown on-screen joysticks.</summary>
    public IReadOnlyList<OnScreenJoystick> Joysticks => joysticks;

    public bool IsJoystickShown => joysticks.Count > 0;

    /// <summary>The device reports a key going down or up.</summary>
    public void SetKey(Key key, bool down)
    {
        uint bit = Bit(key);
        if (down)
        {
            if ((deviceKeys & bit) == 0) tappedKeys |= bit;
            deviceKeys |= bit;
        }
        else deviceKeys &= ~bit;
    }

    /// <summary>Every key up (the window lost focus).</summary>
    public void ReleaseAllKeys() => deviceKeys = 0;

    public bool IsHeld(Key key) => (heldKeys & Bit(key)) != 0;
    public bool WasPressed(Key key) => (pressedKeys & Bit(key)) != 0;
    public bool WasReleased(Key key) => (releasedKeys & Bit(key)) != 0;

    private static uint Bit(Key key) => 1u << (int)key;

    void ITickSystem.Tick(World world) => Update();

    /// <summary>The input step: the state the game reads during this tick.</summary>
    public void Update()
    {
        uint held = deviceKeys | tappedKeys;
        pressedKeys = held & ~heldKeys | tappedKeys;
        releasedKeys = heldKeys & ~held;
        heldKeys = held;
        tappedKeys = 0;
        UpdateAxes();
    }

    /// <summary>Recomputes the axes from the held keys and the stick (the hosts call it after moving the stick).</summary>
    internal void UpdateAxes()
    {
        float x = (Down(Key.D) || Down(Key.Right) ? 1f : 0f) - (Down(Key.A) || Down(Key.Left) ? 1f : 0f);
        float y = (Down(Key.W) || Down(Key.Up) ? 1f : 0f) - (Down(Key.S) || Down(Key.Down) ? 1f : 0f);
        KeyAxes = new Vector2(x, y);

        var stick = Vector2.Zero;
        for (int i = 0; i < joysticks.Count; i++) stick += joysticks[i].Axes;
        StickAxes = stick;

        RawAxes = ClampLength(stick + StickHold + KeyAxes);
        JoystickAxes = joysticks.Count > 0 ? RawAxes : Vector2.Zero;
    }

    private bool Down(Key key) => (heldKeys & Bit(key)) != 0;

    public static Vector2 ClampLength(Vector2 v)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    internal void Add(OnScreenJoystick stick)
    {
        if (!joysticks.Contains(stick)) joysticks.Add(stick);
    }

    internal void Remove(OnScreenJoystick stick) => joysticks.Remove(stick);
}
