using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Prefs;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window: register scenes, load one, step ticks, and read the log.
/// Tests and the executable's --headless mode use it. Every entry point (reading <see cref="World"/>,
/// loading, stepping, clicking) first makes the host's world the calling thread's current world, so a test
/// run on any thread reaches its own world's managers, never another test's.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, IPreferences? prefs = null, string? dataDirectory = null)
    {
        world = new World(seed, prefs ?? new MemoryPreferences());
        DataDirectory = dataDirectory;
        world.Log.AddSink(LogSink);
    }

    private readonly World world;

    /// <summary>The host's world, made current on the calling thread.</summary>
    public World World
    {
        get
        {
            world.MakeCurrent();
            return world;
        }
    }
    public MemoryLogSink LogSink { get; } = new();
    public string? DataDirectory { get; }
    public IPreferences Prefs => World.Prefs;
    public long Tick => World.Tick;
    public double Time => World.Time;

    public HeadlessHost Register(int buildIndex, string name, SceneBuilder builder)
    {
        World.RegisterScene(buildIndex, name, builder);
        return this;
    }

    /// <summary>Registers a builder as scene 0 and loads it.</summary>
    public HeadlessHost Load(SceneBuilder builder, string name = "fixture")
    {
        World.RegisterScene(0, name, builder);
        World.LoadScene(0);
        return this;
    }

    public HeadlessHost LoadScene(int buildIndex)
    {
        World.LoadScene(buildIndex);
        return this;
    }

    public void Step(int ticks = 1)
    {
        var w = World;
        for (int i = 0; i < ticks; i++) w.Step();
    }

    public void RunFor(double seconds) => Step((int)World.TicksFor(seconds));

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var w = World;
        long limit = w.Tick + World.TicksFor(maxSeconds);
        while (!condition())
        {
            if (w.Tick >= limit) return false;
            w.Step();
        }
        return true;
    }

    // Input, through the same paths the desktop's devices use ---------------------------------------

    public InputState Input => InputState.Of(World);
    public UIInput Pointer => UIInput.Of(World);

    /// <summary>Holds the stick at a deflection (x right, y forward) until changed; zero releases it. Read by the game from the next input step.</summary>
    public void SetJoystick(float x, float y)
    {
        Input.StickHold = new Vector2(x, y);
        Input.UpdateAxes();
    }

    public void ReleaseJoystick() => SetJoystick(0f, 0f);

    /// <summary>A key goes down and stays down.</summary>
    public void PressKey(Key key) => Input.SetKey(key, true);

    public void ReleaseKey(Key key) => Input.SetKey(key, false);

    /// <summary>A key goes down and up before the next tick: pressed (and held) for that one tick.</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        Input.SetKey(key, false);
    }

    /// <summary>
    /// Clicks at the centre of the button, as the mouse would: whatever is on top there gets the click.
    /// True when this button took it and ran its actions.
    /// </summary>
    public bool Click(UIButton button)
    {
        if (!button.Exists()) return false;
        var result = Pointer.Click(UILayout.RectOf(button).Center);
        return result.Acted && ReferenceEquals(result.Target, button);
    }

    /// <summary>Clicks at a point of the reference canvas.</summary>
    public UIClickResult ClickAt(Vector2 canvasPoint) => Pointer.Click(canvasPoint);

    public UIClickResult ClickAt(float x, float y) => Pointer.Click(new Vector2(x, y));

    /// <summary>Sets the window size the UI is mapped to.</summary>
    public void SetWindow(int width, int height) => UISystem.Of(World).SetWindow(width, height);

    /// <summary>What the silent audio backend has heard so far.</summary>
    public SilentAudioBackend? Audio => AudioSystem.Of(World).Silent;

    public IReadOnlyList<LogEntry> LogEntries => LogSink.Entries;

    public IEnumerable<LogEntry> Errors => LogSink.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() { }
}
