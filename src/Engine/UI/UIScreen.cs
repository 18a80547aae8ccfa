using System.Numerics;

namespace Engine.UI;

/// <summary>How the reference canvas is fitted to a window whose shape differs from 16:9. The scale is always uniform.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale so the whole 1920 x 1080 canvas fits; the canvas grows along the longer side to reach the window's edges.</summary>
    Expand,
    /// <summary>Scale so the whole 1920 x 1080 canvas fits and centre it: the canvas keeps its size, bars stay empty.</summary>
    Fit,
    /// <summary>Scale by a blend of the width and height ratios (<see cref="UIScreen.Match"/>: 0 width, 1 height); the canvas takes the window's shape.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The mapping between the canvas (reference pixels) and a window (pixels): window = canvas * Scale + Offset.
/// </summary>
public readonly struct UIScreen
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public UIScreen(int windowWidth, int windowHeight, CanvasScaleMode mode = CanvasScaleMode.Expand, float match = 0.5f)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Mode = mode;
        Match = Math.Clamp(float.IsNaN(match) ? 0.5f : match, 0f, 1f);
        float sx = WindowWidth / ReferenceWidth, sy = WindowHeight / ReferenceHeight;
        switch (mode)
        {
            case CanvasScaleMode.Fit:
                Scale = MathF.Min(sx, sy);
                CanvasSize = new Vector2(ReferenceWidth, ReferenceHeight);
                Offset = new Vector2((WindowWidth - ReferenceWidth * Scale) * 0.5f, (WindowHeight - ReferenceHeight * Scale) * 0.5f);
                break;
            case CanvasScaleMode.MatchWidthOrHeight:
                // Blended in log space so that a window twice as wide and half as tall lands on 1 at match 0.5.
                Scale = MathF.Exp(MathF.Log(sx) * (1f - Match) + MathF.Log(sy) * Match);
                CanvasSize = new Vector2(WindowWidth / Scale, WindowHeight / Scale);
                Offset = Vector2.Zero;
                break;
            default:
                Scale = MathF.Min(sx, sy);
                CanvasSize = new Vector2(WindowWidth / Scale, WindowHeight / Scale);
                Offset = Vector2.Zero;
                break;
        }
    }

    public static UIScreen Reference => new(1920, 1080);

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public CanvasScaleMode Mode { get; }
    public float Match { get; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    /// <summary>Window position of the canvas's top-left corner.</summary>
    public Vector2 Offset { get; }
    /// <summary>The canvas's size in canvas units (1920 x 1080 or larger along one side).</summary>
    public Vector2 CanvasSize { get; }

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;
    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;

    public UIRect ToWindow(UIRect r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);
    public UIRect ToCanvas(UIRect r) => new((r.X - Offset.X) / Scale, (r.Y - Offset.Y) / Scale, r.Width / Scale, r.Height / Scale);

    public override string ToString() => $"{WindowWidth}x{WindowHeight} {Mode} scale {Scale:0.###} offset {Offset} canvas {CanvasSize}";
}
