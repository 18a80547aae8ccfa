using System.Numerics;
using Desktop.Raylib.Rendering.Sprites;
using Engine;
using Engine.UI;

namespace Desktop.Raylib.Rendering.WorldCanvases;

/// <summary>
/// Where a world canvas's card lies for one camera: centred on its object, its right and top edges along the
/// axes <see cref="UICanvas"/> describes (standing in the object's X-Y plane or lying in its X-Z plane, or
/// turned towards the camera), sized by the canvas's world size times the object's scale.
/// </summary>
public static class WorldCanvasQuad
{
    /// <summary>
    /// Fills the card's corners: a the canvas's top left, b bottom left, c bottom right, d top right. False when
    /// the card has no area (a zero size or scale, or a value that is not a number).
    /// </summary>
    public static bool Corners(ref Quad q, Vector3 position, Quaternion rotation, Vector3 scale, Vector2 worldSize,
        bool lieFlat, WorldCanvasFacing facing, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward)
    {
        var (right, top) = Axes(rotation, lieFlat, facing, cameraRight, cameraUp, cameraForward);
        float sx = scale.X, sy = lieFlat ? scale.Z : scale.Y;
        if (facing != WorldCanvasFacing.Transform) { sx = MathF.Abs(sx); sy = MathF.Abs(sy); }
        var r = right * (worldSize.X * sx * 0.5f);
        var u = top * (worldSize.Y * sy * 0.5f);
        if (!(r.LengthSquared() > 0f) || !(u.LengthSquared() > 0f) || !float.IsFinite(position.X + position.Y + position.Z)) return false;
        q.A = position - r + u;
        q.B = position - r - u;
        q.C = position + r - u;
        q.D = position + r + u;
        return true;
    }

    /// <summary>The card's right and top directions (unit length).</summary>
    public static (Vector3 Right, Vector3 Top) Axes(Quaternion rotation, bool lieFlat, WorldCanvasFacing facing,
        Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward)
    {
        var objRight = Vector3.Transform(Vector3.UnitX, rotation);
        var objUp = Vector3.Transform(Vector3.UnitY, rotation);
        var objForward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (facing == WorldCanvasFacing.Transform) return (objRight, lieFlat ? objForward : objUp);
        if (lieFlat)
        {
            // Face-up on the object's plane, turned so its top points away from the camera.
            var top = Flatten(cameraForward, objUp) ?? Flatten(cameraUp, objUp) ?? objForward;
            return (Vector3.Cross(objUp, top), top);
        }
        if (facing == WorldCanvasFacing.Camera) return (cameraRight, cameraUp);
        // Standing on the object's up axis, its front turned to the camera.
        var right = Flatten(cameraRight, objUp) ?? Flatten(Vector3.Cross(objUp, cameraForward), objUp) ?? objRight;
        return (right, objUp);
    }

    /// <summary>The part of <paramref name="v"/> across <paramref name="normal"/>, unit length, or null when nothing is left.</summary>
    private static Vector3? Flatten(Vector3 v, Vector3 normal)
    {
        var flat = v - normal * Vector3.Dot(v, normal);
        return flat.LengthSquared() < 1e-8f ? null : Vector3.Normalize(flat);
    }
}
