using System.Numerics;

namespace Desktop.Raylib.Rendering.Sprites;

/// <summary>
/// Cards that face the camera. A facing card lies in the view plane (the camera's right and up axes), so
/// a row of them reads like a row of stickers on the screen. An upright card turns only about the world's
/// vertical axis: its up stays world up, its right is the camera's right laid flat.
/// </summary>
public static class Facing
{
    /// <summary>The card's right and up axes (unit length) for a camera with the given axes.</summary>
    public static (Vector3 Right, Vector3 Up) Axes(Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward, bool upright)
    {
        if (!upright) return (cameraRight, cameraUp);
        var flat = new Vector3(cameraRight.X, 0f, cameraRight.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Looking straight down with a rolled camera: take the right from the forward axis instead.
            flat = Vector3.Cross(Vector3.UnitY, new Vector3(cameraForward.X, 0f, cameraForward.Z));
            if (flat.LengthSquared() < 1e-8f) flat = Vector3.UnitX;
        }
        return (Vector3.Normalize(flat), Vector3.UnitY);
    }

    /// <summary>Fills a quad's corners: centre ± half the size along the axes, top left first, anticlockwise as seen.</summary>
    public static void Corners(ref Quad q, Vector3 centre, Vector2 size, Vector3 right, Vector3 up)
    {
        var r = right * (size.X * 0.5f);
        var u = up * (size.Y * 0.5f);
        q.A = centre - r + u;
        q.B = centre - r - u;
        q.C = centre + r - u;
        q.D = centre + r + u;
    }
}
