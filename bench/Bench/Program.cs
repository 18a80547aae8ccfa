// Benchmarks in "figures" mode: each times N ticks with a stopwatch and reports allocation per tick.
// Usage: dotnet run -c Release --project bench/Bench -- <name> [options]
var benches = new Dictionary<string, Action<string[]>>
{
    ["physics"] = Bench.PhysicsBench.Run,
};
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine("benchmarks: " + string.Join(", ", benches.Keys));
    return;
}
run(args[1..]);
