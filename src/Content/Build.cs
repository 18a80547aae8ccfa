using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content;

/// <summary>Small helpers the scene builders share: shapes, markers and UI placement.</summary>
internal static class Build
{
    /// <summary>An object drawn as one primitive, at a local position under its parent.</summary>
    public static ShapeRenderer Shape(World world, string name, PrimitiveKind kind, Vector3 position, Vector3 size, Color color, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        return s;
    }

    /// <summary>A flat slab lying on the ground (its top at <paramref name="top"/>), for lawns, paths and pads.</summary>
    public static ShapeRenderer Slab(World world, string name, float x, float z, float sizeX, float sizeZ, float top, Color color, SceneObject? parent = null, float yaw = 0f)
    {
        const float thickness = 0.1f;
        var s = Shape(world, name, PrimitiveKind.Box, new Vector3(x, top - thickness / 2, z), new Vector3(sizeX, thickness, sizeZ), color, parent);
        if (yaw != 0f) s.Object.Transform.LocalRotation = MathUtil.Yaw(yaw);
        return s;
    }

    /// <summary>An empty object marking a place later features fill (a booth's stand, a pad, a cash pile).</summary>
    public static SceneObject Marker(World world, string name, Vector3 position, float yaw = 0f, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (yaw != 0f) o.Transform.LocalRotation = MathUtil.Yaw(yaw);
        return o;
    }

    public static T Ui<T>(World world, string name, SceneObject parent) where T : UIElement, new() =>
        world.CreateObject(name, parent).AddComponent<T>();
}
