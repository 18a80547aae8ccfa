using System.Reflection;
using BenchmarkDotNet.Running;

// `figures <area>` runs the quick Stopwatch timing of the class named <Area>Figures (a static Run());
// `figures` alone lists the areas. Anything else goes to BenchmarkDotNet's switcher.
if (args.Length > 0 && args[0] == "figures")
{
    var areas = typeof(Program).Assembly.GetTypes()
        .Where(t => t.Name.EndsWith("Figures", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static) is not null)
        .ToDictionary(t => t.Name[..^"Figures".Length].ToLowerInvariant(), t => t);
    if (args.Length < 2 || !areas.TryGetValue(args[1].ToLowerInvariant(), out var type))
    {
        Console.WriteLine("figures areas: " + string.Join(", ", areas.Keys.Order()));
        return;
    }
    type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
