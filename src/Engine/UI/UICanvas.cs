namespace Engine.UI;

/// <summary>How a canvas is put on the screen: over everything, or in front of a camera (drawn the same, data for the backend).</summary>
public enum CanvasRenderMode { ScreenOverlay, ScreenCamera }

/// <summary>
/// The root of a UI tree. Its object's rectangle is the whole canvas; the elements below it are drawn in
/// tree order (a later sibling over an earlier one, children over their parent), and canvases are drawn in
/// <see cref="SortOrder"/> order (higher on top; equal orders in the order they were shown). A canvas inside
/// another canvas's tree is a root of its own. Registered with the world's <see cref="UISystem"/> while active.
/// </summary>
public sealed class UICanvas : Component
{
    private int sortOrder;

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    /// <summary>The camera of <see cref="CanvasRenderMode.ScreenCamera"/>.</summary>
    public Rendering.Camera? Camera;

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

    protected internal override void OnSwitchOn() => UISystem.Of(World).Add(this);
    protected internal override void OnSwitchOff() => UISystem.Of(World).Remove(this);
}
