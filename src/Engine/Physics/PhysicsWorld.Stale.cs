namespace Engine.Physics;

/// <summary>
/// Which colliders a step looks at. Every transform knows how many taking part sit on it or below it; the first
/// change of such a transform in a tick lists it here, and the step looks again only at the colliders below the
/// listed transforms, the ones reshaped or given another body, and those of destroyed objects. A park's fences,
/// buildings and rides that stand still cost nothing per tick.
/// </summary>
public sealed partial class PhysicsWorld
{
    private Transform[] movedTransforms = new Transform[64];
    private int movedCount;
    private Collider[] stale = new Collider[64];
    private int staleCount;
    private SceneObject[] died = new SceneObject[16];
    private int diedCount;

    /// <summary>A transform with colliders on it or below changed for the first time since the last step.</summary>
    internal void TransformMoved(Transform t)
    {
        t.WatchListed = true;
        if (movedCount == movedTransforms.Length) Array.Resize(ref movedTransforms, movedCount * 2);
        movedTransforms[movedCount++] = t;
    }

    /// <summary>An object with colliders on it or below was destroyed: its colliders leave at the next step.</summary>
    internal void ObjectDied(SceneObject o)
    {
        if (diedCount == died.Length) Array.Resize(ref died, diedCount * 2);
        died[diedCount++] = o;
    }

    internal void MarkStale(Collider c)
    {
        if (c.StaleListed) return;
        c.StaleListed = true;
        if (staleCount == stale.Length) Array.Resize(ref stale, staleCount * 2);
        stale[staleCount++] = c;
    }

    private void DropDead()
    {
        for (int i = 0; i < diedCount; i++)
        {
            var list = died[i].ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider { Registered: true } c) Unregister(c);
            died[i] = null!;
        }
        diedCount = 0;
    }

    private void GatherMoved()
    {
        for (int i = 0; i < movedCount; i++)
        {
            var t = movedTransforms[i];
            movedTransforms[i] = null!;
            t.WatchListed = false;
            ListBelow(t);
        }
        movedCount = 0;
    }

    /// <summary>Lists the taking-part colliders on <paramref name="t"/> and below, going only where there are some.</summary>
    private void ListBelow(Transform t)
    {
        if (t.Watchers <= 0) return;
        var list = t.Object.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Registered: true } c && ReferenceEquals(c.Physics, this)) MarkStale(c);
        for (int i = 0; i < t.ChildCount; i++) ListBelow(t.ChildAt(i));
    }

    private void RefreshStale()
    {
        // A collider listed more than once in a tick is looked at once; one that left meanwhile is passed over.
        for (int i = 0; i < staleCount; i++)
        {
            if (i + 2 < staleCount) stale[i + 2].Prefetch();
            var c = stale[i];
            stale[i] = null!;
            c.StaleListed = false;
            if (!c.Registered) continue;
            if (!c.Object.IsAlive) { Unregister(c); continue; }
            Refresh(c, tick);
            proxies[c.ProxyIndex].Kind = KindOf(c);
        }
        staleCount = 0;
    }
}
