using Desktop.Launch;
using Desktop.Loop;
using Desktop.Tools;

namespace Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 after a normal end or a closed window; 1 when --screenshot could not be written; 2 for a
    /// bad command line; 3 without a display; 128 + the signal's number after a quit signal (130 for Ctrl+C,
    /// 143 for SIGTERM, 129 for SIGHUP), once the game has saved and closed.
    /// </summary>
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Answered) return 0;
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
        if (options.BenchLook) return Bench.LookBench.Run(options);

        // Listening from the start: a signal during start-up ends the run after loading, with a save.
        using var signals = new QuitSignals();
        using var session = new GameSession(options);
        int code = 0;
        try
        {
            if (options.CrashNow) CrashForTest();
            code = options.Headless ? HeadlessRun.Run(session, signals)
                : options.TourDirectory is { } tour ? Tour.TourRun.Run(session, signals, tour)
                : WindowedRun.Run(session, signals);
        }
        finally
        {
            if (signals.Requested) session.World.Log.Info($"Quit by {signals.Name}: saving and closing");
            session.Close();
        }
        return signals.ExitCode(code);
    }

    private static void CrashForTest()
    {
        var thread = new Thread(() => throw new InvalidOperationException("crash asked for by --crash-now")) { Name = "crash-now" };
        thread.Start();
        thread.Join();
    }
}
