using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Scene;

/// <summary>
/// Counts again, from the scene as it stands, what physics and navigation watch on and under every object, and
/// compares the counts each transform keeps (those decide whether a move is told at all).
/// </summary>
internal static class WatchCounts
{
    public static void AssertInStep(World w)
    {
        var physics = w.GetService<PhysicsWorld>();
        foreach (var root in w.Roots) Check(root, physics);
    }

    private static (int Physics, int Navigation) Check(SceneObject o, PhysicsWorld? physics)
    {
        int ownPhysics = 0, ownNavigation = 0;
        foreach (var c in o.Components)
        {
            if (c is Collider col && physics is not null && physics.KnowsItsPlace(col)) ownPhysics++;
            if (c is NavGround { Source: not null } or NavObstacle { Source: not null }) ownNavigation++;
        }
        int physicsAll = ownPhysics, navigationAll = ownNavigation;
        foreach (var child in o.Children)
        {
            var (p, n) = Check(child, physics);
            physicsAll += p;
            navigationAll += n;
        }
        var t = o.Transform;
        Assert.True(ownPhysics == t.WatchedCountHere(Watcher.Physics), $"colliders counted on '{o.Name}'");
        Assert.True(ownNavigation == t.WatchedCountHere(Watcher.Navigation), $"sources counted on '{o.Name}'");
        Assert.True(physicsAll == t.WatchedCount(Watcher.Physics), $"colliders counted on and under '{o.Name}'");
        Assert.True(navigationAll == t.WatchedCount(Watcher.Navigation), $"sources counted on and under '{o.Name}'");
        Assert.Equal(physicsAll > 0, t.WatchedBy(Watcher.Physics));
        Assert.Equal(navigationAll > ownNavigation, t.WatchedBelow(Watcher.Navigation));
        Assert.Equal(physicsAll > ownPhysics, t.WatchedBelow(Watcher.Physics));
        // The walk of a moved subtree goes down through exactly the children with something watched.
        var listed = new HashSet<Transform>();
        for (int i = 0; i < t.WatchedChildCount; i++) Assert.True(listed.Add(t.WatchedChildAt(i)), $"a child listed twice under '{o.Name}'");
        var expected = o.Children.Where(c => c.Transform.WatchedCount(Watcher.Physics) + c.Transform.WatchedCount(Watcher.Navigation) > 0).Select(c => c.Transform);
        Assert.True(listed.SetEquals(expected), $"watched children listed under '{o.Name}'");
        return (physicsAll, navigationAll);
    }
}

/// <summary>Runs its actions once, in the frame calls (or the late calls) of the tick after they were set.</summary>
public sealed class Hook : Component
{
    public Action? Frame, Late;

    protected internal override void OnFrame()
    {
        var f = Frame;
        Frame = null;
        f?.Invoke();
    }

    protected internal override void OnLateFrame()
    {
        var f = Late;
        Late = null;
        f?.Invoke();
    }
}
