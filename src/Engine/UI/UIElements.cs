using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle of the UI, placed on its parent's rectangle as on a 1920 x 1080 reference canvas:
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> are fractions of the parent (0,0 bottom-left ... 1,1 top-right is
/// NOT used: 0,0 is top-left, 1,1 bottom-right), <see cref="Position"/> offsets the pivot from the anchor point in
/// reference pixels, <see cref="Size"/> is the size in reference pixels (added to the anchor span).
/// UI objects are shown and hidden like any object.
/// </summary>
public class UIElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);
    /// <summary>Receives clicks (and blocks those below it) when true.</summary>
    public bool RaycastTarget;
}

public enum TextAlign { Left, Center, Right }

public sealed class UIText : UIElement
{
    public string Text = "";
    public float FontSize = 40f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Outline drawn around the glyphs for legibility over the 3D view.</summary>
    public Color Outline = Color.Clear;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

public sealed class UIImage : UIElement
{
    public Color Color = Color.White;
    /// <summary>Name of a picture (a generated icon or sprite); null draws a plain panel.</summary>
    public string? Picture;
    public FillMethod Fill = FillMethod.None;
    /// <summary>0..1; how much of the image is drawn under <see cref="Fill"/>.</summary>
    public float FillAmount = 1f;
    /// <summary>Corner radius in reference pixels for plain panels.</summary>
    public float CornerRadius;
}

public sealed class UIButton : UIElement
{
    public UIButton() => RaycastTarget = true;
    public bool Interactable = true;
    /// <summary>Content binds click actions here; game code adds and removes run-time listeners.</summary>
    public SceneEvent OnClick = new();
    public Color Color = new(1f, 0.8f, 0.2f);
    public string? Picture;
    public float CornerRadius = 16f;
}

public sealed class UISlider : UIElement
{
    public UISlider() => RaycastTarget = true;
    public float Value;
    public float MinValue;
    public float MaxValue = 1f;
    public Action<float>? OnValueChanged;
}
