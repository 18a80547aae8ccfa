using Engine.Navigation;

namespace Engine.Tests.Scene;

/// <summary>
/// Counts again, from the scene as it stands, the ground areas and obstacles navigation watches on and under
/// every object, and compares the counts and lists each transform keeps (those decide whether a move is told at
/// all, and where the walk of a moved subtree goes).
/// </summary>
internal static class WatchCounts
{
    public static void AssertInStep(World w)
    {
        foreach (var root in w.Roots) Check(root);
    }

    private static int Check(SceneObject o)
    {
        int ownNavigation = 0;
        foreach (var c in o.Components)
            if (c is NavGround { Source: not null } or NavObstacle { Source: not null }) ownNavigation++;
        int navigationAll = ownNavigation;
        foreach (var child in o.Children) navigationAll += Check(child);
        var t = o.Transform;
        Assert.True(ownNavigation == t.WatchedCountHere(Watcher.Navigation), $"sources counted on '{o.Name}'");
        Assert.True(navigationAll == t.WatchedCount(Watcher.Navigation), $"sources counted on and under '{o.Name}'");
        Assert.Equal(navigationAll > 0, t.WatchedBy(Watcher.Navigation));
        Assert.Equal(navigationAll > ownNavigation, t.WatchedBelow(Watcher.Navigation));
        // The walk of a moved subtree goes down through exactly the children with something watched.
        var listed = new HashSet<Transform>();
        for (int i = 0; i < t.WatchedChildCount; i++) Assert.True(listed.Add(t.WatchedChildAt(i)), $"a child listed twice under '{o.Name}'");
        var expected = o.Children.Where(c => c.Transform.WatchedCount(Watcher.Navigation) > 0).Select(c => c.Transform);
        Assert.True(listed.SetEquals(expected), $"watched children listed under '{o.Name}'");
        return navigationAll;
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
