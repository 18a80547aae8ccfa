using System.Diagnostics;
using Desktop.Launch;
using Desktop.Raylib.Audio;
using Desktop.Raylib.Input;
using Desktop.Raylib.Platform;
using Desktop.Raylib.Rendering;
using Desktop.Raylib.UI;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Desktop.Loop;

/// <summary>
/// The real-time loop with a window. Each drawn frame: read the devices, run the ticks that came due
/// (<see cref="FrameClock"/>), then draw the world and the UI. The frame rate is capped at 60 (and synced to
/// the display where it can be). Closing the window, or reaching --frames, ends the run; the session saves.
/// </summary>
public static class WindowedRun
{
    public const int ExitNoDisplay = 3;

    public static int Run(GameSession session)
    {
        var options = session.Options;
        var world = session.World;
        var log = world.Log;
        if (Display.Problem() is { } problem)
        {
            Console.Error.WriteLine($"parktown: cannot open a window: {problem}");
            log.Error($"Cannot open a window: {problem}");
            return ExitNoDisplay;
        }

        var startup = Stopwatch.StartNew();
        using var window = GameWindow.Open(new WindowConfig(options.Window.Width, options.Window.Height, options.Fullscreen), log);
        double tWindow = startup.Elapsed.TotalMilliseconds;
        using var frame = new FrameRenderer(log);
        double tRenderer = startup.Elapsed.TotalMilliseconds;
        using var audio = RaylibAudio.TryOpen(log, !options.NoSound);
        double tAudio = startup.Elapsed.TotalMilliseconds;
        if (audio is not null) AudioSystem.Of(world).Backend = audio;
        var input = new DesktopInput();
        var clock = new FrameClock();
        var ui = UISystem.Of(world);
        var watch = Stopwatch.StartNew();
        double last = 0;
        bool first = true;
        int exitCode = 0;

        while (!window.CloseRequested)
        {
            if (ui.Screen.WindowWidth != window.Width || ui.Screen.WindowHeight != window.Height) ui.SetWindow(window.Width, window.Height);
            input.Poll(world);
            if (input.FullscreenToggled) window.ToggleFullscreen();

            double now = watch.Elapsed.TotalSeconds;
            int ticks = clock.Advance(now - last);
            last = now;
            if (options.Frames is { } limit) ticks = (int)Math.Min(ticks, Math.Max(0, limit - world.Tick));
            for (int i = 0; i < ticks; i++) world.Step();
            audio?.Pump();

            bool done = options.Frames is { } n && world.Tick >= n;
            Raylib_cs.Raylib.BeginDrawing();
            frame.Draw(world, window.Width, window.Height);
            if (input.ScreenshotRequested) Shoot(Screenshots.NextPath(options.DataDirectory), log);
            if (done && options.ScreenshotPath is { } path && !Shoot(path, log)) exitCode = 1;
            Raylib_cs.Raylib.EndDrawing();

            if (first)
            {
                first = false;
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                log.Info($"First frame drawn {since.TotalSeconds:0.00} s after the process started (window {tWindow:0} ms, renderer and fonts {tRenderer - tWindow:0} ms, sound {tAudio - tRenderer:0} ms, first frame {startup.Elapsed.TotalMilliseconds - tAudio:0} ms)");
            }
            if (done) break;
        }
        if (audio is not null) AudioSystem.Of(world).Backend = new SilentAudioBackend();
        return exitCode;
    }

    private static bool Shoot(string path, Log log)
    {
        bool ok = Screenshots.Save(path);
        if (ok) log.Info($"Screenshot {path}");
        else log.Error($"Screenshot {path} could not be written");
        return ok;
    }
}

/// <summary>Everything drawn in one frame: picture cameras, the game camera's view, then the UI on top.</summary>
public sealed class FrameRenderer : IDisposable
{
    public FrameRenderer(Log log)
    {
        Scene = new SceneRenderer(log);
        Fonts = new UiFonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), log);
        Ui = new UiRenderer(Fonts, Scene.Pictures);
    }

    public SceneRenderer Scene { get; }
    public UiFonts Fonts { get; }
    public UiRenderer Ui { get; }

    public void Draw(World world, int width, int height)
    {
        Scene.Collect(world);
        Scene.DrawTargets(world);
        Scene.DrawMain(width, height);
        Ui.DrawAll(world);
    }

    public void Dispose()
    {
        Fonts.Dispose();
        Scene.Dispose();
    }
}
