using System.Diagnostics;
using System.Runtime;
using Desktop.Raylib.Rendering;
using Engine;

namespace Desktop.Loop;

/// <summary>
/// Once the park has loaded, one full compacting collection gives back what loading left behind: the copies,
/// lists and tables the stages built and dropped, the static cells' first arrays, and the free space between
/// the large arrays. Without it the collector carries that garbage for minutes (the park allocates so little
/// in play that nothing prompts a full collection). It runs after the park's first frames are drawn and its
/// static cells gathered, between two frames, only once in a run.
/// It is made twice: a full collection moves what survives it one generation up only, so after one the park's
/// own objects (built moments before, all of them young) would sit in the middle generation, and the first
/// collection in play, minutes later, would have to go through them again, sweeping the whole heap where it
/// needed only to look at the few megabytes the park made since. After the second they are in the oldest
/// generation, where only a full collection looks, and the first collection in play is a young one.
/// </summary>
public sealed class LoadingGarbage
{
    /// <summary>Frames drawn in the park before the collection: the static cells are gathered by then.</summary>
    public const int FramesAfterFirst = StaticBatcher.StableFrames + 2;

    private readonly int sceneIndex;
    private int seenScene = int.MinValue;
    private int countdown = -1;

    public LoadingGarbage(int sceneIndex) => this.sceneIndex = sceneIndex;

    /// <summary>How the collection is made (the render benchmark weighs the choices).</summary>
    public GCCollectionMode Mode { get; set; } = GCCollectionMode.Aggressive;
    /// <summary>Full collections made one after the other (the second puts the park's objects in the oldest generation).</summary>
    public int Passes { get; set; } = 2;
    /// <summary>Off: nothing is collected (for weighing).</summary>
    public bool Enabled { get; set; } = true;
    public bool Done { get; private set; }
    /// <summary>The collection's own time, in milliseconds.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>A frame was drawn; returns true when the collection ran after it.</summary>
    public bool Drawn(World world)
    {
        if (world.CurrentSceneIndex != seenScene)
        {
            seenScene = world.CurrentSceneIndex;
            countdown = seenScene == sceneIndex && !Done ? FramesAfterFirst : -1;
        }
        if (countdown < 0 || countdown-- > 0) return false;
        Done = true;
        if (!Enabled) return false;
        long t0 = Stopwatch.GetTimestamp();
        for (int pass = 0; pass < Passes; pass++)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, Mode, blocking: true, compacting: true);
        }
        Milliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return true;
    }
}
