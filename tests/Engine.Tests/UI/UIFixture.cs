/*
 * Builds the canvases, elements, masks and buttons that the UI tests put in their scenes. Canvas
 * returns the scene object to use as a parent, while the other helpers return the component they
 * added beneath one.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI fixture scenes.</summary>
internal static class UIFixture
{
    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<UICanvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// Creates the object under its parent, then places it; the offset is measured from the anchor
    /// point of the parent, with Y downwards.
    /// </summary>
    public static T Add<T>(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : UIElement, new()
    {
        var o = world.CreateObject(name, parent);
        var e = o.AddComponent<T>();
        e.Place(anchor, position, size);
        return e;
    }

    /// <summary>A full-screen input mask: a stretched image that takes every click.</summary>
    public static UIImage Mask(World world, SceneObject parent, string name = "MaskImage")
    {
        var o = world.CreateObject(name, parent);
        var img = o.AddComponent<UIImage>();
        img.Stretch();
        img.RaycastTarget = true;
        // Nearly transparent black; the raycast flag, not the colour, marks it as a click target.
        img.Color = new Color(0, 0, 0, 0.01f);
        return img;
    }

    /// <summary>A button at the canvas centre that counts its clicks.</summary>
    public static UIButton CountingButton(World world, SceneObject parent, string name, List<string> log,
        Vector2? position = null, Vector2? size = null)
    {
        var b = Add<UIButton>(world, parent, name, UIAnchor.Center, position ?? Vector2.Zero, size ?? new Vector2(300, 120));
        b.OnClick.Bind(() => log.Add(name));
        return b;
    }
}
