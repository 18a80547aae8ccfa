using Engine.Hosting;
using Engine.Prefs;

namespace Bench;

/// <summary>
/// What saving costs a busy park: the full park of <see cref="RidesFigures"/> (150 visitors, gate and four
/// rides) on the preferences file in a temporary folder, against the same park on the memory store. The
/// difference between the two is the disk's share of a tick. Piles save at every note and fare and pads
/// while they charge, so most ticks save something.
/// <c>dotnet run -c Release --project bench/Bench -- figures Saving</c>
/// </summary>
public sealed class SaveFigures : IFigures
{
    public string Name => "Saving: full park on the preferences file";

    public void Run(FigureReport report)
    {
        var memory = RidesFigures.StartFullPark(out _);
        memory.RunFor(60);
        report.Measure("park tick, memory store", () => memory.Step(), warmup: 600, count: 3000);
        memory.Dispose();

        var folder = Directory.CreateTempSubdirectory("parktown-bench-");
        try
        {
            var host = RidesFigures.StartFullPark(out _);
            var file = new FilePreferences(Path.Combine(folder.FullName, "prefs.json"), host.World.Log);
            var start = (MemoryPreferences)host.Prefs;
            foreach (var (key, value) in start.Durable)
            {
                switch (value.Kind)
                {
                    case PrefKind.Int: file.SetInt(key, value.Int); break;
                    case PrefKind.Float: file.SetFloat(key, value.Float); break;
                    default: file.SetString(key, value.Text ?? ""); break;
                }
            }
            host.World.Prefs = file;
            host.RunFor(60);

            int saves0 = file.SaveCount;
            long tick0 = host.Tick;
            report.Measure("park tick, preferences file", () => host.Step(), warmup: 600, count: 3000);
            double ticks = host.Tick - tick0;
            report.Note($"{(file.SaveCount - saves0) / ticks:F2} saves asked for per tick; {file.Count} keys in the file ({new FileInfo(file.FilePath).Length} bytes)");
            host.Dispose();

            // The busy moments: a pile taking a fare, the wallet crediting it and a pad charging, all in one tick.
            var busy = new HeadlessHost(seed: 1, prefs: new FilePreferences(Path.Combine(folder.FullName, "busy.json")));
            busy.Load(w => w.CreateObject("savers").AddComponent<ThreeSaves>());
            busy.Step();
            report.Measure("tick with three saves, preferences file", () => busy.Step(), warmup: 60, count: 600);
        }
        finally { folder.Delete(recursive: true); }
    }
}

/// <summary>Three components' worth of saves in one frame, each after a changed value, as in a busy park tick.</summary>
public sealed class ThreeSaves : Engine.Component
{
    private static readonly string[] Keys = { "counter0", "counter1", "counter2" };
    private int n;

    protected override void OnFrame()
    {
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetInt(Keys[i], n++);
            Prefs.Save();
        }
    }
}
