using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A UI component that takes the pointer: the first one on the hit element's object, or on its nearest
/// ancestor that has one, gets the press, the drags while the pointer is held, and the release.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down on this handler (at a canvas point).</summary>
    void PointerDown(Vector2 canvasPoint);

    /// <summary>The pointer moved while held after going down on this handler.</summary>
    void PointerDrag(Vector2 canvasPoint);

    /// <summary>The pointer was released; <paramref name="overSelf"/> when it is still over this handler. True when it acted (a click).</summary>
    bool PointerUp(Vector2 canvasPoint, bool overSelf);

    /// <summary>The handler is hidden or destroyed while held: drop the press without acting.</summary>
    void PointerCancel();
}

/// <summary>What a click met: the top element under the point, the handler that took it, and whether it acted.</summary>
public readonly record struct UIClickResult(UIElement? Hit, IPointerHandler? Target, bool Acted);

/// <summary>
/// The pointer's one path into the UI, used alike by the desktop's mouse (after mapping window pixels to the
/// canvas with <see cref="UIScreen.WindowToCanvas"/>) and by tests. Every press is hit-tested
/// (<see cref="UISystem.HitTest"/>), so a covered button or one under a shown mask never gets it; a press on a
/// raycast target with no handler goes nowhere. The desktop calls these between ticks, which the game sees as
/// the input step of the next tick.
/// </summary>
public sealed class UIInput
{
    private readonly UISystem ui;
    private IPointerHandler? pressed;
    private UIButton? hovered;

    private UIInput(World world) => ui = UISystem.Of(world);

    public static UIInput Of(World world) => world.GetOrAddService(w => new UIInput(w));

    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown { get; private set; }
    /// <summary>The handler holding the pointer since the last press (a dragged slider or joystick, a pressed button).</summary>
    public IPointerHandler? Pressed => pressed;
    /// <summary>The button under the pointer, for drawing.</summary>
    public UIButton? Hovered => hovered;

    public void PointerMove(Vector2 canvasPoint)
    {
        PointerPosition = canvasPoint;
        UpdateHover(HandlerOf(ui.HitTest(canvasPoint)));
        if (IsPointerDown) pressed?.PointerDrag(canvasPoint);
    }

    public UIClickResult PointerDown(Vector2 canvasPoint)
    {
        if (IsPointerDown) PointerUp(PointerPosition);
        PointerPosition = canvasPoint;
        IsPointerDown = true;
        var hit = ui.HitTest(canvasPoint);
        var handler = HandlerOf(hit);
        UpdateHover(handler);
        pressed = handler;
        handler?.PointerDown(canvasPoint);
        return new UIClickResult(hit, handler, false);
    }

    public UIClickResult PointerUp(Vector2 canvasPoint)
    {
        PointerPosition = canvasPoint;
        var hit = ui.HitTest(canvasPoint);
        var over = HandlerOf(hit);
        UpdateHover(over);
        var target = pressed;
        pressed = null;
        IsPointerDown = false;
        bool acted = target is not null && target.PointerUp(canvasPoint, ReferenceEquals(over, target));
        return new UIClickResult(hit, target, acted);
    }

    /// <summary>A press and release at one canvas point, as a mouse click there.</summary>
    public UIClickResult Click(Vector2 canvasPoint)
    {
        PointerMove(canvasPoint);
        PointerDown(canvasPoint);
        return PointerUp(canvasPoint);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> steps to <paramref name="to"/>, and optionally release there.</summary>
    public UIClickResult Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        var down = PointerDown(from);
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        return release ? PointerUp(to) : down;
    }

    /// <summary>The handler for a hit element: its own object's, else the nearest ancestor's.</summary>
    public static IPointerHandler? HandlerOf(UIElement? hit)
    {
        if (hit is null) return null;
        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IPointerHandler h && list[i].IsActiveAndEnabled) return h;
            if (o.GetComponent<UICanvas>() is not null) break;
        }
        return null;
    }

    private void UpdateHover(IPointerHandler? handler)
    {
        var button = handler as UIButton;
        if (ReferenceEquals(button, hovered)) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = button;
        if (button is not null) button.IsHovered = true;
    }

    /// <summary>An element was hidden or destroyed: it no longer holds the pointer or the hover.</summary>
    internal void Forget(UIElement element)
    {
        if (ReferenceEquals(hovered, element)) { hovered.IsHovered = false; hovered = null; }
        if (ReferenceEquals(pressed, element))
        {
            var p = pressed;
            pressed = null;
            p.PointerCancel();
        }
    }
}
