/*
 * Compares two ways of drawing one standing park scene in a real window. Run loads and steps the
 * world first, then opens the window, moves the player beside the fading arch and steps again
 * until timing starts. From there only its local functions act: Set switches both effects together
 * and Draw renders one frame. The timings gather in two lists, which Percentile reduces to the
 * printed figures.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Launch;
using Desktop.Loop;
using Desktop.Raylib.Platform;
using Engine;
using Engine.Prefs;
using Engine.UI;
using Game;

namespace Desktop.Bench;

/// <summary>
/// --bench-look: what the ground shadows and the gate's fade cost on the real park. A returning player's
/// park with visitors inside and waiting, the player just inside the gate so the arch fades over them;
/// frames alternate in blocks with shadows and fading on, and with both off (the arch solid). Reports the
/// median and 95th percentile frame times of each and the number of shadows drawn.
/// </summary>
public static class LookBench
{
    public static int Run(LaunchOptions options)
    {
        var log = new Log();
        log.AddSink(new TextLogSink(Console.Out, LogLevel.Info));
        if (Display.Problem() is { } problem) { Console.Error.WriteLine($"parktown: cannot open a window: {problem}"); return WindowedRun.ExitNoDisplay; }

        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        prefs.SetInt(GameConstants.totalCashEarned, 5000);
        prefs.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 40);
        var world = new World(options.Seed) { Prefs = prefs };
        world.Log.AddSink(new TextLogSink(Console.Out, LogLevel.Warning));
        Content.GameScenes.Register(world);
        world.LoadScene(Content.GameScenes.ParkIndex);
        for (int i = 0; i < 300; i++) world.Step();

        // With vertical sync and the frame cap off, a frame's time shows the work done and not a
        // wait for the display.
        using var window = GameWindow.Open(new WindowConfig(options.Window.Width, options.Window.Height, VSync: false, FpsCap: 0, Title: "Park Town shadow benchmark"), log);
        UISystem.Of(world).SetWindow(window.Width, window.Height);
        using var frame = new FrameRenderer(log);
        var hub = GameplayScript_Handler.gsh!;
        var fade = world.FindComponents<SightFade>().FirstOrDefault();
        var gate = fade?.Object.Transform.Position ?? Vector3.Zero;
        hub.player!.Transform.Position = gate + new Vector3(0, 0, 4f);
        // The last world steps: each later frame draws the same standing world, so the two modes
        // differ only by what Set changes.
        for (int i = 0; i < 120; i++) world.Step();

        // Writes the alpha into the shapes itself, as no world step follows to do it; red, green
        // and blue are kept. Without a fade in the scene only the shadows switch.
        void Set(bool on)
        {
            frame.Scene.Shadows.Enabled = on;
            if (fade is null) return;
            fade.Enabled = on;
            foreach (var s in fade.shapes)
                if (s is not null) s.Color = new Engine.Color(s.Color.R, s.Color.G, s.Color.B, on ? fade.Alpha : 1f);
        }

        void Draw()
        {
            Raylib_cs.Raylib.BeginDrawing();
            frame.Draw(world, window.Width, window.Height);
            Raylib_cs.Raylib.EndDrawing();
        }

        var on = new List<double>();
        var off = new List<double>();
        // Untimed frames in both modes, so that first-use costs stay out of the lists.
        for (int i = 0; i < 30; i++) { Set(true); Draw(); Set(false); Draw(); }
        var sw = new Stopwatch();
        int shadows = 0;
        // Six rounds of 60 frames give up to 360 timings a mode. Alternating blocks spread slow
        // drift over both, and a close request is heeded only between rounds, so the lists stay
        // equally long.
        for (int round = 0; round < 6 && !window.CloseRequested; round++)
        {
            Set(true);
            for (int i = 0; i < 60; i++) { sw.Restart(); Draw(); on.Add(sw.Elapsed.TotalMilliseconds); }
            // Read before Set(false), while the last frame drawn still had shadows.
            shadows = frame.Scene.Shadows.Quads.Count;
            Set(false);
            for (int i = 0; i < 60; i++) { sw.Restart(); Draw(); off.Add(sw.Elapsed.TotalMilliseconds); }
        }
        Console.WriteLine($"Shadow and fade benchmark at {window.Width}x{window.Height}: the park with {frame.Scene.Scene.Shapes.Count} shapes, {shadows} shadows, arch faded {fade?.IsSeeThrough ?? false}, {on.Count} frames each");
        Console.WriteLine($"  shadows and fade on   median {Percentile(on, 0.5),6:0.00} ms   p95 {Percentile(on, 0.95),6:0.00} ms");
        Console.WriteLine($"  shadows and fade off  median {Percentile(off, 0.5),6:0.00} ms   p95 {Percentile(off, 0.95),6:0.00} ms");
        return 0;
    }

    /// <summary>
    /// Sorts a copy and takes the value at the rounded-down rank, without interpolating: of 360
    /// values, 0.5 gives index 179 and 0.95 gives 341. Needs at least one value.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
