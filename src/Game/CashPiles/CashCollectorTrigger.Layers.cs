using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A pile nobody collects grows to hundreds of notes, and a note object (its object, its transform, its two
/// shapes, the pool's record of it) costs far more than the shapes that draw it. So once a full layer lies
/// below the top of the pile and all its notes have landed, one layer object takes their place: one set of
/// copies of the note's shapes (<see cref="ShapeCopies"/>), a copy where each note lay, drawn exactly as the
/// notes drew themselves, and the notes go back to the pool.
/// The layers are the oldest notes of the pile, in order; at a pay-out the ones that fly become notes again
/// (taken from the pool at the place they were drawn) and the rest vanish with the layers.
/// </summary>
public sealed partial class CashCollectorTrigger
{
    /// <summary>Notes a layer stands for: one full layer of the grid.</summary>
    public const int NotesPerLayer = 12;

    /// <summary>Settled full layers are drawn by layer objects instead of note objects (the park's piles; off, every note stays an object).</summary>
    public bool drawSettledLayers;

    /// <summary>The settled layers, oldest first; each stands for <see cref="NotesPerLayer"/> notes.</summary>
    private readonly List<SceneObject> layers = new(MaxShownObjects / NotesPerLayer);
    private int packedNotes;

    /// <summary>The note template's shapes, root first, then each child's, shared by the pile's layers; empty when its notes cannot be laid in layers.</summary>
    private ShapePiece[] noteShapes = [];

    /// <summary>Settled layers lying in the pile now (for the tests).</summary>
    public int LayerCount => layers.Count;

    /// <summary>The world position of the <paramref name="index"/>-th note the pile shows, oldest first (a layer's or a note object's).</summary>
    public Vector3 NotePosition(int index)
    {
        if ((uint)index >= (uint)NotesShown) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= packedNotes) return cashObjects[index - packedNotes].Transform.Position;
        var (p, _) = PackedPose(index);
        return Vector3.Transform(p, Transform.LocalToWorld);
    }

    /// <summary>The local pose under the pile of the <paramref name="index"/>-th note a layer stands for.</summary>
    private (Vector3 Position, Quaternion Rotation) PackedPose(int index) =>
        CopiesOf(layers[index / NotesPerLayer]).CopyAt(index % NotesPerLayer);

    private static ShapeCopies CopiesOf(SceneObject layer) => (ShapeCopies)layer.Components[0];

    /// <summary>
    /// Reads the note template once: its notes can be laid in layers when it is made of shapes alone, on its
    /// root and on children that sit at its origin unturned (and have none of their own).
    /// </summary>
    private void LearnNoteShapes()
    {
        noteShapes = [];
        if (!drawSettledLayers || !gridObjectPrefab.Exists()) return;
        var note = gridObjectPrefab!;
        if (note.Transform.LocalScale != Vector3.One) return;
        int count = 0;
        if (!CountShapes(note, ref count)) return;
        for (int c = 0; c < note.Children.Count; c++)
        {
            var child = note.Children[c];
            var t = child.Transform;
            if (child.Children.Count > 0 || !child.ActiveSelf || t.LocalPosition != Vector3.Zero || t.LocalRotation != Quaternion.Identity || t.LocalScale != Vector3.One) return;
            if (!CountShapes(child, ref count)) return;
        }
        if (count == 0) return;

        var shapes = new ShapePiece[count];
        int k = 0;
        AddShapes(note, shapes, ref k);
        for (int c = 0; c < note.Children.Count; c++) AddShapes(note.Children[c], shapes, ref k);
        noteShapes = shapes;
    }

    private static bool CountShapes(SceneObject o, ref int count)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ShapeRenderer { Enabled: true }) return false;
            count++;
        }
        return true;
    }

    private static void AddShapes(SceneObject o, ShapePiece[] shapes, ref int k)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var s = (ShapeRenderer)components[i];
            shapes[k++] = new ShapePiece(
                Kind: s.Kind,
                Color: s.Color,
                Emission: s.Emission,
                Size: s.Size,
                Offset: s.Offset,
                Rotation: s.Rotation,
                Unlit: s.Unlit);
        }
    }

    /// <summary>Lays the oldest full layers of note objects in layers of their own while a note lies above them and they have all landed.</summary>
    private void PackSettledLayers()
    {
        if (noteShapes.Length == 0 || !gridObjectPrefab.Exists()) return;
        while (cashObjects.Count > NotesPerLayer)
        {
            // The newest note of the layer lands last: while it still jumps, so may the others.
            if (!Settled(cashObjects[NotesPerLayer - 1])) return;
            int renderLayer = cashObjects[0].Layer;
            for (int i = 0; i < NotesPerLayer; i++)
                if (!Settled(cashObjects[i]) || !LooksLikeTemplate(cashObjects[i], renderLayer)) return;
            PackOldestLayer();
        }
    }

    private bool Settled(SceneObject note) =>
        note.IsAlive && note.Parent == Object && note.ActiveSelf && !note.Transform.IsTweening();

    /// <summary>The note is drawn exactly as a fresh copy of the template would be at its place.</summary>
    private bool LooksLikeTemplate(SceneObject note, int renderLayer)
    {
        if (note.Layer != renderLayer || note.Transform.LocalScale != Vector3.One || note.Children.Count != gridObjectPrefab!.Children.Count) return false;
        int k = 0;
        if (!SameShapes(note, ref k)) return false;
        for (int c = 0; c < note.Children.Count; c++)
        {
            var child = note.Children[c];
            var t = child.Transform;
            if (child.Layer != renderLayer || child.Children.Count > 0 || !child.ActiveSelf || t.LocalPosition != Vector3.Zero || t.LocalRotation != Quaternion.Identity || t.LocalScale != Vector3.One) return false;
            if (!SameShapes(child, ref k)) return false;
        }
        return k == noteShapes.Length;
    }

    private bool SameShapes(SceneObject o, ref int k)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (k >= noteShapes.Length || components[i] is not ShapeRenderer { Enabled: true } s) return false;
            ref readonly var n = ref noteShapes[k++];
            if (s.Kind != n.Kind || s.Color != n.Color || s.Emission != n.Emission || s.Size != n.Size || s.Offset != n.Offset || s.Rotation != n.Rotation || s.Unlit != n.Unlit) return false;
        }
        return true;
    }

    /// <summary>
    /// The oldest <see cref="NotesPerLayer"/> note objects become one layer. A shape of a note at local pose
    /// (p, r) under the pile draws at Compose(size, rotation, offset) × Compose(1, r, p) × pile; the layer sits
    /// at the pile's origin, and its copy at (p, r) draws the shape with rotation r·rotation and offset
    /// p + r(offset): for notes lying unturned (as they do) the matrices are the very same numbers.
    /// </summary>
    private void PackOldestLayer()
    {
        var pool = ObjectPool.Of(World);
        var layer = pool.Take(LayerTemplates.Of(World).Template, Object);
        layer.Layer = cashObjects[0].Layer;
        var copies = CopiesOf(layer);
        copies.SetPieces(noteShapes);
        copies.Reserve(NotesPerLayer);
        copies.Clear();
        for (int i = 0; i < NotesPerLayer; i++)
        {
            var t = cashObjects[i].Transform;
            copies.Add(t.LocalPosition, t.LocalRotation);
        }
        for (int i = 0; i < NotesPerLayer; i++) pool.Give(cashObjects[i]);
        cashObjects.RemoveRange(0, NotesPerLayer);
        layers.Add(layer);
        packedNotes += NotesPerLayer;
    }

    /// <summary>
    /// The first <paramref name="count"/> notes the layers stand for become note objects again, in order, at the
    /// front of the pile's list, each at the place its shapes were drawn; then every layer goes back to the pool.
    /// </summary>
    private void UnpackLayers(int count)
    {
        if (packedNotes == 0) return;
        var pool = ObjectPool.Of(World);
        if (gridObjectPrefab.Exists() && noteShapes.Length > 0)
        {
            for (int i = 0; i < count; i++)
            {
                var (p, r) = PackedPose(i);
                var note = pool.Take(gridObjectPrefab!, Object);
                note.Transform.LocalPosition = p;
                note.Transform.LocalRotation = r;
                cashObjects.Insert(i, note);
            }
        }
        for (int i = 0; i < layers.Count; i++) pool.Give(layers[i]);
        layers.Clear();
        packedNotes = 0;
    }

    /// <summary>Drops layers something else destroyed or took away from the pile, with the notes they stood for.</summary>
    private void PruneLostLayers()
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (layer.IsAlive && layer.Parent == Object) continue;
            layers.RemoveAt(i);
            packedNotes -= NotesPerLayer;
        }
    }
}

/// <summary>
/// The template of the piles' layer objects: an object with one empty set of copies (the pile gives it the
/// note's shapes and a copy per note). Made when a pile first lays a layer, not with the park.
/// </summary>
internal sealed class LayerTemplates
{
    private readonly World world;
    private SceneObject? made;

    private LayerTemplates(World world) => this.world = world;

    public static LayerTemplates Of(World world) => world.GetOrAddService(static w => new LayerTemplates(w));

    public SceneObject Template
    {
        get
        {
            if (made is { IsAlive: true }) return made;
            made = world.CreateTemplate("Cash layer");
            made.AddComponent<ShapeCopies>();
            return made;
        }
    }
}
