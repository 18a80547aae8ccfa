namespace Engine.Rendering;

/// <summary>
/// A component the renderer draws or reads each frame (shapes, cameras, lines, particles, billboards, world
/// canvases). While it is switched on (its object active, the component enabled) it sits in the world's
/// <see cref="DrawnRegistry"/>; a renderer pass that draws a new kind of component marks it with this.
/// </summary>
public interface IDrawnComponent { }

/// <summary>
/// What the renderer draws, kept up to date by the world instead of being found by a walk of the object tree
/// each frame. A drawn component joins when it is switched on (created, shown, enabled) and leaves when it is
/// switched off (hidden, disabled, destroyed). Shapes are also listed in <see cref="Changed"/> when they join,
/// leave, change a field, or when their object or an ancestor moves or changes layer (the moved transform
/// tells once after the renderer gathered the moves, and the gathering looks under it, each transform once however many
/// of its ancestors moved too), so a renderer that remembers its shapes only looks at those. The lists keep their place per component: joining, leaving and asking are constant time, and
/// nothing allocates once they have grown. One renderer consumes <see cref="Changed"/> per world; changes are
/// only listed once it has asked for them (<see cref="TrackChanges"/>), so a world without one keeps no list.
/// </summary>
public sealed class DrawnRegistry
{
    private readonly CallList<ShapeRenderer> shapes = new(CallSlot.Drawn, 256);
    /// <summary>Where the transforms navigation watches tell of their moves (reached through the registry every transform holds).</summary>
    internal readonly MoveWatch Watch = new();
    private readonly CallList<Component> others = new(CallSlot.Drawn, 64);
    private ShapeRenderer[] changed = new ShapeRenderer[256];
    private int changedCount;
    private Transform[] moved = new Transform[256];
    private int movedCount;
    /// <summary>Counts the gatherings; a transform remembers the last one that looked at it.</summary>
    private int gathering;

    /// <summary>Bumped whenever a shape or another drawn component joins or leaves.</summary>
    public int Version { get; private set; }

    /// <summary>Switched-on shapes, in the order they joined; holes left by leavers read as null until <see cref="Compact"/>.</summary>
    public int ShapeSlots => shapes.Count;
    /// <summary>Shapes the lists have room for before they grow.</summary>
    public int ShapeCapacity => shapes.Capacity;
    public ShapeRenderer? ShapeAt(int slot) => shapes[slot];

    /// <summary>Switched-on drawn components other than shapes, in the order they joined; holes read as null until <see cref="Compact"/>.</summary>
    public int OtherSlots => others.Count;
    public Component? OtherAt(int slot) => others[slot];

    /// <summary>
    /// Shapes that joined, left or changed since <see cref="ClearChanged"/>, each once. Moves are only noted in
    /// the tick (the transform, one flag and one slot, no walk of its components); this gathers their shapes.
    /// </summary>
    public ReadOnlySpan<ShapeRenderer> GatherChanged()
    {
        // A new mark for this gathering: a transform already looked at (its whole subtree with it) is passed
        // over, so a character whose body and limbs all moved is walked once, not once per moved part.
        if (++gathering == 0) gathering = 1;
        for (int i = 0; i < movedCount; i++)
        {
            // The moved transforms ahead are asked for now, so their misses overlap the walk of this one.
            if (i + Ahead < movedCount) CacheHints.Prefetch(moved[i + Ahead], 2);
            var t = moved[i];
            t.MoveListed = false;
            GatherMoved(t);
        }
        Array.Clear(moved, 0, movedCount);
        movedCount = 0;
        return changed.AsSpan(0, changedCount);
    }

    /// <summary>The shapes of a moved transform and of everything under it (a move is told only where it was made).</summary>
    private void GatherMoved(Transform t)
    {
        if (t.Gathered == gathering) return;
        t.Gathered = gathering;
        if (t.ShapeCount == 1 && t.FirstShape is { } only && shapes.Contains(only)) MarkChanged(only);
        else if (t.ShapeCount > 0)
        {
            var components = t.Object.ComponentList;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is ShapeRenderer s && shapes.Contains(s)) MarkChanged(s);
        }
        int children = t.ChildCount;
        if (children == 0) return;
        // The children (and a lone shape of each) are asked for together before any is read.
        for (int i = 0; i < children; i++)
        {
            var child = t.ChildAt(i);
            CacheHints.Prefetch(child, 2);
        }
        for (int i = 0; i < children; i++)
        {
            var child = t.ChildAt(i);
            if (child.FirstShape is { } shape) CacheHints.Prefetch(shape, 1);
        }
        for (int i = 0; i < children; i++) GatherMoved(t.ChildAt(i));
    }

    private const int Ahead = 4;

    /// <summary>True once a renderer takes in the changes (see <see cref="TrackChanges"/>).</summary>
    public bool Tracking { get; private set; }

    /// <summary>From now on, list the shapes that change (the renderer reads every shape once first).</summary>
    public void TrackChanges() => Tracking = true;

    /// <summary>True while the shape is switched on (and so drawn).</summary>
    public bool Contains(ShapeRenderer shape) => shapes.Contains(shape);

    /// <summary>Forgets the changes (the renderer has taken them in) and closes the lists' holes.</summary>
    public void ClearChanged()
    {
        for (int i = 0; i < changedCount; i++) changed[i].ChangeListed = false;
        Array.Clear(changed, 0, changedCount);
        changedCount = 0;
        for (int i = 0; i < movedCount; i++) moved[i].MoveListed = false;
        Array.Clear(moved, 0, movedCount);
        movedCount = 0;
        Compact();
    }

    public void Compact()
    {
        shapes.Compact();
        others.Compact();
    }

    internal void Join(Component c)
    {
        Version++;
        if (c is ShapeRenderer s)
        {
            shapes.Add(s);
            // The changed list can hold every shape, so a frame where they all change (a catch-up after
            // many ticks undrawn) does not grow it while the renderer reads the world.
            if (changed.Length < shapes.Capacity) Array.Resize(ref changed, shapes.Capacity);
            var t = s.Object.Transform;
            if (t.ShapeCount == 0) t.FirstShape = s;
            t.ShapeCount++;
            MarkChanged(s);
        }
        else others.Add(c);
    }

    internal void Leave(Component c)
    {
        Version++;
        if (c is ShapeRenderer s)
        {
            if (!shapes.Contains(s)) return;
            shapes.Remove(s);
            var t = s.Object.Transform;
            t.ShapeCount--;
            // The shape that stays is found through the components from now on.
            if (ReferenceEquals(t.FirstShape, s) || t.ShapeCount == 0) t.FirstShape = null;
            MarkChanged(s);
        }
        else others.Remove(c);
    }

    /// <summary>The object (or an ancestor) moved or changed layer: its switched-on shapes changed (gathered by <see cref="GatherChanged"/>).</summary>
    internal void Moved(Transform t)
    {
        if (!Tracking || t.MoveListed) return;
        t.MoveListed = true;
        if (movedCount == moved.Length) Array.Resize(ref moved, movedCount * 2);
        moved[movedCount++] = t;
    }

    internal void MarkChanged(ShapeRenderer s)
    {
        if (s.ChangeListed || !Tracking) return;
        s.ChangeListed = true;
        if (changedCount == changed.Length) Array.Resize(ref changed, changedCount * 2);
        changed[changedCount++] = s;
    }
}
