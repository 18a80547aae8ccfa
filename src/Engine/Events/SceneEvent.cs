namespace Engine;

/// <summary>
/// A list of actions behind a button or an event field. Content binds actions when it builds the scene;
/// game code adds listeners at run time. <see cref="RemoveAllListeners"/> removes only the run-time ones.
/// Each action runs in order; one that throws is logged and the rest still run.
/// </summary>
public sealed class SceneEvent : ICopyRemappable
{
    private readonly List<Action> bound = new();
    private readonly List<Action> listeners = new();

    /// <summary>Where exceptions are reported; set by the owner when known.</summary>
    public World? World { get; set; }

    public int BoundCount => bound.Count;
    public int ListenerCount => listeners.Count;

    public void Bind(Action action) => bound.Add(action);
    public void AddListener(Action action) => listeners.Add(action);
    public void RemoveListener(Action action) => listeners.Remove(action);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = bound.Count + listeners.Count;
        if (n == 0) return;
        // The actions are copied first so that handlers may add or remove actions; the copy is reused
        // (no allocation when events are raised from the tick), except when an action raises this event again.
        var actions = invoking || scratch.Length < n ? new Action[n] : scratch;
        if (!invoking) scratch = actions;
        bound.CopyTo(actions, 0);
        listeners.CopyTo(actions, bound.Count);
        bool outer = !invoking;
        invoking = true;
        try
        {
            for (int i = 0; i < n; i++) Run(actions[i]);
        }
        finally
        {
            if (outer)
            {
                invoking = false;
                Array.Clear(actions, 0, n);
            }
        }
    }

    private Action[] scratch = Array.Empty<Action>();
    private bool invoking;

    private void Run(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            if (World is not null) World.ReportException(e, a.Target as Component, "event " + a.Method.Name);
            else if (a.Target is Component c && c.Object is not null) c.World.ReportException(e, c, "event " + a.Method.Name);
        }
    }

    public object CopyRemapped(Func<object, object> remap)
    {
        var copy = new SceneEvent { World = World };
        foreach (var a in bound) copy.bound.Add((Action)remap(a));
        foreach (var a in listeners) copy.listeners.Add((Action)remap(a));
        return copy;
    }
}
