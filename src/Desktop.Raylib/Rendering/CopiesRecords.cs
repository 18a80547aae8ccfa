using System.Numerics;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// The renderer's record of each <see cref="ShapeCopies"/> drawn this frame: every piece of every copy packed
/// as the shader reads it, and the bounds of the whole set.
/// A set is packed again only when it changed (its version, its object's transform or layer); a set no longer
/// drawn gives its record back, and the next set takes it with its room. Nothing is allocated per frame once
/// the records have grown. Pure data, no GL.
/// </summary>
public sealed class CopiesRecords
{
    public sealed class Record
    {
        public ShapeCopies? Owner;
        public int Version;
        public Matrix4x4 World;
        public int Layer;
        /// <summary>
        /// Every piece of every copy in order (copy by copy), packed as the shader reads it (see
        /// <see cref="InstancePacking"/>), <see cref="Count"/> of them used. What culling and the level of detail
        /// need is read back from the packed numbers when a view needs it: the set's pieces are mostly boxes,
        /// whose detail never changes, and a full park's piles at their highest hold some eighteen thousand.
        /// </summary>
        public Matrix4x4[] Packed = [];
        public int Count;
        /// <summary>The model's pieces' kinds and whether each is see-through, <see cref="PieceCount"/> of them used.</summary>
        public PrimitiveKind[] Kinds = [];
        public bool[] SeeThrough = [];
        public int PieceCount;
        /// <summary>Some piece of some copy lies as ground (<see cref="StaticBatcher.IsGround"/>); some piece has a coarse mesh.</summary>
        public bool AnyGround, HasCoarse;
        /// <summary>Bounds of every piece together (centre and half extents).</summary>
        public Vector3 Centre, Extents;
        internal long Seen;

        /// <summary>The kind of instance <paramref name="index"/>.</summary>
        public PrimitiveKind KindOf(int index) => Kinds[index % PieceCount];
        public bool IsSeeThrough(int index) => SeeThrough[index % PieceCount];
    }

    private readonly List<Record> records = new();
    private readonly Stack<int> free = new();
    private int[] drawn = new int[64];
    private int drawnCount;
    private long frame;

    /// <summary>Sets drawn this frame.</summary>
    public int DrawnCount => drawnCount;
    public Record DrawnAt(int index) => records[drawn[index]];
    /// <summary>Pieces drawn this frame, in view or not.</summary>
    public int ShapeCount { get; private set; }
    /// <summary>Records made so far (held by sets or waiting for one).</summary>
    public int RecordCount => records.Count;
    /// <summary>Sets packed again (or for the first time) since the start.</summary>
    public int Refreshes { get; private set; }

    public void BeginFrame()
    {
        frame++;
        drawnCount = 0;
        ShapeCount = 0;
    }

    /// <summary>A set the world draws this frame.</summary>
    public void Add(ShapeCopies set)
    {
        int index = set.RendererSlot;
        if ((uint)index >= (uint)records.Count || !ReferenceEquals(records[index].Owner, set))
        {
            index = free.Count > 0 ? free.Pop() : Grow();
            set.RendererSlot = index;
            var fresh = records[index];
            fresh.Owner = set;
            fresh.Version = set.Version - 1;
        }
        var r = records[index];
        if (r.Seen == frame) return;
        r.Seen = frame;
        var world = set.Transform.LocalToWorld;
        int layer = set.Object.Layer;
        if (r.Version != set.Version || r.Layer != layer || r.World != world) Refresh(r, set, world, layer);
        if (drawnCount == drawn.Length) Array.Resize(ref drawn, drawnCount * 2);
        drawn[drawnCount++] = index;
        ShapeCount += r.Count;
    }

    /// <summary>Records of sets not drawn this frame go back for others.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r.Owner is null || r.Seen == frame) continue;
            if (r.Owner.RendererSlot == i) r.Owner.RendererSlot = -1;
            r.Owner = null;
            r.Count = 0;
            free.Push(i);
        }
    }

    private int Grow()
    {
        records.Add(new Record());
        // Every record can be given back in one frame without the free list growing then.
        free.EnsureCapacity(records.Count);
        return records.Count - 1;
    }

    private void Refresh(Record r, ShapeCopies set, in Matrix4x4 world, int layer)
    {
        Refreshes++;
        r.Version = set.Version;
        r.World = world;
        r.Layer = layer;
        var pieces = set.Pieces;
        if (r.Kinds.Length < pieces.Length)
        {
            r.Kinds = new PrimitiveKind[pieces.Length];
            r.SeeThrough = new bool[pieces.Length];
        }
        r.PieceCount = pieces.Length;
        r.AnyGround = r.HasCoarse = false;
        for (int p = 0; p < pieces.Length; p++)
        {
            r.Kinds[p] = pieces[p].Kind;
            r.SeeThrough[p] = pieces[p].Color.A < 0.999f;
            r.HasCoarse |= StaticBatcher.HasCoarse(pieces[p].Kind);
        }
        int n = set.ShapeCount;
        if (r.Packed.Length < n) r.Packed = new Matrix4x4[n];
        r.Count = n;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int k = 0;
        for (int c = 0; c < set.Count; c++)
        {
            for (int p = 0; p < pieces.Length; p++)
            {
                ref readonly var piece = ref pieces[p];
                var m = set.PieceToWorld(c, p, world);
                r.Packed[k++] = InstancePacking.Pack(m, piece.Color, piece.Emission, piece.Unlit);
                var (centre, extents) = ShapeBounds.Of(piece.Kind, m);
                r.AnyGround |= StaticBatcher.IsGround(piece.Kind, extents);
                min = Vector3.Min(min, centre - extents);
                max = Vector3.Max(max, centre + extents);
            }
        }
        if (n == 0) min = max = world.Translation;
        r.Centre = (min + max) * 0.5f;
        r.Extents = (max - min) * 0.5f;
    }

    /// <summary>The world transform a packed instance was made from (its colours aside): the very numbers its bounds and size were read from.</summary>
    public static Matrix4x4 Unpacked(in Matrix4x4 packed) => Matrix4x4.Transpose(packed);
}
