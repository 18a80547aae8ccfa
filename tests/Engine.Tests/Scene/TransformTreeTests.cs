/*
 * Puts a child and grandchild under A, changes the tree in one of four ways, then moves a root and
 * checks whether the grandchild or its copy came along. The variables mover and follower name the
 * pair to test after the change.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Scene;

/// <summary>Transforms follow the object tree through every change of it: a parent's move reaches exactly its descendants of the moment.</summary>
public class TransformTreeTests
{
    [Theory]
    [InlineData("reparent")]
    [InlineData("unparent")]
    [InlineData("destroy child")]
    [InlineData("copy")]
    public void A_parents_move_reaches_its_children_of_the_moment_and_no_others(string change)
    {
        SceneObject a = null!, b = null!, child = null!, grandchild = null!;
        var host = new HeadlessHost().Load(w =>
        {
            a = w.CreateObject("A");
            b = w.CreateObject("B");
            b.Transform.Position = new Vector3(10, 0, 0);
            child = w.CreateObject("Child", a);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            grandchild = w.CreateObject("Grandchild", child);
            grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);
        });
        host.Step();
        var follower = grandchild;
        SceneObject mover = a;
        switch (change)
        {
            case "reparent": child.SetParent(b, keepWorldPose: false); mover = b; break;
            // The child is now a root itself, and moving it must still carry the grandchild.
            case "unparent": child.SetParent(null); mover = child; break;
            case "destroy child": child.Destroy(); host.Step(); break;
            case "copy":
                var copy = host.World.Instantiate(child, a);
                // The follower is the grandchild inside the copy, which A must now move too.
                follower = copy.Children[0];
                break;
        }
        var before = follower.Transform.Position;
        var version = follower.Transform.Version;
        mover.Transform.Position += new Vector3(0, 0, 5);
        // Nothing may follow here: the child has left A's list, and the grandchild keeps its
        // earlier position.
        if (change == "destroy child")
        {
            Assert.Empty(a.Children);
            Assert.Equal(before, follower.Transform.Position);
            return;
        }
        Assert.Equal(before + new Vector3(0, 0, 5), follower.Transform.Position);
        Assert.NotEqual(version, follower.Transform.Version);
        // After a reparent A is the former parent; in the remaining cases B never had the follower
        // below it.
        var other = change == "reparent" ? a : b;
        before = follower.Transform.Position;
        other.Transform.Position += new Vector3(3, 0, 0);
        Assert.Equal(before, follower.Transform.Position);
    }
}
