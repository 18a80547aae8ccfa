using Desktop.Launch;
using Desktop.Loop;
using Desktop.Tools;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpShown) return 0;
        if (!parsed.IsValid)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"parktown: {e}");
            Console.Error.WriteLine("parktown: see --help for the options");
            return CommandLine.ExitBadArguments;
        }
        var options = parsed.Options!;
        if (options.CheckScene is { } scene) return SceneCheckCommand.Run(scene, Console.Out, Console.Error);
        if (options.CheckPng is { } png) return PngCheck.Run(png, Console.Out, Console.Error);
        if (options.BenchRender) return Bench.RenderBench.Run(options);

        using var session = new GameSession(options);
        try
        {
            return options.Headless ? HeadlessRun.Run(session) : WindowedRun.Run(session);
        }
        finally { session.Close(); }
    }
}
