using System.Numerics;

namespace Engine.UI;

/// <summary>
/// How a canvas is put on the screen: over everything, or in front of a camera (drawn the same, data for the
/// backend), or as a flat card standing or lying in the 3D world (<see cref="World"/>).
/// </summary>
public enum CanvasRenderMode { ScreenOverlay, ScreenCamera, World }

/// <summary>How a world canvas turns towards the camera.</summary>
public enum WorldCanvasFacing
{
    /// <summary>Placed by its object's transform alone.</summary>
    Transform,
    /// <summary>Lies in the view plane, like a sticker on the screen (ignored when it lies flat).</summary>
    Camera,
    /// <summary>Turns only about its object's up axis: standing, its front faces the camera; lying flat, its top points away from it.</summary>
    Upright,
}

/// <summary>
/// The root of a UI tree. Its object's rectangle is the whole canvas; the elements below it are drawn in
/// tree order (a later sibling over an earlier one, children over their parent), and canvases are drawn in
/// <see cref="SortOrder"/> order (higher on top; equal orders in the order they were shown). A canvas inside
/// another canvas's tree is a root of its own. Registered with the world's <see cref="UISystem"/> while active.
/// <para>
/// A world canvas (<see cref="CanvasRenderMode.World"/>) is <see cref="ReferenceSize"/> reference pixels, laid
/// out like any canvas, and shown in the 3D view as a card <see cref="WorldSize"/> metres across, centred on its
/// object: the canvas's right along the object's +X, its top along the object's +Y and its front facing the
/// object's -Z (a camera looking along +Z reads it). With <see cref="LieFlat"/> it lies face-up in the object's
/// X-Z plane instead, its top towards the object's +Z, so a camera above and behind reads it. The object's
/// scale (x and y, or x and z lying flat) scales the card. World canvases never take clicks and are not part of
/// the screen's draw list (<see cref="UISystem.CollectDrawList(List{UIElement})"/>).
/// </para>
/// </summary>
public sealed class UICanvas : Component, Engine.Rendering.IDrawnComponent
{
    private int sortOrder;
    private string? pictureName;

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    /// <summary>The camera of <see cref="CanvasRenderMode.ScreenCamera"/>.</summary>
    [MayBeUnset("only a canvas drawn through a camera needs one")]
    public Rendering.Camera? Camera;

    /// <summary>A world canvas's size in reference pixels (its elements' canvas rectangle).</summary>
    public Vector2 ReferenceSize = new(256f, 256f);
    /// <summary>Reference pixels per metre of a world canvas: its width in the world is <see cref="ReferenceSize"/>.X / this.</summary>
    public float PixelsPerMetre = 100f;
    /// <summary>A world canvas lies face-up in its object's X-Z plane (a label on the ground) instead of standing in its X-Y plane.</summary>
    public bool LieFlat;
    /// <summary>How a world canvas turns towards the camera.</summary>
    public WorldCanvasFacing Facing = WorldCanvasFacing.Transform;

    internal long ShownSequence;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (Object is not null && SwitchedOn) UISystem.Of(World).Resort();
        }
    }

    public bool IsWorld => RenderMode == CanvasRenderMode.World;

    /// <summary>A world canvas's size in metres, before its object's scale (zero for a bad pixels-per-metre).</summary>
    public Vector2 WorldSize =>
        PixelsPerMetre > 0f && float.IsFinite(PixelsPerMetre) ? ReferenceSize / PixelsPerMetre : Vector2.Zero;

    /// <summary>Sets the world size in metres by choosing <see cref="PixelsPerMetre"/> from the width (the height follows the reference size's shape).</summary>
    public void SetWorldWidth(float metres)
    {
        if (metres > 0f && ReferenceSize.X > 0f) PixelsPerMetre = ReferenceSize.X / metres;
    }

    /// <summary>The canvas rectangle its elements are laid out in: the reference size for a world canvas, else the screen's canvas.</summary>
    public UIRect Rect => UILayout.CanvasRect(this);

    /// <summary>The picture a world canvas is painted into for the 3D view (one per canvas, made on first use).</summary>
    public string PictureName => pictureName ??= $"canvas:{Object.Name}:{Object.Sequence}";

    protected internal override void OnSwitchOn() => UISystem.Of(World).Add(this);
    protected internal override void OnSwitchOff() => UISystem.Of(World).Remove(this);

    protected internal override void OnCopied() => pictureName = null;
}
