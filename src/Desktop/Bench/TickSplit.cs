using System.Diagnostics;
using Engine;

namespace Desktop.Bench;

/// <summary>
/// Times the parts of each tick: the world's own stages, and inside the motion and late phases the systems
/// one by one (markers placed between them by phase order). Each tick's parts are kept, so a benchmark can
/// give the median of every part over the ticks it chose (after a drawn frame, back to back...).
/// </summary>
public sealed class TickSplit : ITickProbe
{
    // Marks in the order a tick passes them: the world's stages, with the systems' markers in between.
    private enum Point { Begin, Input, FirstFrames, FrameCalls, Routines, Delayed, Tweens, Navigation, Motion, PhysicsPoses, Physics, LateCalls, Hands, Animation, Late, Destroy, End, Count }

    /// <summary>The parts, each the time from the previous point to its own.</summary>
    public static readonly string[] Parts =
    [
        "input", "first frames", "frame calls", "routines", "delayed calls", "tweens and followers", "navigation",
        "other motion", "physics: poses", "physics: pairs", "late calls", "hand placement", "posing", "other late", "destruction", "saving",
    ];

    private readonly long[] stamps = new long[(int)Point.Count];
    private readonly List<double>[] samples = new List<double>[Parts.Length];
    private bool armed;

    public TickSplit(World world)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = new List<double>();
        // Between the tweens (order 0) and the agents (20), and after them (flights are at 50).
        world.AddSystem(TickPhase.Motion, new Marker(this, Point.Tweens), Engine.Navigation.NavigationWorld.SystemOrder - 10);
        world.AddSystem(TickPhase.Motion, new Marker(this, Point.Navigation), Engine.Navigation.NavigationWorld.SystemOrder + 10);
        // After the hand placement (its own order), before the posing (0).
        world.AddSystem(TickPhase.Late, new Marker(this, Point.Hands), Engine.Animation.AnimationSystem.HandOrder);
        // After the posing (order 0), before the sound (100).
        world.AddSystem(TickPhase.Late, new Marker(this, Point.Animation), 50);
        world.StageProbe = this;
    }

    /// <summary>While false, ticks run as they do without a probe's bookkeeping being kept.</summary>
    public bool Recording { get; set; }

    public void Mark(TickStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        var p = stage switch
        {
            TickStage.Begin => Point.Begin,
            TickStage.Input => Point.Input,
            TickStage.FirstFrames => Point.FirstFrames,
            TickStage.FrameCalls => Point.FrameCalls,
            TickStage.Routines => Point.Routines,
            TickStage.Delayed => Point.Delayed,
            TickStage.Motion => Point.Motion,
            TickStage.PhysicsPoses => Point.PhysicsPoses,
            TickStage.Physics => Point.Physics,
            TickStage.LateCalls => Point.LateCalls,
            TickStage.Late => Point.Late,
            TickStage.Destroy => Point.Destroy,
            _ => Point.End,
        };
        Hit(p, now);
    }

    private void Hit(Point p, long now)
    {
        if (p == Point.Begin) { Array.Clear(stamps); armed = true; }
        stamps[(int)p] = now;
        if (p != Point.End || !armed || !Recording) return;
        armed = false;
        for (int i = 1; i < (int)Point.Count; i++)
        {
            // A marker that did not run (none is skipped in the park) counts as no time.
            long from = stamps[i - 1], to = stamps[i];
            if (to == 0) { stamps[i] = from; to = from; }
            samples[i - 1].Add(Stopwatch.GetElapsedTime(from, to).TotalMilliseconds * 1000.0);
        }
    }

    /// <summary>Forgets the ticks kept so far.</summary>
    public void Clear()
    {
        foreach (var s in samples) s.Clear();
    }

    /// <summary>The median of each part over the ticks kept, in microseconds.</summary>
    public double[] Medians()
    {
        var m = new double[Parts.Length];
        for (int i = 0; i < m.Length; i++)
        {
            var sorted = samples[i].ToArray();
            Array.Sort(sorted);
            m[i] = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        }
        return m;
    }

    private sealed class Marker(TickSplit split, Point point) : ITickSystem
    {
        public void Tick(World world) => split.Hit(point, Stopwatch.GetTimestamp());
    }
}
