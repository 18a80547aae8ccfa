namespace Desktop.Loop;

/// <summary>
/// Maps real time onto the simulation's fixed 1/60 s ticks: each drawn frame runs the ticks that came due
/// since the last one, at most <see cref="MaxTicksPerFrame"/>. Beyond that the backlog is dropped, so after
/// a stall (a slow load, a dragged window) the game carries on from now instead of racing to catch up.
/// Pure arithmetic on the elapsed seconds it is given: the loop owns the wall clock, this class never reads it.
/// </summary>
public sealed class FrameClock
{
    public const double TickSeconds = 1.0 / Engine.World.TicksPerSecond;
    public const int MaxTicksPerFrame = 5;

    private double backlog;

    /// <summary>Time due but not yet ticked, in seconds (always less than one tick after <see cref="Advance"/>).</summary>
    public double Backlog => backlog;

    /// <summary>Ticks dropped so far because a frame came too late to catch them all up.</summary>
    public long DroppedTicks { get; private set; }

    /// <summary>Adds the real time since the last frame and returns how many ticks to run before drawing.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds <= 0) return 0;
        backlog += elapsedSeconds;
        // A hair of tolerance so that 1/60 s measured as 0.016666 still counts as one tick.
        double due = Math.Floor(backlog / TickSeconds + 1e-6);
        if (due > MaxTicksPerFrame)
        {
            DroppedTicks += (long)Math.Min(due - MaxTicksPerFrame, long.MaxValue / 4);
            backlog = 0;
            return MaxTicksPerFrame;
        }
        int ticks = (int)due;
        backlog = Math.Max(0, backlog - ticks * TickSeconds);
        return ticks;
    }

    public void Reset() => backlog = 0;
}
