namespace Engine;

/// <summary>Who follows the moves of the transforms that carry their components (one bit each in a transform's watch byte).</summary>
internal enum Watcher : byte
{
    Navigation = 1,
    /// <summary>Physics: a resting collider here or below (a collider that moves is asked each tick instead).</summary>
    Physics = 2,
}

/// <summary>
/// Where transforms tell navigation that they moved, so it does not have to ask each of its ground areas and
/// obstacles at every look. A transform that carries, or has below it, a source of navigation is listed at its
/// first change since navigation last looked; navigation then looks at the listed transforms' subtrees only.
/// Physics is told the same way of its resting colliders (those that have not moved for a while). A world where
/// nothing is watched lists nothing.
/// </summary>
internal sealed class MoveWatch
{
    private readonly MovedList navigation = new(Watcher.Navigation);
    private readonly MovedList physics = new(Watcher.Physics);

    /// <summary>Transforms (roots of moved subtrees) navigation has not looked at yet.</summary>
    public MovedList Navigation => navigation;

    /// <summary>Transforms (roots of moved subtrees with resting colliders) physics has not looked at yet.</summary>
    public MovedList Physics => physics;

    /// <summary>A transform navigation watches changed for the first time since navigation last looked.</summary>
    public void Moved(Transform t) => navigation.Add(t);

    /// <summary>A transform with a resting collider on or below it changed for the first time since physics last looked.</summary>
    public void MovedResting(Transform t) => physics.Add(t);
}

/// <summary>One watcher's moved transforms, each listed once until the watcher takes them.</summary>
internal sealed class MovedList
{
    private readonly Watcher who;
    private Transform[] items = new Transform[64];
    private int count;

    public MovedList(Watcher who) => this.who = who;

    public int Count => count;

    public void Add(Transform t)
    {
        t.SetListed(who, true);
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = t;
    }

    public Transform this[int i] => items[i];

    /// <summary>Makes room for <paramref name="capacity"/> transforms ahead, so a tick that lists many allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        if (items.Length < capacity) Array.Resize(ref items, capacity);
    }

    /// <summary>Forgets the listed transforms once the watcher has looked at them (or at everything anyway): a change from now on lists them again.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++) items[i].SetListed(who, false);
        Array.Clear(items, 0, count);
        count = 0;
    }
}
