using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Content;
using Engine.Hosting;
using Game;

namespace Bench;

/// <summary>
/// The empty park scene's tick: the hub with its timers and internet watch, the sound manager, the queues
/// and the whole ground plan, with nobody walking yet. Budget: 0.1 ms a tick, nothing allocated.
/// Run <see cref="Figures"/> for a quick console figure, or the class under BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class GameCoreBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = StartPark();

    [Benchmark]
    public void ParkTick() => host.Step();

    /// <summary>The park scene for a returning player, past the first 31 s (so the internet watch runs too).</summary>
    public static HeadlessHost StartPark()
    {
        var host = new HeadlessHost(seed: 1);
        host.Prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        GameScenes.Register(host.World);
        host.LoadScene(GameScenes.ParkIndex);
        host.RunFor(31);
        return host;
    }

    /// <summary>Times <paramref name="ticks"/> ticks with a stopwatch and reports the time and the bytes allocated per tick.</summary>
    public static void Figures(int ticks = 60 * 60)
    {
        var host = StartPark();
        host.Step(600); // warm up
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(ticks);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double perTick = watch.Elapsed.TotalMilliseconds / ticks;
        Console.WriteLine($"park scene, empty: {perTick * 1000:0.0} µs a tick (budget 100 µs), {allocated / (double)ticks:0.0} bytes a tick, over {ticks} ticks");
    }
}
