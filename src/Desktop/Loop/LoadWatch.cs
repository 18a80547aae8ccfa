using System.Diagnostics;
using Engine;

namespace Desktop.Loop;

/// <summary>
/// Follows a scene load in the window, from the end of the tick that asked for it to the new scene's first
/// drawn frame. While a staged scene builds, the loop runs one tick a frame (the loading screen is drawn
/// between stages); after the switch it runs the tick of the first-frame calls before it draws, so the first
/// frame of the new scene shows it started. Once that frame is drawn, the log gets how many ticks the load
/// took, the slowest of them and the slowest frame in between.
/// </summary>
public sealed class LoadWatch
{
    private SceneLoadOperation? load;
    private bool switchedOn, started;
    private long askedAt;
    private double slowestFrame;
    private readonly List<string> tickTimes = new();
    private double slowestTick;
    private int gen2 = GC.CollectionCount(2), gen1 = GC.CollectionCount(1);

    /// <summary>True while a load is under way (asked for, not yet started).</summary>
    public bool Loading => load is not null && !started;

    /// <summary>Of the <paramref name="due"/> ticks the clock asks for this frame, the ones to run: one while a scene builds.</summary>
    public int TicksFor(int due) => Loading ? Math.Min(due, 1) : due;

    /// <summary>True when the new scene is switched on and its first-frame calls wait for the next tick: run it before drawing.</summary>
    public bool AwaitsFirstFrames => load is not null && switchedOn && !started;

    /// <summary>A tick that took <paramref name="milliseconds"/>.</summary>
    public void Ticked(World world, double milliseconds)
    {
        if (load is null)
        {
            // The request is made inside a tick; the load's own ticks are the ones after it.
            load = world.PendingSceneLoad;
            askedAt = Stopwatch.GetTimestamp();
            (gen2, gen1) = (GC.CollectionCount(2), GC.CollectionCount(1));
            return;
        }
        if (started) return;
        // Each tick's time, marked where a collection of the older generations ran in it.
        int g2 = GC.CollectionCount(2), g1 = GC.CollectionCount(1);
        tickTimes.Add(milliseconds.ToString("0") + (g2 > gen2 ? " (gen2)" : g1 > gen1 ? " (gen1)" : ""));
        (gen2, gen1) = (g2, g1);
        slowestTick = Math.Max(slowestTick, milliseconds);
        if (switchedOn) started = true;
        else if (load.IsDone)
        {
            switchedOn = true;
            started = !load.FirstFramesNextTick;
        }
    }

    /// <summary>A frame drawn in <paramref name="milliseconds"/>; the first one after the new scene started ends the watch.</summary>
    public void Drawn(World world, double milliseconds)
    {
        if (load is null) return;
        slowestFrame = Math.Max(slowestFrame, milliseconds);
        if (!started) return;
        if (!load.Superseded)
            world.Log.Info($"Scene '{world.CurrentSceneName}' loaded in {tickTimes.Count} ticks, its first frame drawn {Stopwatch.GetElapsedTime(askedAt).TotalSeconds:0.00} s after it was asked for: slowest tick {slowestTick:0} ms ({string.Join(", ", tickTimes)}), slowest frame {slowestFrame:0} ms");
        load = null;
        switchedOn = started = false;
        slowestFrame = slowestTick = 0;
        tickTimes.Clear();
    }
}
