using Engine;

namespace Game;

/// <summary>
/// One named step of a manager (its first frame, the connection lost, the tutorial's end...) as an ordered
/// list of handlers. Each feature adds its own handler with an order number; several features can share a
/// step. The handlers run by order number, and in the order they were added where two numbers are equal.
/// Each runs in its own try/catch: one that throws is logged and the step goes on with the next. A step that
/// runs with no handler at all says so once, at debug level.
/// </summary>
public sealed class StepList
{
    private readonly List<(int Order, string Name, Action Handler)> handlers = new();
    private (int Order, string Name, Action Handler)[] running = [];
    private bool saidEmpty;

    public StepList(string name) => Name = name;

    /// <summary>The step's name, as the log shows it.</summary>
    public string Name { get; }

    /// <summary>How many handlers the step has.</summary>
    public int Count => handlers.Count;

    /// <summary>Adds a handler, after every handler with the same or a lower order number. One added while the step runs waits for the next run.</summary>
    public void Add(int order, string name, Action handler)
    {
        int i = handlers.Count;
        while (i > 0 && handlers[i - 1].Order > order) i--;
        handlers.Insert(i, (order, name, handler));
        running = handlers.ToArray();
    }

    /// <summary>Removes the handlers with this name; true when there was one.</summary>
    public bool Remove(string name)
    {
        int removed = handlers.RemoveAll(h => h.Name == name);
        if (removed > 0) running = handlers.ToArray();
        return removed > 0;
    }

    /// <summary>The handlers' names in the order they run.</summary>
    public IEnumerable<string> Names => handlers.Select(h => h.Name);

    /// <summary>Runs every handler in order; a failing one is logged with the step's and its own name.</summary>
    public void Run(Log log)
    {
        var snapshot = running;
        if (snapshot.Length == 0)
        {
            if (!saidEmpty) log.Debug($"{Name}: no feature handles this step yet");
            saidEmpty = true;
            return;
        }
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i].Handler(); }
            catch (Exception e) { log.Error($"{Name}: {snapshot[i].Name} failed and was skipped: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
