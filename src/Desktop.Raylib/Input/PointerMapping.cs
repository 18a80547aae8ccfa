using System.Numerics;
using Engine.UI;

namespace Desktop.Raylib.Input;

/// <summary>
/// From where the mouse is (window coordinates, as the window system reports them) to a point of the UI
/// canvas. On high-density screens the framebuffer has more pixels than the window has coordinates; the
/// UI is laid out on the framebuffer, so the mouse is scaled up to it first.
/// </summary>
public static class PointerMapping
{
    public static Vector2 ToCanvas(in UIScreen screen, Vector2 mouse, Vector2 windowSize, Vector2 framebufferSize)
    {
        var k = new Vector2(
            windowSize.X > 0 ? framebufferSize.X / windowSize.X : 1f,
            windowSize.Y > 0 ? framebufferSize.Y / windowSize.Y : 1f);
        return screen.WindowToCanvas(mouse * k);
    }
}
