/*
 * Builds a Top/Middle/Bottom chain and an unrelated Other on a headless host, changes one
 * transform at a time and compares what Bottom then reports with a matrix worked out separately
 * from the local poses. Chain owns the fixture, and its Expected method walks the Parent links, so
 * it follows a reparenting without being told. The tests cover world values with Version, the
 * changed shapes gathered by the world's Drawn registry, and a destroyed subtree. Each case builds
 * its own Chain, so no state passes between cases.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Scene;

/// <summary>
/// A change marks only the transform changed; whatever is read below it afterwards is made from the tree as it
/// is then. The world values of a three-level chain always equal the product of its local poses, whatever was
/// changed and whatever was read in between, and the version moves exactly when the world pose can have changed.
/// </summary>
public class TransformChangeTests
{
    private sealed class Chain
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Assigned inside the builder given to Load, hence the null-forgiving initialisers; they
        /// are usable once the constructor has returned.
        /// </summary>
        public SceneObject Top = null!, Middle = null!, Bottom = null!, Other = null!;
        public ShapeRenderer Shape = null!;

        public Chain()
        {
            Host = new HeadlessHost().Load(w =>
            {
                Top = w.CreateObject("Top");
                Top.Transform.LocalPosition = new Vector3(1, 0, 0);
                Middle = w.CreateObject("Middle", Top);
                Middle.Transform.LocalPosition = new Vector3(0, 2, 0);
                Middle.Transform.LocalRotation = MathUtil.Yaw(90);
                Bottom = w.CreateObject("Bottom", Middle);
                Bottom.Transform.LocalPosition = new Vector3(0, 0, 3);
                Shape = Bottom.AddComponent<ShapeRenderer>();
                Other = w.CreateObject("Other");
                Other.Transform.LocalPosition = new Vector3(0, 0, -10);
            });
            Host.Step();
        }

        /// <summary>The bottom's world matrix from the local poses alone.</summary>
        public Matrix4x4 Expected()
        {
            // Goes from the bottom upwards and multiplies each parent on the right, because
            // System.Numerics transforms row vectors and the leftmost matrix applies first.
            // Middle's (0, 2, 0) under Top's (1, 0, 0) lands at (1, 2, 0) this way.
            var m = Matrix4x4.Identity;
            for (var t = Bottom.Transform; t is not null; t = t.Parent)
                m *= MathUtil.Compose(t.LocalScale, t.LocalRotation, t.LocalPosition);
            return m;
        }
    }

    /// <summary>
    /// The flag says whether Bottom's version must move. "move top and back" carries true but is
    /// exempted from that check in the test, since its net movement is nothing.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "set the same values", false },
        { "move top", true },
        { "turn middle", true },
        { "scale top", true },
        { "move bottom", true },
        { "move top and back", true },
        { "reparent middle under other", true },
        { "move other", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_bottom_of_a_chain_follows_every_change_above_it_read_in_any_order(string change, bool moves)
    {
        foreach (bool readBetween in new[] { false, true })
        {
            var c = new Chain();
            var bottom = c.Bottom.Transform;
            // Position is read before Version so that the recorded number belongs to a pose that
            // is already up to date.
            _ = bottom.Position;
            int version = bottom.Version;
            // Reading the middle first makes it current while the bottom is not: the bottom must still see the change.
            void Between() { if (readBetween) _ = c.Middle.Transform.Position; }
            switch (change)
            {
                case "set the same values":
                    c.Top.Transform.LocalPosition = c.Top.Transform.LocalPosition;
                    c.Middle.Transform.LocalRotation = c.Middle.Transform.LocalRotation;
                    break;
                case "move top": c.Top.Transform.Position += new Vector3(0, 0, 4); Between(); break;
                case "turn middle": c.Middle.Transform.LocalRotation = MathUtil.Yaw(30); Between(); break;
                case "scale top": c.Top.Transform.LocalScale = new Vector3(2, 2, 2); Between(); break;
                // Middle lies above the transform being written, so it is read before the write
                // here instead of after it.
                case "move bottom": Between(); bottom.LocalPosition = new Vector3(1, 1, 1); break;
                // With the read in between, Middle is worked out while Top is displaced by one
                // unit, and Bottom is not read until Top is back. Bottom must still come out at
                // the restored place.
                case "move top and back":
                    var at = c.Top.Transform.LocalPosition;
                    c.Top.Transform.LocalPosition = at + Vector3.UnitX;
                    Between();
                    c.Top.Transform.LocalPosition = at;
                    break;
                // The local pose is kept, so the subtree jumps: Middle goes from (1, 2, 0) to (0,
                // 2, -10) under Other.
                case "reparent middle under other": c.Middle.SetParent(c.Other, keepWorldPose: false); Between(); break;
                case "move other": c.Other.Transform.Position += Vector3.UnitY; Between(); break;
            }
            var expected = c.Expected();
            Assert.Equal(expected.Translation, bottom.Position);
            // The absolute dot product is used because q and -q are the same rotation. A limit of
            // 0.9999 allows about 1.6 degrees between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromRotationMatrix(Orthonormal(expected)), bottom.Rotation)) > 0.9999f, change);
            if (moves && change != "move top and back") Assert.NotEqual(version, bottom.Version);
            if (!moves) Assert.Equal(version, bottom.Version);
            // Read again with nothing changed: the same values and the same version.
            int settled = bottom.Version;
            Assert.Equal(expected.Translation, bottom.Position);
            Assert.Equal(settled, bottom.Version);
        }
    }

    /// <summary>
    /// Drops the scale by rebuilding the matrix from its rotation part, since
    /// CreateFromRotationMatrix expects a pure rotation and the "scale top" case puts a factor of 2
    /// into the matrix.
    /// </summary>
    private static Matrix4x4 Orthonormal(Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out _, out var r, out _);
        return Matrix4x4.CreateFromQuaternion(r);
    }

    [Theory]
    [InlineData("move top")]
    [InlineData("turn middle")]
    [InlineData("move bottom")]
    public void A_move_high_in_the_tree_lists_the_shapes_below_it_once(string change)
    {
        var c = new Chain();
        var registry = c.Host.World.Drawn;
        // Sets the baseline: tracking is switched on, what is already listed is gathered, the
        // shape's matrix is read and the list is cleared, so the first round sees just its own
        // change.
        registry.TrackChanges();
        registry.GatherChanged();
        _ = c.Shape.ShapeToWorld;
        registry.ClearChanged();

        // The second round shows that a shape is listed again after a clear, not just the first
        // time it moves.
        for (int round = 0; round < 2; round++)
        {
            switch (change)
            {
                // Two writes within one tick must still give a single entry; "move bottom" tests
                // the same with writes at two levels.
                case "move top": c.Top.Transform.Position += Vector3.UnitX; c.Top.Transform.Position += Vector3.UnitX; break;
                case "turn middle": c.Middle.Transform.Rotation *= MathUtil.Yaw(10); break;
                case "move bottom": c.Bottom.Transform.LocalPosition += Vector3.UnitY; c.Middle.Transform.LocalPosition += Vector3.UnitY; break;
            }
            c.Host.Step();
            // Comparing with a one-element array rules out a duplicate as well as a missing shape.
            Assert.Equal([c.Shape], registry.GatherChanged().ToArray());
            Assert.Equal(c.Expected().Translation, c.Bottom.Transform.Position);
            registry.ClearChanged();
            // A tick in which nothing moved must leave the list empty.
            c.Host.Step();
            Assert.Empty(registry.GatherChanged().ToArray());
            registry.ClearChanged();
        }
    }

    [Fact]
    public void A_destroyed_part_keeps_the_pose_it_had_while_its_old_parent_moves_on()
    {
        var c = new Chain();
        var bottom = c.Bottom.Transform;
        var before = bottom.Position;
        // Bottom is never destroyed by name; it is covered here as a descendant of Middle.
        c.Middle.Destroy();
        c.Host.Step();
        c.Top.Transform.Position += new Vector3(5, 0, 0);
        Assert.Equal(before, bottom.Position);
        // This is Top's old (1, 0, 0) plus Middle's (0, 2, 0). Had Middle still followed Top it
        // would read (6, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), c.Middle.Transform.Position);
    }
}
