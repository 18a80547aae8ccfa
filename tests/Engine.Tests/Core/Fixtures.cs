/*
 * Supplies the engine tests with a loaded headless host and with components that log their
 * callbacks or count calls. The journal list belongs to the test, and recorders that share one
 * reveal the order of calls across objects.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Records every call it gets into a shared journal, as "name:call".</summary>
public sealed class Recorder : Component
{
    public List<string> Journal = null!;
    public string Label = "";
    public Action<Recorder>? OnCreateHook;
    public Action<Recorder>? OnFirstFrameHook;

    private void Note(string call) => Journal.Add($"{Label}:{call}");

    /// <summary>
    /// The note comes before the hook, so the call is in the journal even if the hook throws.
    /// </summary>
    protected internal override void OnCreate() { Note("create"); OnCreateHook?.Invoke(this); }
    protected internal override void OnSwitchOn() => Note("on");
    protected internal override void OnFirstFrame() { Note("first"); OnFirstFrameHook?.Invoke(this); }
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnSwitchOff() => Note("off");
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>A component that only exists to own routines and delayed calls.</summary>
public sealed class Runner : Component
{
    public int Calls;
    public void Count() => Calls++;
}

internal static class Fixture
{
    public static HeadlessHost Host(SceneBuilder builder, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.Load(builder);
        return host;
    }

    /// <summary>
    /// The journal is set only after AddComponent returns. Call this while creation is still
    /// pending, as in a scene builder, because on a live object OnCreate would run first and find
    /// Journal null.
    /// </summary>
    public static Recorder Record(this SceneObject o, List<string> journal, string label, int startOrder = 0)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        r.StartOrder = startOrder;
        return r;
    }
}
