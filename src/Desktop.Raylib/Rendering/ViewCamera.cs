using System.Numerics;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// What one camera sees, as matrices for the GL pipeline. The engine's world is left-handed (+X right,
/// +Y up, +Z forward); GL is right-handed, so the view mirrors X and the 3D passes cull front faces.
/// Matrices are System.Numerics (row vectors); their memory is GL's column-major order.
/// </summary>
public readonly struct ViewCamera
{
    public ViewCamera(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float aspect, uint cullingMask, Engine.Color background, float pixelHeight = 720f)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        near = MathF.Max(near, 0.001f);
        far = MathF.Max(far, near + 0.01f);
        View = Matrix4x4.CreateLookAt(position, position + Forward, Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
        Projection = Perspective(fov, aspect <= 0 ? 1f : aspect, near, far);
        PixelsPerMetre = pixelHeight / (2f * MathF.Tan(fov / 2f));
        CullingMask = cullingMask;
        Background = background;
        Near = near;
        Far = far;
    }

    public static ViewCamera Of(Camera camera, float aspect, float pixelHeight = 720f) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Near, camera.Far, aspect, camera.CullingMask, camera.Background, pixelHeight);

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Up { get; }
    public Vector3 Right { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    /// <summary>How many pixels tall a one metre object one metre away appears.</summary>
    public float PixelsPerMetre { get; }
    public uint CullingMask { get; }
    public Engine.Color Background { get; }
    public float Near { get; }
    public float Far { get; }

    /// <summary>GL's perspective matrix (depth -1..1), written for row vectors.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Where a world point lands in the window (pixels from the top left), or null behind the camera.</summary>
    public Vector2? ToScreen(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        if (clip.W <= 1e-5f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
    }
}
