using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// This frame's shapes grouped by primitive kind and level of detail (opaque and see-through apart), as
/// packed instance matrices ready for one instanced draw per group. A shape that covers fewer than
/// <see cref="DetailPixels"/> pixels from <see cref="Eye"/> (the last drawn game view) uses the coarse mesh: a
/// software GL driver shades vertices on one thread, so vertex count is what a crowded park costs.
/// Arrays grow and are reused: nothing is allocated per frame once the scene has reached its size.
/// </summary>
public sealed class ShapeBatches
{
    private readonly Batch[] opaque = new Batch[PrimitiveMeshes.SlotCount];
    private readonly Batch[] clear = new Batch[PrimitiveMeshes.SlotCount];
    private Matrix4x4[] scratch = new Matrix4x4[64];

    public ShapeBatches()
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i] = new Batch(); clear[i] = new Batch(); }
    }

    /// <summary>Instances drawn one by one this frame.</summary>
    public int Count { get; private set; }
    /// <summary>Shapes drawn through the static batches this frame.</summary>
    public int StaticCount { get; private set; }
    /// <summary>Shapes offered this frame, drawn or not.</summary>
    public int Collected { get; private set; }

    /// <summary>Where detail is judged from: the game camera's position, and its pixels per metre at one metre away.</summary>
    public (Vector3 Position, float PixelsPerMetre)? Eye { get; set; }

    /// <summary>On-screen size (pixels) below which a shape is drawn with its coarse mesh.</summary>
    public float DetailPixels { get; set; } = 40f;

    /// <summary>The level of detail for a shape's world matrix.</summary>
    public int LevelOf(in Matrix4x4 world)
    {
        if (Eye is not { } eye) return 0;
        float size = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        float distance = Vector3.Distance(world.Translation, eye.Position);
        return size * eye.PixelsPerMetre < DetailPixels * MathF.Max(distance, 0.01f) ? 1 : 0;
    }

    public void Clear()
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i].Clear(); clear[i].Clear(); }
        Count = 0;
        Collected = 0;
        StaticCount = 0;
    }

    public void Add(ShapeRenderer shape)
    {
        int kind = (int)shape.Kind;
        if ((uint)kind >= (uint)opaque.Length) kind = 0;
        var world = shape.ShapeToWorld;
        int slot = PrimitiveMeshes.Slot(kind, LevelOf(world));
        var batch = shape.Color.A < 0.999f ? clear[slot] : opaque[slot];
        batch.Add(InstancePacking.Pack(world, shape.Color, shape.Emission, shape.Unlit), shape.Object.Layer);
        Count++;
        Collected++;
    }

    /// <summary>Adds an instance already packed (the benchmark's reference scene, the character poser).</summary>
    public void AddPacked(PrimitiveKind kind, int level, in Matrix4x4 packed, int layer, bool seeThrough)
    {
        int slot = PrimitiveMeshes.Slot((int)kind, Math.Clamp(level, 0, MeshData.LevelCount - 1));
        var batch = seeThrough ? clear[slot] : opaque[slot];
        batch.Add(packed, layer);
        Count++;
    }

    public void Draw(PrimitiveMeshes meshes, Material material, uint cullingMask)
    {
        for (int k = 0; k < opaque.Length; k++) Draw(opaque[k], meshes[k], material, cullingMask);
        bool any = false;
        for (int k = 0; k < clear.Length; k++) any |= clear[k].Count > 0;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int k = 0; k < clear.Length; k++) Draw(clear[k], meshes[k], material, cullingMask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void Draw(Batch batch, Mesh mesh, Material material, uint mask)
    {
        if (batch.Count == 0) return;
        if ((batch.Layers & ~mask) == 0)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, batch.Matrices, batch.Count);
            return;
        }
        int n = 0;
        if (scratch.Length < batch.Count) scratch = new Matrix4x4[batch.Matrices.Length];
        for (int i = 0; i < batch.Count; i++)
            if ((mask & (1u << batch.LayerOf[i])) != 0) scratch[n++] = batch.Matrices[i];
        if (n > 0) Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, scratch, n);
    }

    private sealed class Batch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public byte[] LayerOf = new byte[64];
        public int Count;
        public uint Layers;

        public void Clear() { Count = 0; Layers = 0; }

        public void Add(in Matrix4x4 m, int layer)
        {
            if (Count == Matrices.Length)
            {
                Array.Resize(ref Matrices, Count * 2);
                Array.Resize(ref LayerOf, Count * 2);
            }
            Matrices[Count] = m;
            LayerOf[Count] = (byte)layer;
            Layers |= 1u << layer;
            Count++;
        }
    }
}
