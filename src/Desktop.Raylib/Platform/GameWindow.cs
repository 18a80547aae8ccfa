using Engine;
using Raylib_cs;

namespace Desktop.Raylib.Platform;

/// <summary>Window settings from the command line.</summary>
public sealed record WindowConfig(int Width = 1280, int Height = 720, bool Fullscreen = false, bool VSync = true, int FpsCap = 60, string Title = "Park Town");

/// <summary>
/// The game's native window. Open it only after <see cref="Display.Problem"/> said a display is there.
/// Escape belongs to the game (it closes pop-ups), so it is not the window's exit key; F12 is the game's
/// screenshot, so the library's own F12 capture is turned off.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Log log;
    private bool closed;

    private GameWindow(Log log) => this.log = log;

    public static GameWindow Open(WindowConfig config, Log log)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (config.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(64, config.Width), Math.Max(64, config.Height), config.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no usable OpenGL 3.3 context)");
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Screenshots.TurnOffLibraryKey();
        Raylib_cs.Raylib.SetTargetFPS(config.FpsCap);
        var window = new GameWindow(log);
        if (config.Fullscreen) window.ToggleFullscreen();
        log.Info($"Window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()} open, OpenGL {Rlgl.GetVersion()}");
        return window;
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();
    public bool IsFullscreen { get; private set; }

    /// <summary>Borderless full screen on the current monitor, and back to the window.</summary>
    public void ToggleFullscreen()
    {
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        log.Info(IsFullscreen ? "Full screen" : "Windowed");
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib_cs.Raylib.CloseWindow();
    }
}
