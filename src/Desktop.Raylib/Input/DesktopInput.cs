using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Raylib.Input;

/// <summary>
/// Reads the keyboard and mouse once per drawn frame, before the frame's ticks, and hands them to the engine
/// through its own paths: keys into <see cref="InputState"/> (WASD and arrows become the joystick axes there,
/// Escape and Space reach the game as keys), the mouse into <see cref="UIInput"/> (buttons, sliders, and the
/// on-screen joystick dragged wherever content put it). F11 and F12 are the window's own.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey Device, Key Game)[] Keys =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool focused = true;

    public bool FullscreenToggled { get; private set; }
    public bool ScreenshotRequested { get; private set; }

    /// <summary>The mouse on the canvas, as last read.</summary>
    public Vector2 CanvasMouse { get; private set; }

    public void Poll(World world)
    {
        var input = InputState.Of(world);
        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (!nowFocused && focused) input.ReleaseAllKeys();
        focused = nowFocused;

        foreach (var (device, game) in Keys)
        {
            // A press and release between two frames still reaches the game as a tap.
            if (Raylib_cs.Raylib.IsKeyPressed(device)) input.SetKey(game, true);
            input.SetKey(game, Raylib_cs.Raylib.IsKeyDown(device));
        }
        FullscreenToggled = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11);
        ScreenshotRequested = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12);

        var ui = UISystem.Of(world);
        var pointer = UIInput.Of(world);
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var windowSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var framebuffer = new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        var p = PointerMapping.ToCanvas(ui.Screen, mouse, windowSize, framebuffer);
        CanvasMouse = p;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            pointer.PointerMove(p);
        }
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.PointerDown(p);
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left) && pointer.IsPointerDown) pointer.PointerUp(p);
    }
}
