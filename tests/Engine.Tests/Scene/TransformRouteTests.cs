/*
 * Runs one case for each listed way of writing a child's transform and checks the local and world
 * values that come out. A case builds a fresh parent and child, steps once, records the child's
 * local pose and Version, takes the named route and compares against those records. World values
 * are worked out again from the child's local pose and the parent's own world values, and routes
 * given a world position or rotation are also checked against that target.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Scene;

/// <summary>
/// Every public way of moving a transform changes the local values it names and no others, and the world values
/// read afterwards are those of the tree as it stands: the transform's fields are packed for the tick's reads, so a
/// write landing on its neighbour would show here. The fixture: a child under a moved, turned and scaled parent.
/// </summary>
public class TransformRouteTests
{
    /// <summary>
    /// The letters name the local values that must change: p position, r rotation, s scale. "pr"
    /// therefore demands a new position and rotation and an untouched scale.
    /// </summary>
    public static TheoryData<string, string> Routes => new()
    {
        { "LocalPosition", "p" },
        { "LocalRotation", "r" },
        { "LocalScale", "s" },
        { "LocalEulerAngles", "r" },
        { "Position", "p" },
        { "Rotation", "r" },
        { "EulerAngles", "r" },
        { "SetPositionAndRotation", "pr" },
        { "LookAt", "r" },
        { "Translate", "p" },
        { "Rotate", "r" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_route_changes_what_it_names_and_the_world_values_follow(string route, string changes)
    {
        SceneObject parent = null!, child = null!;
        var host = new HeadlessHost().Load(w =>
        {
            parent = w.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(3f, 1f, -2f);
            parent.Transform.LocalRotation = MathUtil.Yaw(40f);
            parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            child = w.CreateObject("child", parent);
            child.Transform.LocalPosition = new Vector3(0.5f, 0f, 1f);
            child.Transform.LocalRotation = MathUtil.Yaw(-15f);
            child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        });
        host.Step();
        var t = child.Transform;
        // Brings the world pose up to date before the version is recorded, so a later difference
        // comes from the route taken.
        _ = t.Position;
        var (p0, r0, s0) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        int version = t.Version;
        // The inputs differ from the starting pose, because a route that wrote back an equal value
        // would fail the checks that demand a change.
        var target = new Vector3(-4f, 2f, 7f);
        var turn = MathUtil.Yaw(75f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        switch (route)
        {
            case "LocalPosition": t.LocalPosition = target; break;
            case "LocalRotation": t.LocalRotation = turn; break;
            case "LocalScale": t.LocalScale = new Vector3(0.5f, 0.25f, 4f); break;
            case "LocalEulerAngles": t.LocalEulerAngles = new Vector3(10f, 20f, 30f); break;
            case "Position": t.Position = target; break;
            case "Rotation": t.Rotation = turn; break;
            case "EulerAngles": t.EulerAngles = new Vector3(0f, 120f, 0f); break;
            case "SetPositionAndRotation": t.SetPositionAndRotation(target, turn); break;
            case "LookAt": t.LookAt(target); break;
            case "Translate": t.Translate(new Vector3(1f, 0f, 0f)); break;
            case "Rotate": t.Rotate(new Vector3(0f, 30f, 0f)); break;
        }

        // Each comparison works both ways: a named value must differ, and an unnamed one must be
        // exactly equal to what it was, with no tolerance.
        Assert.Equal(changes.Contains('p'), t.LocalPosition != p0);
        Assert.Equal(changes.Contains('r'), t.LocalRotation != r0);
        Assert.Equal(s0 != t.LocalScale, changes.Contains('s'));
        Assert.NotEqual(version, t.Version);
        Assert.Same(parent.Transform, t.Parent);
        Assert.Same(child, t.Object);

        // The child's matrix stands on the left because it applies first. For the starting
        // position (0.5, 0, 1), the parent's scale of 2 makes it (1, 0, 2) before the turn and the
        // move are added.
        var expected = MathUtil.Compose(t.LocalScale, t.LocalRotation, t.LocalPosition) * parent.Transform.LocalToWorld;
        AssertClose(expected, t.LocalToWorld);
        Assert.Equal(expected.Translation, t.Position);
        // Quaternions multiply the other way round from the matrices: the right-hand one applies
        // first, so the child's rotation stands on the right.
        var rotation = parent.Transform.Rotation * t.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 0.99999f, $"{rotation} against {t.Rotation}");
        // These routes take world values, so the local value has to be solved back through the
        // parent's pose and scale to end on the target.
        if (route is "Position" or "SetPositionAndRotation") AssertClose(target, t.Position);
        if (route is "Rotation" or "SetPositionAndRotation")
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(turn), t.Rotation)) > 0.99999f);
        // The parent was read through and stays as it was.
        Assert.Equal(new Vector3(3f, 1f, -2f), parent.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), parent.Transform.LocalScale);
    }

    private static void AssertClose(Vector3 a, Vector3 b) => Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} against {b}");

    private static void AssertClose(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(a[r, c] - b[r, c]) < 1e-4f, $"[{r},{c}] {a[r, c]} against {b[r, c]}");
    }
}
