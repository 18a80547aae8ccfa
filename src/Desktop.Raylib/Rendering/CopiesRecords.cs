using System.Numerics;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// The renderer's record of each <see cref="ShapeCopies"/> drawn this frame: every piece of every copy packed
/// as the shader reads it, with what culling and the level of detail need, and the bounds of the whole set.
/// A set is packed again only when it changed (its version, its object's transform or layer); a set no longer
/// drawn gives its record back, and the next set takes it with its room. Nothing is allocated per frame once
/// the records have grown. Pure data, no GL.
/// </summary>
public sealed class CopiesRecords
{
    /// <summary>One piece of one copy, as <see cref="ShapeBatches"/> sorts it into its batches.</summary>
    public struct Instance
    {
        /// <summary>The transform and the colours as the shader reads them (see <see cref="InstancePacking"/>).</summary>
        public Matrix4x4 Packed;
        public Vector3 Centre;
        /// <summary>The largest axis of the piece's transform (<see cref="StaticBatcher.SizeOf"/>).</summary>
        public float Scale;
        /// <summary>The top of a ground piece (<see cref="StaticBatcher.IsGround"/>), for drawing the ground highest first.</summary>
        public float GroundTop;
        public PrimitiveKind Kind;
        public bool Ground;
        public bool SeeThrough;
    }

    public sealed class Record
    {
        public ShapeCopies? Owner;
        public int Version;
        public Matrix4x4 World;
        public int Layer;
        /// <summary>The pieces of the copies in order (copy by copy), <see cref="Count"/> of them used.</summary>
        public Instance[] Instances = [];
        public int Count;
        /// <summary>Bounds of every piece together (centre and half extents).</summary>
        public Vector3 Centre, Extents;
        internal long Seen;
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
        int n = set.ShapeCount;
        if (r.Instances.Length < n) r.Instances = new Instance[n];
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
                ref var e = ref r.Instances[k++];
                e.Kind = piece.Kind;
                e.SeeThrough = piece.Color.A < 0.999f;
                e.Packed = InstancePacking.Pack(m, piece.Color, piece.Emission, piece.Unlit);
                e.Scale = StaticBatcher.SizeOf(m);
                var (centre, extents) = ShapeBounds.Of(piece.Kind, m);
                e.Centre = centre;
                e.Ground = StaticBatcher.IsGround(piece.Kind, extents);
                e.GroundTop = centre.Y + extents.Y;
                min = Vector3.Min(min, centre - extents);
                max = Vector3.Max(max, centre + extents);
            }
        }
        if (n == 0) min = max = world.Translation;
        r.Centre = (min + max) * 0.5f;
        r.Extents = (max - min) * 0.5f;
    }
}
