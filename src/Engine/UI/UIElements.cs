using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle of the UI, laid out on its parent's rectangle in reference pixels of the 1920 x 1080 canvas
/// (origin top-left, y down). <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent
/// rectangle (0,0 its top-left corner, 1,1 its bottom-right); <see cref="Position"/> moves the pivot away from
/// the anchor point; <see cref="Size"/> is added to the span between the anchors (so with both anchors on one
/// point it is the size, and with anchors 0,0 and 1,1 a size of zero fills the parent). The object's local
/// scale (x, y) scales the rectangle about its pivot, and its children with it.
/// UI objects are shown and hidden like any object; a hidden or disabled element is neither drawn nor hit.
/// One element per object: the first one gives the object's rectangle to its children. Subclasses that
/// override <see cref="OnSwitchOff"/> call the base, which lets go of the pointer.
/// See <see cref="UILayout.RectOf"/> for the rectangle it ends up with.
/// </summary>
public class UIElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels (the anchored position).</summary>
    public Vector2 Position;
    public Vector2 Size = new(100, 100);
    /// <summary>Receives clicks (and so blocks those below it) when true.</summary>
    public bool RaycastTarget;
    /// <summary>
    /// An input mask: while shown it takes every click on every screen canvas, whatever their sort order,
    /// except those on what is drawn over it on its own canvas (a pop-up put over the mask).
    /// </summary>
    public bool BlocksEveryCanvas;

    /// <summary>Places the element by a single anchor point of the parent, the pivot at the same fractions.</summary>
    public UIElement Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent rectangle, less <paramref name="inset"/> reference pixels on every side.</summary>
    public UIElement Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>This element's rectangle in reference pixels of its canvas.</summary>
    public UIRect Rect => UILayout.RectOf(this);

    protected internal override void OnSwitchOff() => UIInput.Of(World).Forget(this);
}

/// <summary>Anchor points of a parent rectangle, for <see cref="UIElement.Place"/>.</summary>
public static class UIAnchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A label. Its characters are set as a string (<see cref="Text"/>) or written into the text's own buffer
/// (<see cref="SetText"/>): a number that changes every few ticks (the wallet, a count, a timer) is formatted
/// into a span and copied there, so showing a new value makes no string. <see cref="Chars"/> is what is drawn
/// and measured; <see cref="Version"/> counts changes, so a drawn layout is rebuilt only when it moves on.
/// </summary>
public sealed class UIText : UIElement
{
    private string text = "";
    // Characters written through SetText; while written, the string above is out of date and made only when asked for.
    private char[]? written;
    private int writtenLength;
    private bool isWritten;

    /// <summary>The characters as a string (made from the written buffer when someone asks; null reads as empty).</summary>
    public string Text
    {
        get
        {
            if (isWritten)
            {
                text = new string(written!, 0, writtenLength);
                isWritten = false;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) && !isWritten) return;
            bool same = Chars.SequenceEqual(value);
            text = value;
            isWritten = false;
            if (!same) Version++;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => isWritten ? written.AsSpan(0, writtenLength) : text.AsSpan();

    /// <summary>Counts the changes of the characters (a write of the same characters is no change).</summary>
    public int Version { get; private set; }

    /// <summary>Shows these characters: they are copied into the text's own buffer (grown only for a longer text).</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (written is null || written.Length < chars.Length) written = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)chars.Length))];
        chars.CopyTo(written);
        writtenLength = chars.Length;
        isWritten = true;
        Version++;
    }

    public float FontSize = 40f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Outline drawn around the glyphs for legibility over the 3D view.</summary>
    public Color Outline = Color.Clear;
}

/// <summary>How an image is cut by its fill amount: from the left, from the bottom, or a clockwise sweep from the top.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A coloured rectangle or picture. As a full-screen input mask: stretch it over the canvas and set
/// <see cref="UIElement.BlocksEveryCanvas"/>; while it is shown, every click lands on it and goes nowhere, on
/// this canvas and on every other, except on what is drawn over it on its own canvas.
/// </summary>
public sealed class UIImage : UIElement
{
    private float fillAmount = 1f;
    // Told whenever the fill amount is set, so what shows the fill elsewhere can rest until then.
    private IFillWatcher[] fillWatchers = [];
    private int fillWatcherCount;

    public Color Color = Color.White;
    /// <summary>Name of a picture (a generated icon or sprite, or a camera's render target); null draws a plain panel.</summary>
    public string? Picture;
    public FillMethod Fill = FillMethod.None;
    /// <summary>Fills from the other end: from the right, from the top, or anticlockwise.</summary>
    public bool FillReversed;
    /// <summary>Corner radius in reference pixels for plain panels.</summary>
    public float CornerRadius;

    /// <summary>0..1 (values outside are clamped): how much of the image is drawn under <see cref="Fill"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < fillWatcherCount; i++) fillWatchers[i].FillSet(this);
        }
    }

    /// <summary>Tells <paramref name="watcher"/> of every setting of <see cref="FillAmount"/> from now on (once, however often asked).</summary>
    public void WatchFill(IFillWatcher watcher)
    {
        for (int i = 0; i < fillWatcherCount; i++)
            if (ReferenceEquals(fillWatchers[i], watcher)) return;
        if (fillWatcherCount == fillWatchers.Length) Array.Resize(ref fillWatchers, Math.Max(2, fillWatcherCount * 2));
        fillWatchers[fillWatcherCount++] = watcher;
    }

    /// <summary>A copy starts with no watchers of its own (the original's list is not shared).</summary>
    protected internal override void OnCopied()
    {
        fillWatchers = [];
        fillWatcherCount = 0;
    }

    /// <summary>Stops telling <paramref name="watcher"/>; one not watching is left alone.</summary>
    public void UnwatchFill(IFillWatcher watcher)
    {
        for (int i = 0; i < fillWatcherCount; i++)
        {
            if (!ReferenceEquals(fillWatchers[i], watcher)) continue;
            fillWatchers[i] = fillWatchers[--fillWatcherCount];
            fillWatchers[fillWatcherCount] = null!;
            return;
        }
    }
}

/// <summary>Something that shows an image's fill elsewhere, told whenever the fill amount is set (to any value).</summary>
public interface IFillWatcher
{
    void FillSet(UIImage image);
}

/// <summary>What a button looks like this frame.</summary>
public enum ButtonVisual { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A clickable rectangle. A click runs the actions bound by content, then the listeners added at run time
/// (<see cref="SceneEvent"/>); a non-interactable button takes the click and does nothing with it.
/// Clicks arrive through <see cref="UIInput"/>, the one path of the mouse and the tests.
/// </summary>
public sealed class UIButton : UIElement, IPointerHandler
{
    public UIButton() => RaycastTarget = true;

    public bool Interactable = true;
    /// <summary>Content binds click actions here; game code adds and removes run-time listeners.</summary>
    public SceneEvent OnClick = new();
    public Color Color = new(1f, 0.8f, 0.2f);
    public string? Picture;
    public float CornerRadius = 16f;

    /// <summary>The pointer is over this button (and nothing covers it there).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The pointer went down on this button and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    public ButtonVisual Visual =>
        !Interactable ? ButtonVisual.Disabled
        : IsPressed && IsHovered ? ButtonVisual.Pressed
        : IsHovered ? ButtonVisual.Hovered
        : ButtonVisual.Normal;

    protected internal override void OnCreate() => OnClick.World = World;

    void IPointerHandler.PointerDown(Vector2 canvasPoint) => IsPressed = Interactable;
    void IPointerHandler.PointerDrag(Vector2 canvasPoint) { }
    void IPointerHandler.PointerCancel() => IsPressed = false;

    bool IPointerHandler.PointerUp(Vector2 canvasPoint, bool overSelf)
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        // Interactable is read again at release: a button switched off while held does not fire.
        if (!wasPressed || !overSelf || !Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnSwitchOff()
    {
        IsHovered = false;
        IsPressed = false;
        base.OnSwitchOff();
    }
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the slider
/// (left to right, or bottom to top when <see cref="Vertical"/>). Setting <see cref="Value"/> clamps it and,
/// when it changes, calls <see cref="OnValueChanged"/>.
/// </summary>
public sealed class UISlider : UIElement, IPointerHandler
{
    private float value;

    public UISlider() => RaycastTarget = true;

    public float MinValue;
    public float MaxValue = 1f;
    public bool Vertical;
    public bool Interactable = true;
    public Action<float>? OnValueChanged;
    public Color TrackColor = new(0.2f, 0.2f, 0.25f, 0.8f);
    public Color FillColor = new(1f, 0.8f, 0.2f);

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            if (OnValueChanged is null) return;
            try { OnValueChanged(v); }
            catch (Exception e)
            {
                if (Object is not null) World.ReportException(e, this, "slider value changed");
            }
        }
    }

    /// <summary>Where the value sits between the ends, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without calling <see cref="OnValueChanged"/> (content and restores).</summary>
    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        return Math.Clamp(v, lo, hi);
    }

    void IPointerHandler.PointerDown(Vector2 canvasPoint) => Drag(canvasPoint);
    void IPointerHandler.PointerDrag(Vector2 canvasPoint) => Drag(canvasPoint);
    bool IPointerHandler.PointerUp(Vector2 canvasPoint, bool overSelf) => false;
    void IPointerHandler.PointerCancel() { }

    private void Drag(Vector2 canvasPoint)
    {
        if (Interactable && IsActiveAndEnabled) Value = ValueAt(canvasPoint);
    }

    /// <summary>The value under a canvas point, as a drag there would set it.</summary>
    public float ValueAt(Vector2 canvasPoint)
    {
        var r = Rect;
        float t = Vertical
            ? (r.Height > 0 ? (r.Bottom - canvasPoint.Y) / r.Height : 0f)
            : (r.Width > 0 ? (canvasPoint.X - r.X) / r.Width : 0f);
        return MinValue + Math.Clamp(t, 0f, 1f) * (MaxValue - MinValue);
    }
}
