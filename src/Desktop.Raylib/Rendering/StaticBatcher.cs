using System.Numerics;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Remembers every shape the renderer was offered, frame to frame, and gathers what never moves into static
/// batches, one per cell of the ground: the packed instances of the cell's shapes, per primitive kind, built
/// once and drawn as they are while the cell is in view (no walk of their transforms, no packing, culled and
/// given a level of detail per cell). A shape joins when it was there at the scene's start, has not changed
/// (transform, kind, size, colours, layer) for <see cref="StableFrames"/> frames and is opaque. A shape in a
/// batch that changes, hides or is destroyed leaves its cell (the cell is rebuilt without it) and never
/// joins again: from then on it is drawn one by one. Shapes outside the batches keep their packed matrix and
/// bounds while they do not change, so a still shape costs no matrix work. Pure data, no GL.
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

    public struct Entry
    {
        public ShapeRenderer? Owner;
        public int Version;
        public PrimitiveKind Kind;
        public Engine.Color Color, Emission;
        public Vector3 Size, Offset;
        public Quaternion Rotation;
        public bool Unlit;
        public int Layer;
        public Matrix4x4 World;
        public Matrix4x4 Packed;
        public Vector3 Centre, Extents;
        public int Stable;
        public bool Changed;
        public int Cell;
        public long Seen, FirstSeen;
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
        public readonly int[] Counts = new int[PrimitiveMeshes.KindCount];

        public Cell()
        {
            for (int k = 0; k < Instances.Length; k++) { Instances[k] = new Matrix4x4[16]; Sizes[k] = new float[16]; }
        }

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

    private Entry[] entries = new Entry[256];
    private readonly Stack<int> free = new();
    private int used;
    private readonly List<int> frameEntries = new();
    private readonly Dictionary<long, int> cellOf = new();
    private readonly List<Cell> cells = new();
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
    /// <summary>Entries offered this frame, in scene order.</summary>
    public IReadOnlyList<int> FrameEntries => frameEntries;
    public ref Entry this[int index] => ref entries[index];
    public int MergedCount { get; private set; }
    /// <summary>Cells rebuilt since the start (a steady scene rebuilds none).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Kinds whose coarse mesh differs from the fine one.</summary>
    public static bool HasCoarse(PrimitiveKind kind) => kind is not (PrimitiveKind.Box or PrimitiveKind.Plane);

    /// <summary>Starts a frame; a new scene forgets the merged cells.</summary>
    public void BeginFrame(int currentScene)
    {
        frame++;
        frameEntries.Clear();
        if (currentScene != sceneIndex)
        {
            sceneIndex = currentScene;
            sceneStart = frame;
        }
    }

    /// <summary>Records a shape for this frame and returns its entry (matrix, bounds and packed colours up to date).</summary>
    public int Touch(ShapeRenderer shape)
    {
        int index = shape.RendererSlot;
        if ((uint)index >= (uint)used || !ReferenceEquals(entries[index].Owner, shape) || entries[index].Seen == frame)
        {
            index = Allocate();
            shape.RendererSlot = index;
            ref var fresh = ref entries[index];
            fresh = default;
            fresh.Owner = shape;
            fresh.Cell = -1;
            fresh.FirstSeen = frame;
            Refresh(ref fresh, shape);
        }
        else
        {
            ref var e = ref entries[index];
            if (e.Version != shape.Transform.Version || e.Kind != shape.Kind || e.Color != shape.Color || e.Emission != shape.Emission ||
                e.Size != shape.Size || e.Offset != shape.Offset || e.Rotation != shape.Rotation || e.Unlit != shape.Unlit || e.Layer != shape.Object.Layer)
            {
                Refresh(ref e, shape);
                e.Changed = true;
                e.Stable = 0;
                Leave(ref e);
            }
            else e.Stable++;
        }
        entries[index].Seen = frame;
        frameEntries.Add(index);
        return index;
    }

    private static void Refresh(ref Entry e, ShapeRenderer shape)
    {
        e.Version = shape.Transform.Version;
        e.Kind = shape.Kind;
        e.Color = shape.Color;
        e.Emission = shape.Emission;
        e.Size = shape.Size;
        e.Offset = shape.Offset;
        e.Rotation = shape.Rotation;
        e.Unlit = shape.Unlit;
        e.Layer = shape.Object.Layer;
        e.World = shape.ShapeToWorld;
        e.Packed = InstancePacking.Pack(e.World, e.Color, e.Emission, e.Unlit);
        (e.Centre, e.Extents) = ShapeBounds.Of(e.Kind, e.World);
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
        if (used == entries.Length) Array.Resize(ref entries, used * 2);
        return used++;
    }

    /// <summary>Ends the walk: takes shapes not offered out of their cells (forgetting destroyed ones), merges those that qualify, rebuilds the cells that changed.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < used; i++)
        {
            ref var e = ref entries[i];
            if (e.Owner is null || e.Seen == frame) continue;
            // Not drawn this frame: hidden (kept, and drawn on its own once shown again) or destroyed (forgotten).
            Leave(ref e);
            e.Changed = true;
            if (e.Owner is { IsAlive: true }) continue;
            e.Owner = null;
            free.Push(i);
        }
        if (Enabled)
        {
            for (int n = 0; n < frameEntries.Count; n++)
            {
                int i = frameEntries[n];
                ref var e = ref entries[i];
                if (e.Cell >= 0 || e.Changed || e.Stable < StableFrames || e.FirstSeen > sceneStart + JoinWindow || e.Color.A < 0.999f) continue;
                e.Cell = CellFor(e.Centre, e.Layer);
                var cell = cells[e.Cell];
                cell.Members.Add(i);
                cell.Dirty = true;
            }
        }
        for (int c = 0; c < cells.Count; c++)
            if (cells[c].Dirty) Rebuild(c);
        MergedCount = 0;
        for (int c = 0; c < cells.Count; c++) MergedCount += cells[c].Members.Count;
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
            if (entries[i].Owner is not null && entries[i].Cell == c) cell.Members[keep++] = i;
        }
        cell.Members.RemoveRange(keep, cell.Members.Count - keep);
        cell.Min = new Vector3(float.MaxValue);
        cell.Max = new Vector3(float.MinValue);
        Array.Clear(cell.Counts);
        for (int n = 0; n < cell.Members.Count; n++)
        {
            ref var e = ref entries[cell.Members[n]];
            cell.Min = Vector3.Min(cell.Min, e.Centre - e.Extents);
            cell.Max = Vector3.Max(cell.Max, e.Centre + e.Extents);
            int k = (uint)e.Kind < (uint)PrimitiveMeshes.KindCount ? (int)e.Kind : 0;
            if (cell.Counts[k] == cell.Instances[k].Length)
            {
                Array.Resize(ref cell.Instances[k], cell.Counts[k] * 2);
                Array.Resize(ref cell.Sizes[k], cell.Counts[k] * 2);
            }
            cell.Instances[k][cell.Counts[k]] = e.Packed;
            cell.Sizes[k][cell.Counts[k]++] = SizeOf(e.World);
        }
        for (int k = 0; k < cell.Counts.Length; k++)
        {
            // Largest first, so the fine ones of a view are a prefix (the order of equal sizes is kept: the sort is by key and stable enough for drawing).
            Array.Sort(cell.Sizes[k], cell.Instances[k], 0, cell.Counts[k], DescendingSize);
        }
    }

    private static readonly IComparer<float> DescendingSize = Comparer<float>.Create((a, b) => b.CompareTo(a));

    /// <summary>The largest axis of a transform (how big a unit shape looks under it).</summary>
    public static float SizeOf(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
}
