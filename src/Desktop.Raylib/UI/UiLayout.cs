using System.Numerics;
using Engine.UI;

namespace Desktop.Raylib.UI;

/// <summary>A rectangle on the UI canvas (reference pixels, origin top left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>
/// Maps the 1920 x 1080 reference canvas onto a window. The canvas scales uniformly by the smaller of the
/// two ratios and then grows along the other axis to fill the window, so anchored edges stay on the edges
/// and nothing is cut off at any aspect.
/// </summary>
public readonly struct CanvasScaler
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public CanvasScaler(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / ReferenceWidth, WindowHeight / ReferenceHeight);
        Canvas = new UiRect(0, 0, WindowWidth / Scale, WindowHeight / Scale);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }
    /// <summary>The whole window in reference pixels.</summary>
    public UiRect Canvas { get; }

    public Vector2 ToCanvas(Vector2 windowPixel) => windowPixel / Scale;
    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale;
    public UiRect ToWindow(UiRect r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
}

public static class UiLayout
{
    /// <summary>
    /// Places an element on its parent's rectangle: the anchors mark points of the parent, the size is added to
    /// the span between them, and the pivot sits at <see cref="UIElement.Position"/> from the anchors' pivot point.
    /// </summary>
    public static UiRect Place(UIElement e, UiRect parent)
    {
        var pMin = new Vector2(parent.X + e.AnchorMin.X * parent.Width, parent.Y + e.AnchorMin.Y * parent.Height);
        var pMax = new Vector2(parent.X + e.AnchorMax.X * parent.Width, parent.Y + e.AnchorMax.Y * parent.Height);
        var size = pMax - pMin + e.Size;
        var pivot = Vector2.Lerp(pMin, pMax, e.Pivot) + e.Position;
        var topLeft = pivot - e.Pivot * size;
        return new UiRect(topLeft.X, topLeft.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }
}
