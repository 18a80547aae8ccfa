using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// This frame's shapes grouped by primitive kind (opaque and see-through apart), as packed instance
/// matrices ready for one instanced draw per kind. Arrays grow and are reused: nothing is allocated per
/// frame once the scene has reached its size.
/// </summary>
public sealed class ShapeBatches
{
    private readonly Batch[] opaque = new Batch[PrimitiveMeshes.KindCount];
    private readonly Batch[] clear = new Batch[PrimitiveMeshes.KindCount];
    private Matrix4x4[] scratch = new Matrix4x4[64];

    public ShapeBatches()
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i] = new Batch(); clear[i] = new Batch(); }
    }

    public int Count { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i].Clear(); clear[i].Clear(); }
        Count = 0;
    }

    public void Add(ShapeRenderer shape)
    {
        int kind = (int)shape.Kind;
        if ((uint)kind >= (uint)opaque.Length) kind = 0;
        var world = shape.ShapeToWorld;
        var batch = shape.Color.A < 0.999f ? clear[kind] : opaque[kind];
        batch.Add(InstancePacking.Pack(world, shape.Color, shape.Emission, shape.Unlit), shape.Object.Layer);
        Count++;
    }

    /// <summary>Adds an instance already packed (the benchmark's reference scene, the character poser).</summary>
    public void AddPacked(PrimitiveKind kind, in Matrix4x4 packed, int layer, bool seeThrough)
    {
        var batch = seeThrough ? clear[(int)kind] : opaque[(int)kind];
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
