using System.Numerics;
using Engine.Animation;

namespace Engine.Rendering;

/// <summary>
/// The view volumes the renderer drew in its last frame, told by the renderer once per frame before it reads the
/// world: each view is the six planes of its camera's volume, taken from the view-projection matrix (row vectors,
/// clip space from -w to w on every axis) and scaled to metres, so a point can be tested against a volume grown by
/// a margin. What only shows in a picture (the posing of characters) is skipped out of every view; a world that
/// was never told of a view (a headless host, the tests) has every character posed. Nothing allocates once the
/// planes have grown to the views of a frame.
/// </summary>
public sealed class DrawnViews
{
    private const int Planes = 6;
    private readonly World world;
    private Vector4[] planes = new Vector4[Planes * 4];
    private int count;

    private DrawnViews(World world) => this.world = world;

    public static DrawnViews Of(World world) => world.GetOrAddService(static w => new DrawnViews(w));

    /// <summary>The frames told so far; 0 while no renderer has told of one.</summary>
    public long Frame { get; private set; }

    /// <summary>True once a renderer has told of a frame (with or without views in it).</summary>
    public bool Reported => Frame > 0;

    /// <summary>Views drawn in the last frame.</summary>
    public int Count => count;

    /// <summary>Starts the views of a new frame; the last frame's are forgotten.</summary>
    public void BeginFrame()
    {
        Frame++;
        count = 0;
    }

    /// <summary>A view of this frame, from its camera's view-projection matrix (row vectors, clip space -w..w).</summary>
    public void Add(in Matrix4x4 viewProjection)
    {
        if (!Reported) BeginFrame();
        if ((count + 1) * Planes > planes.Length) Array.Resize(ref planes, planes.Length * 2);
        var view = planes.AsSpan(count * Planes, Planes);
        ClipPlanes(viewProjection, view);
        for (int i = 0; i < Planes; i++) view[i] = Metres(view[i]);
        count++;
    }

    /// <summary>
    /// The six planes of a view volume (left, right, bottom, top, near, far) from its view-projection matrix (row
    /// vectors, clip space -w..w), unscaled: a point is inside a plane where its dot product with it is not negative.
    /// </summary>
    public static void ClipPlanes(in Matrix4x4 viewProjection, Span<Vector4> six)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        six[0] = c4 + c1; six[1] = c4 - c1; six[2] = c4 + c2; six[3] = c4 - c2; six[4] = c4 + c3; six[5] = c4 - c3;
    }

    /// <summary>
    /// Ends the frame's views: the characters that were left unposed and are now in or near a view are posed
    /// before the renderer reads the world, so a camera cut or a picture camera switched on shows them posed.
    /// Returns how many were posed.
    /// </summary>
    public int EndFrame() => world.GetService<AnimationSystem>() is { } a ? a.PoseComingIntoView(world, this) : 0;

    /// <summary>
    /// True when <paramref name="point"/> lies within <paramref name="margin"/> metres of a view drawn in the last
    /// frame (the test is a little generous near a volume's edges and corners, never short); always true while no
    /// frame was told.
    /// </summary>
    public bool Near(Vector3 point, float margin)
    {
        if (!Reported) return true;
        var p = new Vector4(point, 1f);
        for (int v = 0, b = 0; v < count; v++, b += Planes)
        {
            if (Vector4.Dot(planes[b], p) >= -margin && Vector4.Dot(planes[b + 1], p) >= -margin &&
                Vector4.Dot(planes[b + 2], p) >= -margin && Vector4.Dot(planes[b + 3], p) >= -margin &&
                Vector4.Dot(planes[b + 4], p) >= -margin && Vector4.Dot(planes[b + 5], p) >= -margin)
                return true;
        }
        return false;
    }

    /// <summary>Forgets every view and frame: the world poses every character again, as when none was ever told.</summary>
    public void Forget()
    {
        Frame = 0;
        count = 0;
    }

    /// <summary>The plane with a unit normal, so its value at a point is the distance in metres (a degenerate one keeps everything inside).</summary>
    private static Vector4 Metres(Vector4 plane)
    {
        float n = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
        if (!(n > 1e-12f) || !float.IsFinite(n) || !float.IsFinite(plane.W)) return new Vector4(0f, 0f, 0f, 1f);
        return plane / n;
    }
}
