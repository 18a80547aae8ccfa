namespace Engine;

/// <summary>
/// An event field that carries a value (a waypoint's index, for example). Content binds actions when it
/// builds the scene; game code adds listeners at run time; <see cref="RemoveAllListeners"/> removes only
/// the run-time ones. Actions run in order; one that throws is logged and the rest still run. Raising
/// allocates nothing, so followers can raise it from the tick.
/// </summary>
public sealed class SceneEvent<T> : ICopyRemappable
{
    private readonly List<Action<T>> bound = new();
    private readonly List<Action<T>> listeners = new();

    /// <summary>Where exceptions are reported; set by the owner when known.</summary>
    public World? World { get; set; }

    public int BoundCount => bound.Count;
    public int ListenerCount => listeners.Count;

    public void Bind(Action<T> action) => bound.Add(action);
    public void AddListener(Action<T> action) => listeners.Add(action);
    public void RemoveListener(Action<T> action) => listeners.Remove(action);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Counts are read once: an action added while raising runs from the next raise on.
        int nb = bound.Count, nl = listeners.Count;
        for (int i = 0; i < nb && i < bound.Count; i++) Run(bound[i], value);
        for (int i = 0; i < nl && i < listeners.Count; i++) Run(listeners[i], value);
    }

    private void Run(Action<T> a, T value)
    {
        try { a(value); }
        catch (Exception e)
        {
            var world = World ?? (a.Target as Component)?.Object?.World;
            world?.ReportException(e, a.Target as Component, "event " + a.Method.Name);
        }
    }

    public object CopyRemapped(Func<object, object> remap)
    {
        var copy = new SceneEvent<T> { World = World };
        foreach (var a in bound) copy.bound.Add((Action<T>)remap(a));
        foreach (var a in listeners) copy.listeners.Add((Action<T>)remap(a));
        return copy;
    }
}
