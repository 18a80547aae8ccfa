using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Engine;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Remembers every shape the world's drawn registry holds, frame to frame, and gathers what never moves into
/// static batches, one per cell of the ground: the packed instances of the cell's shapes, per primitive kind,
/// built once and drawn as they are while the cell is in view (culled and given a level of detail per cell).
/// Only the shapes the registry lists as changed (joined, left, moved, edited) are looked at in a frame: a
/// still shape costs nothing. A shape joins a batch when it was there at the scene's start, has not changed
/// for <see cref="StableFrames"/> frames and is opaque. A shape in a batch that changes, hides or is
/// destroyed leaves its cell (the cell is rebuilt without it) and never joins again: from then on it is drawn
/// one by one. Pure data, no GL.
/// <para>Why instances and not merged vertex buffers: on the software GL driver the merged meshes of the
/// same shapes measured several times slower per vertex than instanced draws of the unit meshes.</para>
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Frames a shape must stay unchanged before it is merged.</summary>
    public const int StableFrames = 5;
    /// <summary>Frames after a scene's start during which new shapes may still be merged (what the scene built).</summary>
    public const int JoinWindow = 120;
    /// <summary>Side of a cell of the ground, in metres.</summary>
    public const float CellSize = 8f;
    /// <summary>Frames between looks for hidden shapes destroyed while hidden (their records are forgotten).</summary>
    private const int SweepFrames = 64;

    public struct Entry
    {
        public ShapeRenderer? Owner;
        /// <summary>The transform and the colours as the shader reads them (see <see cref="InstancePacking"/>).</summary>
        public Matrix4x4 Packed;
        public Vector3 Centre, Extents;
        /// <summary>The largest axis of the shape's transform (<see cref="SizeOf"/>).</summary>
        public float Scale;
        public PrimitiveKind Kind;
        public int Layer;
        public bool SeeThrough;
        /// <summary>A wide flat box or plane (grass, lawn, a path, a plaza): drawn after what stands on it (<see cref="IsGround"/>).</summary>
        public bool Ground;
        /// <summary>In the registry now (false while hidden or disabled).</summary>
        public bool Drawn;
        /// <summary>Changed or hidden since it was first seen: never merged.</summary>
        public bool Changed;
        public int Cell;
        /// <summary>Place in the list of shapes drawn one by one, or -1.</summary>
        public int Loose;
        public long FirstSeen;
    }

    public sealed class Cell
    {
        public long Key;
        public int Layer;
        public readonly List<int> Members = new();
        public bool Dirty;
        public Vector3 Min, Max;
        /// <summary>Packed instances per primitive kind (see <see cref="InstancePacking"/>), largest first, <see cref="Counts"/> of them used.</summary>
        public readonly Matrix4x4[][] Instances = new Matrix4x4[PrimitiveMeshes.KindCount][];
        /// <summary>The size of each instance (<see cref="SizeOf"/>), in the same order.</summary>
        public readonly float[][] Sizes = new float[PrimitiveMeshes.KindCount][];
        /// <summary>The bounds of each instance (centre and half extents), in the same order: a cell the view's edge cuts through is culled shape by shape.</summary>
        public readonly Vector3[][] Centres = new Vector3[PrimitiveMeshes.KindCount][];
        public readonly Vector3[][] Extents = new Vector3[PrimitiveMeshes.KindCount][];
        /// <summary>The entry behind each instance, in the same order.</summary>
        public readonly int[][] Order = new int[PrimitiveMeshes.KindCount][];
        public readonly int[] Counts = new int[PrimitiveMeshes.KindCount];
        /// <summary>The cell's ground pieces per kind (see <see cref="Entry.Ground"/>), highest top first, <see cref="GroundCounts"/> of them used.</summary>
        public readonly Matrix4x4[][] Ground = new Matrix4x4[PrimitiveMeshes.KindCount][];
        /// <summary>The height of each ground piece's top, in the same order.</summary>
        public readonly float[][] GroundTops = new float[PrimitiveMeshes.KindCount][];
        public readonly int[] GroundCounts = new int[PrimitiveMeshes.KindCount];

        /// <summary>
        /// Every kind starts with no room: a cell holds eight shapes of two or three kinds on average, and room
        /// for sixteen of every kind in each of the park's five hundred cells came to six megabytes, nearly all unused.
        /// </summary>
        public Cell()
        {
            for (int k = 0; k < Instances.Length; k++)
            {
                Instances[k] = []; Sizes[k] = [];
                Centres[k] = []; Extents[k] = []; Order[k] = [];
                Ground[k] = []; GroundTops[k] = [];
            }
        }

        /// <summary>Room for one more ground piece of a kind.</summary>
        internal void GrowGround(int k)
        {
            int size = Grown(Ground[k].Length);
            Array.Resize(ref Ground[k], size);
            Array.Resize(ref GroundTops[k], size);
        }

        /// <summary>Room for one more instance of a kind.</summary>
        internal void GrowInstances(int k)
        {
            int size = Grown(Instances[k].Length);
            Array.Resize(ref Instances[k], size);
            Array.Resize(ref Sizes[k], size);
            Array.Resize(ref Centres[k], size);
            Array.Resize(ref Extents[k], size);
            Array.Resize(ref Order[k], size);
        }

        private static int Grown(int length) => Math.Max(4, length * 2);

        /// <summary>
        /// How many of a kind's instances (the largest ones) need the fine mesh seen from <paramref name="eye"/>:
        /// each is judged from the cell's nearest point, so none is coarser than it would be on its own.
        /// </summary>
        public int FineCount(int kind, Vector3 eye, float pixelsPerMetre, float detailPixels)
        {
            int n = Counts[kind];
            if (!HasCoarse((PrimitiveKind)kind)) return n;
            float distance = MathF.Max(Vector3.Distance(Vector3.Clamp(eye, Min, Max), eye), 0.01f);
            float smallest = detailPixels * distance / pixelsPerMetre; // sizes below this look small enough
            var sizes = Sizes[kind];
            int lo = 0, hi = n; // first index whose size is below the threshold
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (sizes[mid] < smallest) hi = mid; else lo = mid + 1;
            }
            return lo;
        }
    }

    /// <summary>
    /// The records live in pages of <see cref="PageSize"/> that are never moved or given back: the table grows a
    /// page at a time, holds at most one page more than it has held at once, and never copies itself. A full
    /// park keeps some sixteen thousand records; one array doubled to hold them took 4 MB of the large object
    /// heap for 2 MB of records, and doubling it once more in play (its count crossing a power of two as
    /// visitors come and go) put another 4 MB array there and left the old one as garbage.
    /// </summary>
    private const int PageBits = 9;
    public const int PageSize = 1 << PageBits;
    private const int PageMask = PageSize - 1;
    private Entry[][] pages = [];
    private readonly Stack<int> free = new();
    private int used;
    private int[] loose = new int[256];
    private int looseCount;
    private readonly List<int> hidden = new();
    private readonly Dictionary<long, int> cellOf = new();
    private readonly List<Cell> cells = new();
    private World? world;
    private long frame;
    private long sceneStart;
    private int sceneIndex = int.MinValue;

    /// <summary>
    /// Gather still shapes into the cells (on by default). Measured on the software GL driver with the full
    /// park, the batches cost the same as drawing every remembered shape on its own with per-shape culling
    /// (frame to raylib 1.16 against 1.14): a cell is drawn whole, its shapes just outside the view included,
    /// which the serial vertex stage pays for, and they save the CPU the per-shape culling and level of detail.
    /// Cells larger than 8 m lost (16 m: 1.37 against 1.13). <c>--bench-render</c> with PARKTOWN_BENCH_STATIC=0
    /// measures without them.
    /// </summary>
    public bool Enabled { get; set; } = true;
    public IReadOnlyList<Cell> Cells => cells;
    /// <summary>Entries drawn one by one (not in a cell), unordered.</summary>
    public ReadOnlySpan<int> Loose => loose.AsSpan(0, looseCount);
    /// <summary>Shapes drawn, in cells or one by one.</summary>
    public int DrawnCount { get; private set; }
    public ref Entry this[int index] => ref pages[index >> PageBits][index & PageMask];
    /// <summary>Records the table has room for (whole pages).</summary>
    public int Capacity => pages.Length * PageSize;
    public int MergedCount { get; private set; }
    /// <summary>Cells rebuilt since the start (a steady scene rebuilds none).</summary>
    public int Rebuilds { get; private set; }
    /// <summary>Shapes looked at in the last frame (those the registry listed as changed).</summary>
    public int Refreshed { get; private set; }

    /// <summary>
    /// Ground is a wide flat box or plane: at most half a metre thick, at least three metres across both ways.
    /// The park's grass, lawns, paths and plazas lie in layers a few centimetres apart and cover the screen
    /// two to three times over; drawn after everything standing on them, highest first, the depth test turns
    /// most of that away before a colour is written.
    /// </summary>
    public static bool IsGround(PrimitiveKind kind, Vector3 extents) =>
        kind is PrimitiveKind.Box or PrimitiveKind.Plane && extents.Y <= 0.25f && MathF.Min(extents.X, extents.Z) >= 1.5f;

    /// <summary>Kinds whose coarse mesh differs from the fine one.</summary>
    public static bool HasCoarse(PrimitiveKind kind) => kind is not (PrimitiveKind.Box or PrimitiveKind.Plane);

    /// <summary>
    /// Takes in the world's changes since the last frame: new and shown shapes get a record, changed ones are
    /// refreshed and leave their cell, hidden ones stop being drawn, destroyed ones are forgotten; then those
    /// that qualify are merged and the cells that changed are rebuilt. A new world starts from its registry whole.
    /// </summary>
    public void Sync(World current)
    {
        frame++;
        var registry = current.Drawn;
        if (!ReferenceEquals(world, current)) Restart(current);
        if (current.CurrentSceneIndex != sceneIndex)
        {
            sceneIndex = current.CurrentSceneIndex;
            sceneStart = frame;
        }
        var changed = registry.GatherChanged();
        Refreshed = changed.Length;
        for (int n = 0; n < changed.Length; n++)
        {
            // The shapes ahead are asked for in three stages (the shape, then its object and record, then its
            // transform), each read from what the stage before brought in, so their cache misses overlap.
            if (n + 3 * Ahead < changed.Length) CacheHints.Prefetch(changed[n + 3 * Ahead], 3);
            if (n + 2 * Ahead < changed.Length) PrefetchObjectAndEntry(changed[n + 2 * Ahead]);
            if (n + Ahead < changed.Length) CacheHints.Prefetch(changed[n + Ahead].Object.Transform, 4);
            var shape = changed[n];
            if (registry.Contains(shape)) Show(shape);
            else Hide(shape);
        }
        registry.ClearChanged();
        if (frame % SweepFrames == 0) SweepHidden();
        if (Enabled && frame <= sceneStart + JoinWindow + StableFrames) Merge();
        for (int c = 0; c < cells.Count; c++)
            if (cells[c].Dirty) Rebuild(c);
        MergedCount = 0;
        for (int c = 0; c < cells.Count; c++) MergedCount += cells[c].Members.Count;
        DrawnCount = MergedCount + looseCount;
    }

    private void Restart(World current)
    {
        world = current;
        for (int i = 0; i < used; i++)
            if (this[i].Owner is { } s && s.RendererSlot == i) s.RendererSlot = -1;
        for (int p = 0; p < pages.Length; p++) Array.Clear(pages[p]);
        used = 0;
        free.Clear();
        looseCount = 0;
        hidden.Clear();
        cells.Clear();
        cellOf.Clear();
        var registry = current.Drawn;
        registry.TrackChanges();
        registry.ClearChanged();
        for (int i = 0; i < registry.ShapeSlots; i++)
            if (registry.ShapeAt(i) is { } s) Show(s);
    }

    /// <summary>How many shapes ahead each stage of the sync's prefetching works.</summary>
    private const int Ahead = 4;

    private void PrefetchObjectAndEntry(ShapeRenderer shape)
    {
        CacheHints.Prefetch(shape.Object, 2);
        int index = shape.RendererSlot;
        if ((uint)index < (uint)used) CacheHints.Prefetch(ref this[index], 3);
    }

    private int EntryOf(ShapeRenderer shape)
    {
        int index = shape.RendererSlot;
        return (uint)index < (uint)used && ReferenceEquals(this[index].Owner, shape) ? index : -1;
    }

    private void Show(ShapeRenderer shape)
    {
        int index = EntryOf(shape);
        if (index < 0)
        {
            index = Allocate();
            shape.RendererSlot = index;
            ref var fresh = ref this[index];
            fresh = default;
            fresh.Owner = shape;
            fresh.Cell = -1;
            fresh.Loose = -1;
            fresh.FirstSeen = frame;
        }
        else
        {
            ref var known = ref this[index];
            known.Changed = true;
            Leave(ref known);
            if (!known.Drawn) hidden.Remove(index);
        }
        ref var e = ref this[index];
        e.Drawn = true;
        Refresh(ref e, shape);
        AddLoose(index);
    }

    private void Hide(ShapeRenderer shape)
    {
        int index = EntryOf(shape);
        if (index < 0) return;
        ref var e = ref this[index];
        Leave(ref e);
        RemoveLoose(ref e);
        e.Changed = true;
        if (!shape.IsAlive)
        {
            if (!e.Drawn) hidden.Remove(index);
            Forget(index);
            return;
        }
        if (e.Drawn) hidden.Add(index);
        e.Drawn = false;
    }

    private void Forget(int index)
    {
        ref var e = ref this[index];
        if (e.Owner is { } s && s.RendererSlot == index) s.RendererSlot = -1;
        e = default;
        free.Push(index);
    }

    /// <summary>Hidden shapes may be destroyed without being shown again (nothing tells then): their records go.</summary>
    private void SweepHidden()
    {
        for (int n = hidden.Count - 1; n >= 0; n--)
        {
            int index = hidden[n];
            if (this[index].Owner is { IsAlive: true }) continue;
            hidden.RemoveAt(n);
            Forget(index);
        }
    }

    private static void Refresh(ref Entry e, ShapeRenderer shape)
    {
        var world = shape.ShapeToWorld;
        e.Kind = shape.Kind;
        e.Layer = shape.Object.Layer;
        e.SeeThrough = shape.Color.A < 0.999f;
        e.Packed = InstancePacking.Pack(world, shape.Color, shape.Emission, shape.Unlit);
        e.Scale = SizeOf(world);
        (e.Centre, e.Extents) = ShapeBounds.Of(e.Kind, world);
        e.Ground = IsGround(e.Kind, e.Extents);
    }

    private void AddLoose(int index)
    {
        ref var e = ref this[index];
        if (e.Loose >= 0) return;
        if (looseCount == loose.Length) Array.Resize(ref loose, looseCount * 2);
        e.Loose = looseCount;
        loose[looseCount++] = index;
    }

    private void RemoveLoose(ref Entry e)
    {
        if (e.Loose < 0) return;
        int last = loose[--looseCount];
        loose[e.Loose] = last;
        this[last].Loose = e.Loose;
        e.Loose = -1;
    }

    private void Leave(ref Entry e)
    {
        if (e.Cell < 0) return;
        cells[e.Cell].Dirty = true;
        e.Cell = -1;
    }

    private int Allocate()
    {
        if (free.Count > 0) return free.Pop();
        if (used == Capacity)
        {
            Array.Resize(ref pages, pages.Length + 1);
            pages[^1] = new Entry[PageSize];
            // Each list of records (free, hidden, drawn one by one) can hold them all: they grow with the table,
            // never in a frame that hides or frees more records at once than ever before. They double, as the
            // first two do on their own: grown to the table's exact size, the list drawn one by one was copied
            // at every page and left its old copy behind, some 200 KB a minute while a full park's piles grow.
            free.EnsureCapacity(Capacity);
            hidden.EnsureCapacity(Capacity);
            if (loose.Length < Capacity) Array.Resize(ref loose, Math.Max(Capacity, loose.Length * 2));
        }
        return used++;
    }

    /// <summary>Loose shapes that were there at the scene's start and have stayed still and opaque join their cells.</summary>
    private void Merge()
    {
        for (int n = looseCount - 1; n >= 0; n--)
        {
            int i = loose[n];
            ref var e = ref this[i];
            if (e.Changed || frame - e.FirstSeen < StableFrames || e.FirstSeen > sceneStart + JoinWindow || e.SeeThrough) continue;
            RemoveLoose(ref e);
            e.Cell = CellFor(e.Centre, e.Layer);
            var cell = cells[e.Cell];
            cell.Members.Add(i);
            cell.Dirty = true;
        }
    }

    private int CellFor(Vector3 p, int layer)
    {
        long x = (long)MathF.Floor(p.X / CellSize) & 0xFFFFF, z = (long)MathF.Floor(p.Z / CellSize) & 0xFFFFF;
        long key = (x << 25) | (z << 5) | (uint)(layer & 31);
        if (cellOf.TryGetValue(key, out int index)) return index;
        index = cells.Count;
        cells.Add(new Cell { Key = key, Layer = layer });
        cellOf[key] = index;
        return index;
    }

    private void Rebuild(int c)
    {
        var cell = cells[c];
        cell.Dirty = false;
        Rebuilds++;
        int keep = 0;
        for (int n = 0; n < cell.Members.Count; n++)
        {
            int i = cell.Members[n];
            if (this[i].Owner is not null && this[i].Cell == c) cell.Members[keep++] = i;
        }
        cell.Members.RemoveRange(keep, cell.Members.Count - keep);
        cell.Min = new Vector3(float.MaxValue);
        cell.Max = new Vector3(float.MinValue);
        Array.Clear(cell.Counts);
        Array.Clear(cell.GroundCounts);
        for (int n = 0; n < cell.Members.Count; n++)
        {
            ref var e = ref this[cell.Members[n]];
            cell.Min = Vector3.Min(cell.Min, e.Centre - e.Extents);
            cell.Max = Vector3.Max(cell.Max, e.Centre + e.Extents);
            int k = (uint)e.Kind < (uint)PrimitiveMeshes.KindCount ? (int)e.Kind : 0;
            if (e.Ground)
            {
                int g = cell.GroundCounts[k];
                if (g == cell.Ground[k].Length) cell.GrowGround(k);
                cell.Ground[k][g] = e.Packed;
                cell.GroundTops[k][g] = -(e.Centre.Y + e.Extents.Y); // sorted up: highest first
                cell.GroundCounts[k]++;
                continue;
            }
            int count = cell.Counts[k];
            if (count == cell.Instances[k].Length) cell.GrowInstances(k);
            cell.Sizes[k][count] = e.Scale;
            cell.Order[k][count] = cell.Members[n];
            cell.Counts[k]++;
        }
        for (int k = 0; k < cell.Counts.Length; k++)
        {
            // Largest first, so the fine ones of a view are a prefix.
            int count = cell.Counts[k];
            Array.Sort(cell.Sizes[k], cell.Order[k], 0, count, DescendingSize);
            for (int n = 0; n < count; n++)
            {
                ref var e = ref this[cell.Order[k][n]];
                cell.Instances[k][n] = e.Packed;
                cell.Centres[k][n] = e.Centre;
                cell.Extents[k][n] = e.Extents;
            }
            Array.Sort(cell.GroundTops[k], cell.Ground[k], 0, cell.GroundCounts[k]);
            for (int g = 0; g < cell.GroundCounts[k]; g++) cell.GroundTops[k][g] = -cell.GroundTops[k][g];
        }
    }

    private static readonly IComparer<float> DescendingSize = Comparer<float>.Create((a, b) => b.CompareTo(a));

    /// <summary>The largest axis of a transform (how big a unit shape looks under it).</summary>
    public static float SizeOf(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
}
