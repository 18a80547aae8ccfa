namespace Desktop.Loop;

/// <summary>
/// The one-line notice at the top of the window when progress cannot be saved: each distinct problem is
/// shown once, for <see cref="ShowTicks"/>, then the game stays quiet about it (the log keeps it).
/// </summary>
public sealed class SaveNotice
{
    public const int ShowTicks = 8 * Engine.World.TicksPerSecond;

    private readonly HashSet<string> shown = new(StringComparer.Ordinal);
    private string? text;
    private long until;

    /// <summary>Looks at the store's problem after the ticks of a frame.</summary>
    public void Update(string? problem, long tick)
    {
        if (problem is null || !shown.Add(problem)) return;
        text = problem;
        until = tick + ShowTicks;
    }

    /// <summary>The line to draw now, or null.</summary>
    public string? Current(long tick) => text is not null && tick < until ? text : null;
}
