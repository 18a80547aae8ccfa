using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// This frame's shapes. <see cref="StaticBatcher"/> follows the world's drawn registry, keeps what never moves
/// in batches per cell of the ground, and everything else (and the cells in view) is drawn with one
/// instanced draw per primitive kind and level of detail (opaque and see-through apart). Each view culls:
/// a shape or cell whose bounds lie outside the camera's view volume is not drawn. A shape that covers fewer
/// than <see cref="DetailPixels"/> pixels from the view uses the coarse mesh: a software GL driver shades
/// vertices on one thread, so vertex count is what a crowded park costs. Arrays grow and are reused:
/// nothing is allocated per frame once the scene has reached its size.
/// </summary>
public sealed class ShapeBatches
{
    private readonly Batch[] opaque = new Batch[PrimitiveMeshes.SlotCount];
    private readonly Batch[] clear = new Batch[PrimitiveMeshes.SlotCount];

    public ShapeBatches()
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i] = new Batch(); clear[i] = new Batch(); }
    }

    public StaticBatcher Static { get; } = new();

    /// <summary>Instances drawn one by one in the last view.</summary>
    public int Count { get; private set; }
    /// <summary>Shapes drawn through the static batches in the last view.</summary>
    public int StaticCount { get; private set; }
    /// <summary>Vertices sent to the GPU in the last view (instanced and merged).</summary>
    public long VerticesDrawn { get; private set; }
    /// <summary>Instances in see-through batches in the last view.</summary>
    public int SeeThroughCount { get; private set; }
    /// <summary>Shapes the world shows this frame, in view or not.</summary>
    public int Collected => Static.DrawnCount;

    /// <summary>Where detail is judged from when no view is given (the last drawn game view, or the main camera before the first frame).</summary>
    public (Vector3 Position, float PixelsPerMetre)? Eye { get; set; }

    /// <summary>On-screen size (pixels) below which a shape is drawn with its coarse mesh.</summary>
    public float DetailPixels { get; set; } = 40f;

    /// <summary>The level of detail for a shape's world matrix, judged from <see cref="Eye"/>.</summary>
    public int LevelOf(in Matrix4x4 world) => Eye is { } eye ? LevelOf(world, eye.Position, eye.PixelsPerMetre) : 0;

    private int LevelOf(in Matrix4x4 world, Vector3 eye, float pixelsPerMetre)
    {
        return LevelOf(world.Translation, StaticBatcher.SizeOf(world), eye, pixelsPerMetre);
    }

    private int LevelOf(Vector3 centre, float scale, Vector3 eye, float pixelsPerMetre) =>
        scale * pixelsPerMetre < DetailPixels * MathF.Max(Vector3.Distance(centre, eye), 0.01f) ? 1 : 0;

    /// <summary>Takes in the world's changed shapes (see <see cref="StaticBatcher.Sync"/>).</summary>
    public void Sync(Engine.World world) => Static.Sync(world);

    /// <summary>Sorts this frame's loose shapes into batches for one view: culled, and at the level of detail the view sees.</summary>
    public void Prepare(in ViewCamera view)
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i].Clear(); clear[i].Clear(); }
        Count = 0;
        StaticCount = 0;
        var frustum = Frustum.Of(view);
        // Static cells in view join the batches whole: a block copy per kind, so the draw calls stay one per
        // kind and level (a software GL driver pays dearly for each call).
        var cells = Static.Cells;
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (cell.Members.Count == 0 || (view.CullingMask & (1u << cell.Layer)) == 0) continue;
            if (!frustum.Intersects((cell.Min + cell.Max) * 0.5f, (cell.Max - cell.Min) * 0.5f)) continue;
            for (int k = 0; k < cell.Counts.Length; k++)
            {
                int n = cell.Counts[k];
                if (n == 0) continue;
                int fine = cell.FineCount(k, view.Position, view.PixelsPerMetre, DetailPixels);
                if (fine > 0) opaque[PrimitiveMeshes.Slot(k, 0)].AddRange(cell.Instances[k], 0, fine);
                if (fine < n) opaque[PrimitiveMeshes.Slot(k, 1)].AddRange(cell.Instances[k], fine, n - fine);
            }
            StaticCount += cell.Members.Count;
        }
        var loose = Static.Loose;
        for (int n = 0; n < loose.Length; n++)
        {
            ref var e = ref Static[loose[n]];
            if ((view.CullingMask & (1u << e.Layer)) == 0 || !frustum.Intersects(e.Centre, e.Extents)) continue;
            int kind = (int)e.Kind;
            if ((uint)kind >= (uint)PrimitiveMeshes.KindCount) kind = 0;
            int level = StaticBatcher.HasCoarse((PrimitiveKind)kind) ? LevelOf(e.Centre, e.Scale, view.Position, view.PixelsPerMetre) : 0;
            int slot = PrimitiveMeshes.Slot(kind, level);
            (e.SeeThrough ? clear[slot] : opaque[slot]).Add(e.Packed);
            Count++;
        }
    }

    /// <summary>Instances of a kind at a level of detail in the last view's batches (opaque and see-through).</summary>
    public int InstancesIn(PrimitiveKind kind, int level)
    {
        int slot = PrimitiveMeshes.Slot((int)kind, level);
        return opaque[slot].Count + clear[slot].Count;
    }

    /// <summary>The packed instances of a kind and level in the last view's opaque batch.</summary>
    public ReadOnlySpan<Matrix4x4> OpaqueInstances(PrimitiveKind kind, int level)
    {
        var b = opaque[PrimitiveMeshes.Slot((int)kind, level)];
        return b.Matrices.AsSpan(0, b.Count);
    }

    /// <summary>Adds an instance already packed (the character poser, tests).</summary>
    public void AddPacked(PrimitiveKind kind, int level, in Matrix4x4 packed, bool seeThrough)
    {
        int slot = PrimitiveMeshes.Slot((int)kind, Math.Clamp(level, 0, MeshData.LevelCount - 1));
        (seeThrough ? clear[slot] : opaque[slot]).Add(packed);
        Count++;
    }

    /// <summary>Draws the batches of <see cref="Prepare"/>.</summary>
    public void Draw(in ViewCamera view, PrimitiveMeshes meshes, Material material)
    {
        VerticesDrawn = 0;
        for (int k = 0; k < opaque.Length; k++) Draw(opaque[k], meshes[k], material);
        bool any = false;
        SeeThroughCount = 0;
        for (int k = 0; k < clear.Length; k++) { any |= clear[k].Count > 0; SeeThroughCount += clear[k].Count; }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int k = 0; k < clear.Length; k++) Draw(clear[k], meshes[k], material);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void Draw(Batch batch, Mesh mesh, Material material)
    {
        if (batch.Count == 0) return;
        VerticesDrawn += (long)batch.Count * mesh.VertexCount;
        Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, batch.Matrices, batch.Count);
    }

    private sealed class Batch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }

        public void AddRange(Matrix4x4[] source, int start, int n)
        {
            if (Count + n > Matrices.Length) Array.Resize(ref Matrices, Math.Max(Matrices.Length * 2, Count + n));
            Array.Copy(source, start, Matrices, Count, n);
            Count += n;
        }
    }
}
