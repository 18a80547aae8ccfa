using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// A quick whole-tick measurement: <c>dotnet run -c Release --project bench/Bench -- figures [filter]</c>
/// runs every <see cref="IFigures"/> and prints time and allocation per tick. Anything else goes to
/// BenchmarkDotNet (for example <c>-- --filter *Tick*</c>).
/// </summary>
public interface IFigures
{
    string Name { get; }
    void Run(FigureReport report);
}

public sealed class FigureReport
{
    public List<string> Lines { get; } = new();

    /// <summary>Times <paramref name="tick"/> after a warm-up; reports median and mean ms and bytes allocated per call.</summary>
    public void Measure(string label, Action tick, int warmup = 600, int count = 3000)
    {
        for (int i = 0; i < warmup; i++) tick();
        var samples = new double[count];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            tick();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(samples);
        var line = $"{label}: median {samples[count / 2]:F4} ms, p95 {samples[(int)(count * 0.95)]:F4} ms, mean {samples.Average():F4} ms, {bytes / (double)count:F1} B/tick";
        Lines.Add(line);
        Console.WriteLine(line);
    }

    public void Note(string line)
    {
        Lines.Add(line);
        Console.WriteLine(line);
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "figures")
        {
            string? filter = args.Length > 1 ? args[1] : null;
            var types = Assembly.GetExecutingAssembly().GetTypes()
                .Where(t => typeof(IFigures).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
                .OrderBy(t => t.Name);
            foreach (var t in types)
            {
                var f = (IFigures)Activator.CreateInstance(t)!;
                if (filter is not null && !f.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                Console.WriteLine($"== {f.Name}");
                f.Run(new FigureReport());
            }
            // Figures classes may also be static classes with a static Run().
            foreach (var t in Assembly.GetExecutingAssembly().GetTypes().Where(t => t.IsAbstract && t.IsSealed && t.Name.EndsWith("Figures", StringComparison.Ordinal)).OrderBy(t => t.Name))
            {
                if (filter is not null && !t.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
                if (run is null) continue;
                Console.WriteLine($"== {t.Name}");
                run.Invoke(null, null);
            }
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
