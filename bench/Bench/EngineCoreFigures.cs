/*
 * Builds a world of 1,000 per-frame spinners and 1,000 objects with ten waiting routines each,
 * then measures its tick and the saving of a 500-key preference file. There are two ways in,
 * EngineCoreFigures.Run for a report and EngineCoreBenchmarks for BenchmarkDotNet, and both take
 * their world from EngineCoreScene.Build. Each writes the store to a temporary path that carries
 * the process id and deletes it when done.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Prefs;

namespace Bench;

/// <summary>A component with a per-frame call that does a little work.</summary>
public sealed class Spinner : Component
{
    public float Angle;
    protected override void OnFrame() => Angle += 90f * DeltaTime;
}

/// <summary>A component whose routine waits a long time (the common case in the park).</summary>
public sealed class Waiter : Component
{
    public int Wakes;
    protected override void OnFirstFrame()
    {
        // Passes 1 to 10, which Wait multiplies by 30, so the routines sleep 30 s to 300 s at a
        // time and few wake in any one tick.
        for (int i = 0; i < 10; i++) StartRoutine(Wait(1 + i));
    }

    private IEnumerator<WaitFor> Wait(double seconds)
    {
        while (true)
        {
            yield return WaitFor.Seconds(seconds * 30);
            Wakes++;
        }
    }
}

public static class EngineCoreScene
{
    /// <summary>1,000 objects with per-frame calls and 1,000 objects with 10 waiting routines each.</summary>
    public static World Build()
    {
        var world = new World(1);
        world.RegisterScene(0, "bench", w =>
        {
            for (int i = 0; i < 1000; i++) w.CreateObject("spinner" + i).AddComponent<Spinner>();
            for (int i = 0; i < 1000; i++) w.CreateObject("waiter" + i).AddComponent<Waiter>();
        });
        world.LoadScene(0);
        // One tick runs before the world is handed out, so the routines begun in OnFirstFrame
        // already exist when Run reads RunningCount.
        world.Step();
        return world;
    }
}

public sealed class EngineCoreFigures : IFigures
{
    public string Name => "engine core";

    public void Run(FigureReport report)
    {
        var world = EngineCoreScene.Build();
        report.Note($"running routines: {world.Scheduler.RunningCount}");
        report.Measure("tick, 10,000 waiting routines + 1,000 per-frame components", world.Step);

        var prefs = new FilePreferences(Path.Combine(Path.GetTempPath(), $"parktown-bench-{Environment.ProcessId}.json"));
        // Values run from 0 to 3493 (499 * 7), the same content the BenchmarkDotNet setup stores.
        for (int i = 0; i < 500; i++) prefs.SetInt("key" + i, i * 7);
        report.Measure("save of a 500-key store", prefs.Save, warmup: 20, count: 200);
        File.Delete(prefs.FilePath);
    }
}

[MemoryDiagnoser]
public class EngineCoreBenchmarks
{
    private World world = null!;
    private FilePreferences prefs = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = EngineCoreScene.Build();
        prefs = new FilePreferences(Path.Combine(Path.GetTempPath(), $"parktown-bench-{Environment.ProcessId}.json"));
        for (int i = 0; i < 500; i++) prefs.SetInt("key" + i, i * 7);
    }

    [Benchmark]
    public void TickWithWaitingRoutines() => world.Step();

    [Benchmark]
    public void Save500Keys() => prefs.Save();

    [GlobalCleanup]
    public void Cleanup() => File.Delete(prefs.FilePath);
}
