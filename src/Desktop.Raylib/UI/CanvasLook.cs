using Engine;
using Engine.UI;

namespace Desktop.Raylib.UI;

/// <summary>What painting one element depends on: the element, its rectangle and the fields its drawing reads.</summary>
public struct ElementLook : IEquatable<ElementLook>
{
    public UIElement Element;
    public UIRect Rect;
    public Color Colour;
    public Color Second;
    /// <summary>A picture's name.</summary>
    public string? Name;
    /// <summary>A text's <see cref="UIText.Version"/>: with the element, it stands for the characters.</summary>
    public int Version;
    public float A;
    public float B;
    public int Flags;

    public static ElementLook Of(UIElement e, UIRect rect)
    {
        var look = new ElementLook { Element = e, Rect = rect };
        switch (e)
        {
            case UIText t:
                look.Version = t.Version; look.Colour = t.Color; look.Second = t.Outline; look.A = t.FontSize;
                look.Flags = (int)t.Align | (t.Bold ? 1 << 4 : 0);
                break;
            case UIImage i:
                look.Name = i.Picture; look.Colour = i.Color; look.A = i.FillAmount; look.B = i.CornerRadius;
                look.Flags = (int)i.Fill | (i.FillReversed ? 1 << 4 : 0);
                break;
            case UIButton b:
                look.Name = b.Picture; look.Colour = b.Color; look.B = b.CornerRadius;
                look.Flags = (int)b.Visual;
                break;
            case UISlider s:
                look.Colour = s.TrackColor; look.Second = s.FillColor; look.A = s.Normalized;
                look.Flags = (s.Vertical ? 1 : 0) | (s.Interactable ? 2 : 0);
                break;
        }
        return look;
    }

    public readonly bool Equals(ElementLook o) =>
        ReferenceEquals(Element, o.Element) && Rect == o.Rect && Colour == o.Colour && Second == o.Second
        && string.Equals(Name, o.Name, StringComparison.Ordinal) && Version == o.Version && A.Equals(o.A) && B.Equals(o.B) && Flags == o.Flags;

    public override readonly bool Equals(object? obj) => obj is ElementLook o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Element, Rect, Name, A, Flags);
}

/// <summary>
/// The dirty check of a painted canvas: the looks of its elements when it was last painted. A canvas needs
/// painting again when an element appears, goes, moves, or changes a field its drawing reads (a text's
/// string, an image's fill amount, a colour...), or when the canvas changes size. Comparing costs a walk over
/// the canvas's few elements and allocates nothing once the arrays have grown.
/// </summary>
public sealed class CanvasLook
{
    private ElementLook[] looks = new ElementLook[8];
    private int count = -1;
    private UIRect size;

    /// <summary>Never painted, or forgotten: the next <see cref="Update"/> reports a change.</summary>
    public bool IsEmpty => count < 0;

    /// <summary>Compares the canvas's elements (its draw list, in order) with the stored looks and stores them; true when anything differs.</summary>
    public bool Update(UICanvas canvas, List<UIElement> drawList)
    {
        var rect = UILayout.CanvasRect(canvas);
        bool changed = count != drawList.Count || rect != size;
        if (looks.Length < drawList.Count) Array.Resize(ref looks, Math.Max(drawList.Count, looks.Length * 2));
        for (int i = 0; i < drawList.Count; i++)
        {
            var e = drawList[i];
            var look = ElementLook.Of(e, UILayout.RectOf(e));
            if (!changed && !looks[i].Equals(look)) changed = true;
            looks[i] = look;
        }
        for (int i = drawList.Count; i < count; i++) looks[i] = default;
        count = drawList.Count;
        size = rect;
        return changed;
    }

    /// <summary>Forgets the stored looks, so the next update paints (after the picture was lost).</summary>
    public void Invalidate()
    {
        Array.Clear(looks);
        count = -1;
    }
}
