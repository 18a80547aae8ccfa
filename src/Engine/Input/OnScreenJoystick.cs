using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The on-screen stick. Its own rectangle is the area that takes the press; a drag moves the knob up to
/// <see cref="Radius"/> reference pixels from the centre (the area's centre, or the press point when
/// <see cref="Floating"/>), and the knob's offset over the radius is the stick's deflection. Releasing centres
/// it. While the joystick is hidden the game's joystick axes are zero, keys included (<see cref="InputState"/>).
/// </summary>
public sealed class OnScreenJoystick : UIElement, IPointerHandler
{
    public OnScreenJoystick()
    {
        RaycastTarget = true;
        Size = new Vector2(360, 360);
    }

    /// <summary>How far the knob travels, in reference pixels, for a full deflection.</summary>
    public float Radius = 120f;
    /// <summary>The stick centres on the press point instead of the area's centre.</summary>
    public bool Floating;
    /// <summary>The knob's picture, moved with the drag; anchor it at the centre of the joystick's rectangle.</summary>
    public UIElement? Knob;
    /// <summary>The ring drawn around the centre; moved to the press point when floating.</summary>
    public UIElement? Background;

    private Vector2 centre;

    /// <summary>The stick's deflection from the drag: x right, y up the screen, length at most 1.</summary>
    public Vector2 Axes { get; private set; }
    public bool IsDragging { get; private set; }

    protected internal override void OnSwitchOn() => InputState.Of(World).Add(this);

    protected internal override void OnSwitchOff()
    {
        Release();
        InputState.Of(World).Remove(this);
        base.OnSwitchOff();
    }

    void IPointerHandler.PointerDown(Vector2 canvasPoint)
    {
        if (!IsActiveAndEnabled) return;
        IsDragging = true;
        centre = Floating ? canvasPoint : Rect.Center;
        if (Background is not null) Background.Position = Floating ? centre - Rect.Center : Vector2.Zero;
        DragTo(canvasPoint);
    }

    void IPointerHandler.PointerDrag(Vector2 canvasPoint)
    {
        if (IsDragging) DragTo(canvasPoint);
    }

    bool IPointerHandler.PointerUp(Vector2 canvasPoint, bool overSelf)
    {
        Release();
        return false;
    }

    void IPointerHandler.PointerCancel() => Release();

    private void DragTo(Vector2 p)
    {
        var offset = p - centre;
        float r = Radius > 0 ? Radius : 1f;
        float len = offset.Length();
        if (len > r) offset *= r / len;
        Axes = new Vector2(offset.X / r, -offset.Y / r);
        if (Knob is not null) Knob.Position = offset + (centre - Rect.Center);
    }

    private void Release()
    {
        IsDragging = false;
        Axes = Vector2.Zero;
        if (Knob is not null) Knob.Position = Vector2.Zero;
        if (Background is not null) Background.Position = Vector2.Zero;
    }
}
