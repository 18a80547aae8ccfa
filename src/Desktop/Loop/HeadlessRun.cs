using System.Diagnostics;
using Desktop.Launch;

namespace Desktop.Loop;

/// <summary>
/// The game without a window: with --frames it steps that many ticks as fast as it can (checks, CI);
/// without, it keeps real time until interrupted, as the window would.
/// </summary>
public static class HeadlessRun
{
    public static int Run(GameSession session)
    {
        var world = session.World;
        if (session.Options.Frames is { } frames)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) world.Step();
            world.Log.Info($"Headless: {frames} ticks in {sw.Elapsed.TotalMilliseconds:0} ms");
            return 0;
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        var clock = new FrameClock();
        var watch = Stopwatch.StartNew();
        double last = 0;
        world.Log.Info("Headless: running in real time; Ctrl+C stops");
        while (!stop.IsSet)
        {
            double now = watch.Elapsed.TotalSeconds;
            int ticks = clock.Advance(now - last);
            last = now;
            for (int i = 0; i < ticks; i++) world.Step();
            stop.Wait(TimeSpan.FromMilliseconds(FrameClock.TickSeconds * 1000));
        }
        return 0;
    }
}
