using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The world's UI: the active canvases in drawing order, the window mapping the backend sets, hit testing,
/// and the live camera-to-image links. Get it with <see cref="Of"/>.
/// </summary>
public sealed class UISystem
{
    private readonly List<UICanvas> canvases = new();
    private readonly List<UIRenderTexture> renderTextures = new();
    private long shownSequence;

    private UISystem(World world) => World = world;

    public static UISystem Of(World world) => world.GetOrAddService(w => new UISystem(w));

    public World World { get; }

    /// <summary>The current window mapping; the backend sets it when the window opens or changes size.</summary>
    public UIScreen Screen { get; private set; } = UIScreen.Reference;

    /// <summary>Active canvases, bottom first.</summary>
    public IReadOnlyList<UICanvas> Canvases => canvases;

    /// <summary>Camera-to-image links whose camera and image are both shown, for the backend to render.</summary>
    public IReadOnlyList<UIRenderTexture> RenderTextures => renderTextures;

    public void SetWindow(int width, int height) => Screen = new UIScreen(width, height, Screen.Mode, Screen.Match);

    public void SetWindow(int width, int height, CanvasScaleMode mode, float match = 0.5f) => Screen = new UIScreen(width, height, mode, match);

    internal void Add(UICanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.ShownSequence = shownSequence++;
        canvases.Add(canvas);
        Resort();
    }

    internal void Remove(UICanvas canvas) => canvases.Remove(canvas);

    internal void Resort()
    {
        // Insertion sort: a handful of canvases, nearly always in order already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static int Compare(UICanvas a, UICanvas b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.ShownSequence.CompareTo(b.ShownSequence);
    }

    internal void Add(UIRenderTexture link)
    {
        if (!renderTextures.Contains(link)) renderTextures.Add(link);
    }

    internal void Remove(UIRenderTexture link) => renderTextures.Remove(link);

    // Hit testing -------------------------------------------------------------------------------

    /// <summary>
    /// The topmost shown, enabled raycast target under a canvas point: higher canvases first, and within a
    /// canvas the last drawn first (later siblings, then children over their parent). Null when nothing is hit.
    /// World canvases are never hit: they are in the 3D view, not on the screen's canvas. While an input mask
    /// (<see cref="UIElement.BlocksEveryCanvas"/>) is shown, only its own canvas is tested, and whatever lies
    /// under the mask there, or beside it, gives the mask itself: no canvas above or below takes the click.
    /// </summary>
    public UIElement? HitTest(Vector2 canvasPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsWorld) continue;
            var mask = ShownMask(c.Object, true);
            if (mask is null) continue;
            var over = HitNode(c.Object, canvasPoint, true);
            return over is not null && DrawnAfter(over, mask) ? over : mask;
        }
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsWorld) continue;
            var hit = HitNode(c.Object, canvasPoint, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first shown, enabled input mask in a canvas's tree, or null.</summary>
    private static UIElement? ShownMask(SceneObject obj, bool root)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        if (!root && obj.GetComponent<UICanvas>() is not null) return null;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIElement { Enabled: true, BlocksEveryCanvas: true } e) return e;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = ShownMask(children[i], false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// True when <paramref name="element"/> is drawn over <paramref name="mask"/> on the same canvas: below it in
    /// its tree, or under a later sibling of the mask or of one of the mask's ancestors.
    /// </summary>
    private static bool DrawnAfter(UIElement element, UIElement mask)
    {
        if (ReferenceEquals(element, mask)) return false;
        SceneObject? below = null; // the child of o on the element's path
        for (var o = element.Object; o is not null; below = o, o = o.Parent)
        {
            if (!IsAncestorOrSelf(o, mask.Object)) continue;
            if (ReferenceEquals(o, mask.Object)) return true; // in the mask's own subtree: children draw over their parent
            if (below is null) return false;                 // an ancestor of the mask draws under it
            var maskSide = mask.Object;
            while (maskSide.Parent is not null && !ReferenceEquals(maskSide.Parent, o)) maskSide = maskSide.Parent;
            var siblings = o.ChildList;
            return siblings.IndexOf(below) > siblings.IndexOf(maskSide);
        }
        return false;
    }

    private static bool IsAncestorOrSelf(SceneObject candidate, SceneObject of)
    {
        for (var o = of; o is not null; o = o.Parent)
            if (ReferenceEquals(o, candidate)) return true;
        return false;
    }

    private static UIElement? HitNode(SceneObject obj, Vector2 p, bool root)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        if (!root && obj.GetComponent<UICanvas>() is not null) return null; // a canvas of its own, tested in its own order
        var children = obj.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], p, false);
            if (hit is not null) return hit;
        }
        var components = obj.ComponentList;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UIElement { Enabled: true, RaycastTarget: true } e && UILayout.RectOf(e).Contains(p)) return e;
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with every shown, enabled element of the screen's canvases in drawing order (bottom first); world canvases are left out.</summary>
    public void CollectDrawList(List<UIElement> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && !c.IsWorld) CollectNode(c.Object, into, true);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the shown, enabled elements of one canvas in drawing order (empty when the canvas is hidden).</summary>
    public static void CollectDrawList(UICanvas canvas, List<UIElement> into)
    {
        into.Clear();
        if (canvas.Object is not null && canvas.IsActiveAndEnabled) CollectNode(canvas.Object, into, true);
    }

    /// <summary>Fills <paramref name="into"/> with the shown world canvases, in drawing order.</summary>
    public void CollectWorldCanvases(List<UICanvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsWorld) into.Add(c);
        }
    }

    private static void CollectNode(SceneObject obj, List<UIElement> into, bool root)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        if (!root && obj.GetComponent<UICanvas>() is not null) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIElement { Enabled: true } e) into.Add(e);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) CollectNode(children[i], into, false);
    }
}
