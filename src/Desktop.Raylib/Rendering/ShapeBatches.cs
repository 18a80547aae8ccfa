using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// This frame's shapes. <see cref="StaticBatcher"/> follows the world's drawn registry, keeps what never moves
/// in batches per cell of the ground, and everything else (and the cells in view) is drawn with one
/// instanced draw per primitive kind and level of detail (opaque and see-through apart), the pieces of the
/// sets of copies (<see cref="CopiesRecords"/>) with them as loose shapes of their own. Each view culls:
/// a shape or cell whose bounds lie outside the camera's view volume is not drawn. A shape that covers fewer
/// than <see cref="DetailPixels"/> pixels from the view uses the coarse mesh: a software GL driver shades
/// vertices on one thread, so vertex count is what a crowded park costs. Arrays grow and are reused:
/// nothing is allocated per frame once the scene has reached its size.
/// <para>Order: the static cells nearest the camera go first, so nearer shapes reach the depth buffer before
/// what they hide; the ground (<see cref="StaticBatcher.IsGround"/>) goes after every other opaque shape, its
/// highest layers first; blending is off for all of them. See-through shapes come last.</para>
/// </summary>
public sealed class ShapeBatches
{
    private readonly Batch[] opaque = new Batch[PrimitiveMeshes.SlotCount];
    private readonly Batch[] clear = new Batch[PrimitiveMeshes.SlotCount];
    private readonly Batch[] ground = new Batch[PrimitiveMeshes.KindCount];
    private int[] cellOrder = new int[64];
    private float[] cellDistance = new float[64];

    public ShapeBatches()
    {
        for (int i = 0; i < opaque.Length; i++) { opaque[i] = new Batch(); clear[i] = new Batch(); }
        for (int i = 0; i < ground.Length; i++) ground[i] = new Batch();
    }

    /// <summary>Draw the ground after the rest, highest first (on by default; the benchmark weighs it against drawing it with the other boxes).</summary>
    public bool GroundLast { get; set; } = true;

    /// <summary>Cull shape by shape in the cells the view's edge cuts through (on by default; for the benchmark's comparison).</summary>
    public bool CullInCells { get; set; } = true;

    public StaticBatcher Static { get; } = new();

    /// <summary>The sets of copies drawn this frame (see <see cref="ShapeCopies"/>), gathered by <see cref="FrameScene"/>.</summary>
    public CopiesRecords Copies { get; } = new();

    /// <summary>Instances drawn one by one in the last view.</summary>
    public int Count { get; private set; }
    /// <summary>Shapes drawn through the static batches in the last view.</summary>
    public int StaticCount { get; private set; }
    /// <summary>Vertices sent to the GPU in the last view (instanced and merged).</summary>
    public long VerticesDrawn { get; private set; }
    /// <summary>Instanced draws made in the last view, and the most instances in one of them.</summary>
    public int BatchesDrawn { get; private set; }
    public int LargestBatch { get; private set; }
    /// <summary>Instances in see-through batches in the last view.</summary>
    public int SeeThroughCount { get; private set; }
    /// <summary>Shapes the world shows this frame, in view or not.</summary>
    public int Collected => Static.DrawnCount + Copies.ShapeCount;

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
        for (int i = 0; i < ground.Length; i++) ground[i].Clear();
        Count = 0;
        StaticCount = 0;
        var frustum = Frustum.Of(view);
        // Static cells in view join the batches whole: a block copy per kind, so the draw calls stay one per
        // kind and level (a software GL driver pays dearly for each call). Nearest cell first.
        var cells = Static.Cells;
        int inView = 0;
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (cell.Members.Count == 0 || (view.CullingMask & (1u << cell.Layer)) == 0) continue;
            if (!frustum.Intersects((cell.Min + cell.Max) * 0.5f, (cell.Max - cell.Min) * 0.5f)) continue;
            if (inView == cellOrder.Length) { Array.Resize(ref cellOrder, inView * 2); Array.Resize(ref cellDistance, inView * 2); }
            cellOrder[inView] = c;
            cellDistance[inView++] = Vector3.DistanceSquared(Vector3.Clamp(view.Position, cell.Min, cell.Max), view.Position);
        }
        Array.Sort(cellDistance, cellOrder, 0, inView);
        for (int o = 0; o < inView; o++)
        {
            var cell = cells[cellOrder[o]];
            // A cell the view's edge cuts through is culled shape by shape (about a third of such cells' shapes lie outside).
            bool whole = !CullInCells || frustum.Contains((cell.Min + cell.Max) * 0.5f, (cell.Max - cell.Min) * 0.5f);
            for (int k = 0; k < cell.GroundCounts.Length; k++)
            {
                int g = cell.GroundCounts[k];
                if (g == 0) continue;
                if (GroundLast) ground[k].AddRange(cell.Ground[k], cell.GroundTops[k], 0, g);
                else opaque[PrimitiveMeshes.Slot(k, 0)].AddRange(cell.Ground[k], 0, g);
            }
            for (int k = 0; k < cell.Counts.Length; k++)
            {
                int n = cell.Counts[k];
                if (n == 0) continue;
                int fine = cell.FineCount(k, view.Position, view.PixelsPerMetre, DetailPixels);
                if (!whole)
                {
                    AddInView(cell, k, 0, fine, opaque[PrimitiveMeshes.Slot(k, 0)], frustum);
                    AddInView(cell, k, fine, n, opaque[PrimitiveMeshes.Slot(k, 1)], frustum);
                    continue;
                }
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
            if (e.Ground && !e.SeeThrough && GroundLast) ground[kind].Add(e.Packed, e.Centre.Y + e.Extents.Y);
            else (e.SeeThrough ? clear[slot] : opaque[slot]).Add(e.Packed);
            Count++;
        }
        // A set of copies is culled whole (a piece of one in view outside it puts nothing on the screen); each
        // piece goes to its batch as a loose shape of its own would.
        for (int d = 0; d < Copies.DrawnCount; d++)
        {
            var set = Copies.DrawnAt(d);
            if (set.Count == 0 || (view.CullingMask & (1u << set.Layer)) == 0 || !frustum.Intersects(set.Centre, set.Extents)) continue;
            AddCopies(set, view);
        }
        // Highest first: each cell's pieces came sorted, the cells and the loose ones are merged here.
        for (int k = 0; k < ground.Length; k++) ground[k].SortByKeyDescending();
    }

    private void AddCopies(CopiesRecords.Record set, in ViewCamera view)
    {
        var packed = set.Packed;
        for (int i = 0; i < set.Count; i++)
        {
            var kind = set.KindOf(i);
            int k = (uint)kind < (uint)PrimitiveMeshes.KindCount ? (int)kind : 0;
            bool seeThrough = set.IsSeeThrough(i);
            int level = 0;
            if (set.HasCoarse && StaticBatcher.HasCoarse(kind))
            {
                var world = CopiesRecords.Unpacked(packed[i]);
                level = LevelOf(world.Translation, StaticBatcher.SizeOf(world), view.Position, view.PixelsPerMetre);
            }
            else if (set.AnyGround && !seeThrough && GroundLast)
            {
                var (centre, extents) = ShapeBounds.Of(kind, CopiesRecords.Unpacked(packed[i]));
                if (StaticBatcher.IsGround(kind, extents))
                {
                    ground[k].Add(packed[i], centre.Y + extents.Y);
                    continue;
                }
            }
            int slot = PrimitiveMeshes.Slot(k, level);
            (seeThrough ? clear[slot] : opaque[slot]).Add(packed[i]);
        }
        Count += set.Count;
    }

    private static void AddInView(StaticBatcher.Cell cell, int kind, int from, int to, Batch batch, in Frustum frustum)
    {
        var instances = cell.Instances[kind];
        var centres = cell.Centres[kind];
        var extents = cell.Extents[kind];
        for (int i = from; i < to; i++)
            if (frustum.Intersects(centres[i], extents[i])) batch.Add(instances[i]);
    }

    /// <summary>Instances of a kind at a level of detail in the last view's batches (opaque and see-through).</summary>
    public int InstancesIn(PrimitiveKind kind, int level)
    {
        int slot = PrimitiveMeshes.Slot((int)kind, level);
        return opaque[slot].Count + clear[slot].Count + (level == 0 ? ground[(int)kind].Count : 0);
    }

    /// <summary>Instances a kind at a level of detail has room for in the batches before they grow (opaque, see-through and ground).</summary>
    public int RoomIn(PrimitiveKind kind, int level)
    {
        int slot = PrimitiveMeshes.Slot((int)kind, level);
        return opaque[slot].Matrices.Length + clear[slot].Matrices.Length + (level == 0 ? ground[(int)kind].Matrices.Length : 0);
    }

    /// <summary>The packed ground instances of a kind in the last view, in drawing order (see <see cref="StaticBatcher.IsGround"/>).</summary>
    public ReadOnlySpan<Matrix4x4> GroundInstances(PrimitiveKind kind)
    {
        var b = ground[(int)kind];
        return b.Matrices.AsSpan(0, b.Count);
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
        BatchesDrawn = 0;
        LargestBatch = 0;
        // Opaque shapes replace what is behind them: with blending on, the rasteriser would read the colour
        // under every fragment and mix it back in for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int k = 0; k < opaque.Length; k++) Draw(opaque[k], meshes[k], material);
        for (int k = 0; k < ground.Length; k++) Draw(ground[k], meshes[PrimitiveMeshes.Slot(k, 0)], material);
        Rlgl.EnableColorBlend();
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
        BatchesDrawn++;
        LargestBatch = Math.Max(LargestBatch, batch.Count);
        Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, batch.Matrices, batch.Count);
    }

    private sealed class Batch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        /// <summary>A sort key per instance (the ground's tops), kept only by the keyed adds.</summary>
        public float[] Keys = new float[64];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }

        public void Add(in Matrix4x4 m, float key)
        {
            if (Count == Keys.Length) Array.Resize(ref Keys, Count * 2);
            Keys[Count] = -key;
            Add(m);
        }

        public void AddRange(Matrix4x4[] source, float[] keys, int start, int n)
        {
            if (Count + n > Keys.Length) Array.Resize(ref Keys, Math.Max(Keys.Length * 2, Count + n));
            for (int i = 0; i < n; i++) Keys[Count + i] = -keys[start + i];
            AddRange(source, start, n);
        }

        /// <summary>Orders keyed instances by key, largest first (keys are stored negated, so the default order does it).</summary>
        public void SortByKeyDescending()
        {
            if (Count > 1) Array.Sort(Keys, Matrices, 0, Count);
        }

        public void AddRange(Matrix4x4[] source, int start, int n)
        {
            if (Count + n > Matrices.Length) Array.Resize(ref Matrices, Math.Max(Matrices.Length * 2, Count + n));
            Array.Copy(source, start, Matrices, Count, n);
            Count += n;
        }
    }
}
