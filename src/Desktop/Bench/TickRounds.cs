using System.Diagnostics;
using Engine;

namespace Desktop.Bench;

/// <summary>
/// The tick after a drawn frame, timed in rounds steady enough to tell a tenth from noise on a shared machine:
/// each round draws a frame before every tick of a block, then runs a block of ticks back to back, always in that
/// order; a round gives the median of each, and the figure is the median of the rounds' medians (a busy moment
/// spoils a round, not the figure). The parts of the ticks after a frame are kept in the split.
/// </summary>
public sealed class TickRounds
{
    /// <summary>Each round's median tick after a frame, in milliseconds.</summary>
    public readonly List<double> AfterFrame = new();
    /// <summary>Each round's median tick back to back, in milliseconds.</summary>
    public readonly List<double> BackToBack = new();
    /// <summary>The medians of the tick's parts after a frame, over every round (see <see cref="TickSplit.Parts"/>).</summary>
    public double[] AfterFrameParts = [];
    /// <summary>The medians of the tick's parts back to back.</summary>
    public double[] BackToBackParts = [];

    /// <summary>Runs one warm-up round and then <paramref name="rounds"/> rounds of <paramref name="block"/> ticks each way.</summary>
    public static TickRounds Measure(World world, TickSplit split, Action draw, Func<bool> stop, int rounds, int block)
    {
        var r = new TickRounds();
        var afterFrame = new double[block];
        var backToBack = new double[block];
        split.Clear();
        for (int round = -1; round < rounds && !stop(); round++)
        {
            bool kept = round >= 0;
            split.Recording = kept;
            for (int i = 0; i < block; i++)
            {
                draw();
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                afterFrame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            split.Recording = false;
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                backToBack[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            if (!kept) continue;
            r.AfterFrame.Add(Median(afterFrame));
            r.BackToBack.Add(Median(backToBack));
        }
        r.AfterFrameParts = split.Medians();
        split.Clear();
        // The parts back to back from one more block, so the rounds above keep their after-frame split alone.
        split.Recording = true;
        for (int i = 0; i < block && !stop(); i++) world.Step();
        split.Recording = false;
        r.BackToBackParts = split.Medians();
        split.Clear();
        return r;
    }

    /// <summary>"median of the rounds, lowest-highest round (n rounds)" in milliseconds.</summary>
    public static string Describe(List<double> rounds) =>
        rounds.Count == 0 ? "-" : $"{MedianOf(rounds):0.000} ms (rounds {rounds.Min():0.000}-{rounds.Max():0.000}, {rounds.Count} rounds)";

    public static double MedianOf(List<double> values) => Median(values.ToArray());

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : 0.5 * (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]);
    }
}
