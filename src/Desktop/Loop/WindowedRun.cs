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
/// the display where it can be). Closing the window, a quit signal, or reaching --frames ends the run; the
/// session saves. A screenshot that cannot be written is logged and the game goes on.
/// </summary>
public static class WindowedRun
{
    public const int ExitNoDisplay = 3;

    public static int Run(GameSession session, QuitSignals signals)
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
        // The game's code compiles in the background while the window opens and the splash shows.
        // (PARKTOWN_NO_WARMUP=1 leaves it out, to measure what it saves.)
        var warmUp = CodeWarmUp.Start(Environment.GetEnvironmentVariable("PARKTOWN_NO_WARMUP") == "1" ? [] : CodeWarmUp.GameAssemblies);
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
        var notice = new SaveNotice();
        var loadWatch = new LoadWatch();
        var loadingGarbage = new LoadingGarbage(Content.GameScenes.ParkIndex);
        var heapTrim = new HeapTrim();
        bool warmUpLogged = false;

        while (!window.CloseRequested && !signals.Requested)
        {
            if (ui.Screen.WindowWidth != window.Width || ui.Screen.WindowHeight != window.Height) ui.SetWindow(window.Width, window.Height);
            input.Poll(world);
            if (input.FullscreenToggled) window.ToggleFullscreen();

            double now = watch.Elapsed.TotalSeconds;
            int ticks = clock.Advance(now - last);
            last = now;
            if (options.Frames is { } limit) ticks = (int)Math.Min(ticks, Math.Max(0, limit - world.Tick));
            // While a scene builds a stage a tick, one tick a frame: the loading screen is drawn between stages.
            ticks = loadWatch.TicksFor(ticks);
            for (int i = 0; i < ticks || (loadWatch.AwaitsFirstFrames && !(options.Frames is { } end && world.Tick >= end)); i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                loadWatch.Ticked(world, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            audio?.Pump();

            bool done = options.Frames is { } n && world.Tick >= n;
            notice.Update(world.Prefs.SaveProblem, world.Tick);
            long drawStart = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            frame.Draw(world, window.Width, window.Height);
            if (notice.Current(world.Tick) is { } line) DrawNotice(line, window.Width);
            if (input.ScreenshotRequested) Shoot(Screenshots.NextPath(options.DataDirectory), log, toConsole: false);
            if (done && options.ScreenshotPath is { } path && !Shoot(path, log, toConsole: true)) exitCode = 1;
            Raylib_cs.Raylib.EndDrawing();
            loadWatch.Drawn(world, Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
            if (loadingGarbage.Drawn(world)) log.Info($"Loading's garbage collected in {loadingGarbage.Milliseconds:0} ms");
            heapTrim.Drawn(world.Tick);
            if (!warmUpLogged && warmUp.IsDone)
            {
                warmUpLogged = true;
                log.Info($"Code warm-up: {warmUp.Prepared} methods compiled in {warmUp.Milliseconds:0} ms ({warmUp.Skipped} skipped)");
            }

            if (first)
            {
                first = false;
                // Start-up is where the library has warnings worth reading (shaders, fonts, sound); after it,
                // only its errors are printed (its refused F12 capture warns on every press otherwise).
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                log.Info($"First frame drawn {since.TotalSeconds:0.00} s after the process started (window {tWindow:0} ms, renderer and fonts {tRenderer - tWindow:0} ms, sound {tAudio - tRenderer:0} ms, first frame {startup.Elapsed.TotalMilliseconds - tAudio:0} ms)");
            }
            if (done) break;
        }
        if (audio is not null) AudioSystem.Of(world).Backend = new SilentAudioBackend();
        return exitCode;
    }

    private static bool Shoot(string path, Log log, bool toConsole)
    {
        if (Screenshots.Save(path, out var error))
        {
            log.Info($"Screenshot {path}");
            return true;
        }
        log.Error($"Screenshot {path} could not be written: {error}");
        if (toConsole) Console.Error.WriteLine($"parktown: the screenshot {path} could not be written: {error}");
        return false;
    }

    /// <summary>One line across the top of the window, over the game, in the default font.</summary>
    private static void DrawNotice(string text, int width)
    {
        const int size = 20, pad = 8;
        int textWidth = Raylib_cs.Raylib.MeasureText(text, size);
        int x = Math.Max(pad, (width - textWidth) / 2);
        Raylib_cs.Raylib.DrawRectangle(x - pad, pad, Math.Min(width, textWidth + 2 * pad), size + 2 * pad, new Raylib_cs.Color(20, 20, 24, 210));
        Raylib_cs.Raylib.DrawText(text, x, 2 * pad, size, new Raylib_cs.Color(255, 236, 160, 255));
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
        // Signs far from every view are not painted (nor their pictures kept) until they come near one.
        Ui.WorldCanvases.Near = Scene.WorldCanvases.IsNear;
        Scene.WarmUp();
    }

    public SceneRenderer Scene { get; }
    public UiFonts Fonts { get; }
    public UiRenderer Ui { get; }

    /// <summary>
    /// One frame: the world read, the world canvases that changed painted (so a sign shows its new text in the
    /// frame its value changed, and the picture target is never switched in the middle of the 3D passes), the
    /// picture cameras, the game camera's view, then the screen's interface.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        Scene.Collect(world);
        Ui.PaintWorldCanvases(world);
        Scene.DrawTargets(world);
        Scene.DrawMain(width, height);
        Ui.DrawScreen(world);
    }

    public void Dispose()
    {
        Fonts.Dispose();
        Scene.Dispose();
    }
}
