using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units (reference pixels), origin top-left, y down.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 SizeVector => new(Width, Height);

    /// <summary>The left and top edges are inside, the right and bottom edges outside; an empty rectangle holds nothing.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The point at fractions of the rectangle (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 At(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>
/// Computes where UI elements end up. An element is laid out in the rectangle of its nearest ancestor that
/// carries a <see cref="UIElement"/>; an element on a <see cref="UICanvas"/> object, or with no such ancestor
/// below its canvas, is laid out in the whole canvas. A screen canvas is the reference 1920 x 1080 rectangle, or
/// wider or taller when the window's shape asks for it (<see cref="UIScreen"/>); a world canvas is its own
/// <see cref="UICanvas.ReferenceSize"/>, whatever the window.
/// </summary>
public static class UILayout
{
    /// <summary>The element's rectangle in canvas units.</summary>
    public static UIRect RectOf(UIElement element) => Resolve(element.Object, element, CanvasRect(element.World)).Rect;

    /// <summary>The element's rectangle in window pixels.</summary>
    public static UIRect WindowRectOf(UIElement element) => UISystem.Of(element.World).Screen.ToWindow(RectOf(element));

    /// <summary>The rectangle of the whole screen canvas for the world's current window.</summary>
    public static UIRect CanvasRect(World world)
    {
        var size = UISystem.Of(world).Screen.CanvasSize;
        return new UIRect(0f, 0f, size.X, size.Y);
    }

    /// <summary>The rectangle a canvas gives its elements: its own reference size for a world canvas, else the screen's canvas.</summary>
    public static UIRect CanvasRect(UICanvas canvas) => canvas.IsWorld ? WorldFrame(canvas) : CanvasRect(canvas.World);

    /// <summary>
    /// The element's rectangle inside <paramref name="parent"/> (the parent's final rectangle), with
    /// <paramref name="parentScale"/> the product of the local scales above it.
    /// </summary>
    public static UIRect Place(UIElement e, UIRect parent, Vector2 parentScale, Vector2 ownScale)
    {
        float ax0 = parent.X + parent.Width * e.AnchorMin.X, ax1 = parent.X + parent.Width * e.AnchorMax.X;
        float ay0 = parent.Y + parent.Height * e.AnchorMin.Y, ay1 = parent.Y + parent.Height * e.AnchorMax.Y;
        float w = (ax1 - ax0) + e.Size.X * parentScale.X;
        float h = (ay1 - ay0) + e.Size.Y * parentScale.Y;
        float px = ax0 + (ax1 - ax0) * e.Pivot.X + e.Position.X * parentScale.X;
        float py = ay0 + (ay1 - ay0) * e.Pivot.Y + e.Position.Y * parentScale.Y;
        w *= ownScale.X;
        h *= ownScale.Y;
        return new UIRect(px - w * e.Pivot.X, py - h * e.Pivot.Y, w, h);
    }

    private static (UIRect Rect, Vector2 Scale) Resolve(SceneObject obj, UIElement? element, UIRect canvas)
    {
        if (obj.GetComponent<UICanvas>() is { } root) return (Frame(root, canvas), Vector2.One);
        element ??= FirstElement(obj);
        if (element is null) return ParentFrame(obj, canvas);
        var own = Scale2(obj);
        var (parentRect, parentScale) = ParentFrame(obj, canvas);
        return (Place(element, parentRect, parentScale, own), parentScale * own);
    }

    private static (UIRect Rect, Vector2 Scale) ParentFrame(SceneObject obj, UIRect canvas)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UICanvas>() is { } root) return (Frame(root, canvas), Vector2.One);
            var e = FirstElement(p);
            if (e is not null) return Resolve(p, e, canvas);
        }
        return (canvas, Vector2.One);
    }

    private static UIRect Frame(UICanvas canvas, UIRect screen) => canvas.IsWorld ? WorldFrame(canvas) : screen;

    private static UIRect WorldFrame(UICanvas canvas) =>
        new(0f, 0f, MathF.Max(0f, canvas.ReferenceSize.X), MathF.Max(0f, canvas.ReferenceSize.Y));

    private static UIElement? FirstElement(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UIElement e) return e;
        return null;
    }

    private static Vector2 Scale2(SceneObject obj)
    {
        var s = obj.Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }
}
