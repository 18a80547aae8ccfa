using System.Numerics;
using Raylib_cs;

namespace Desktop.Raylib.Rendering.Sprites;

/// <summary>One textured, coloured quad in the world: corners a (top left), b (bottom left), c (bottom right), d (top right).</summary>
public struct Quad
{
    public Vector3 A, B, C, D;
    /// <summary>Texture rectangle: (u0, v0) at a, (u1, v1) at c.</summary>
    public Vector4 Uv;
    public uint Rgba;

    public readonly Vector3 Centre => (A + B + C + D) * 0.25f;
}

/// <summary>
/// This view's see-through quads (line ribbons, particles, billboards), sorted far to near before they are
/// drawn so their edges blend over what is behind them. Arrays grow and are reused; adding and sorting
/// allocate nothing once the scene has reached its size.
/// </summary>
public sealed class QuadBatch
{
    private Quad[] quads = new Quad[256];
    private float[] keys = new float[256];
    private int[] order = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref Quad Add()
    {
        if (Count == quads.Length)
        {
            Array.Resize(ref quads, Count * 2);
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref order, Count * 2);
        }
        return ref quads[Count++];
    }

    public void Add(in Quad quad) => Add() = quad;

    /// <summary>The i-th quad in drawing order (after <see cref="SortFarToNear"/>).</summary>
    public ref readonly Quad this[int i] => ref quads[order[i]];

    /// <summary>Orders the quads by the distance of their centres from the eye, farthest first.</summary>
    public void SortFarToNear(Vector3 eye)
    {
        for (int i = 0; i < Count; i++)
        {
            keys[i] = -Vector3.DistanceSquared(quads[i].Centre, eye);
            order[i] = i;
        }
        Array.Sort(keys, order, 0, Count);
    }

    /// <summary>Packs a colour as raylib's byte order (r, g, b, a from the low byte up).</summary>
    /// <summary>
    /// Sends the quads, in their order, as one batch from <paramref name="texture"/>: both faces, depth
    /// tested but not written, so see-through cards never hide what is drawn after them.
    /// </summary>
    public void Draw(uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 1f, 0f);
        for (int i = 0; i < Count; i++)
        {
            ref readonly var q = ref this[i];
            uint c = q.Rgba;
            Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.W); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(q.Uv.Z, q.Uv.W); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(q.Uv.Z, q.Uv.Y); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public static uint Pack(Engine.Color c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static byte Byte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)MathF.Round(v * 255f);
}
