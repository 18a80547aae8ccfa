using System.Diagnostics;
using Desktop.Launch;

namespace Desktop.Loop;

/// <summary>
/// The game without a window: with --frames it steps that many ticks as fast as it can (checks, CI);
/// without, it keeps real time until a quit signal (Ctrl+C, SIGTERM, SIGHUP). Either way a quit signal
/// stops it after the tick in progress, and the session saves.
/// </summary>
public static class HeadlessRun
{
    public static int Run(GameSession session, QuitSignals signals)
    {
        var world = session.World;
        if (session.Options.Frames is { } frames)
        {
            var sw = Stopwatch.StartNew();
            int done = 0;
            for (; done < frames && !signals.Requested; done++) world.Step();
            world.Log.Info($"Headless: {done} ticks in {sw.Elapsed.TotalMilliseconds:0} ms");
            return 0;
        }
        var clock = new FrameClock();
        var watch = Stopwatch.StartNew();
        double last = 0;
        world.Log.Info("Headless: running in real time; Ctrl+C stops");
        while (!signals.Requested)
        {
            double now = watch.Elapsed.TotalSeconds;
            int ticks = clock.Advance(now - last);
            last = now;
            for (int i = 0; i < ticks; i++) world.Step();
            signals.Raised.WaitOne(TimeSpan.FromMilliseconds(FrameClock.TickSeconds * 1000));
        }
        return 0;
    }
}
