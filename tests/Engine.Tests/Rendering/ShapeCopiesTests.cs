/*
 * Checks ShapeCopies, a component that draws one model of several pieces at many places. The first
 * test compares PieceToWorld with the matrix of an ordinary ShapeRenderer given the same place on
 * the same object. The others cover copies made from a template, which must share nothing with it
 * or with each other, and the version number and reserved room.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Scene;

namespace Engine.Tests.Rendering;

/// <summary>A set of copies places each piece exactly where a shape of its own would draw, and a copy made from a template owns its copies.</summary>
[Collection(MeasuredAlone.Name)]
public class ShapeCopiesTests
{
    /// <summary>
    /// The pieces have uneven sizes, offsets away from the centre and different turns, so a mistake
    /// in the order of scaling, turning and moving changes the result.
    /// </summary>
    private static readonly ShapePiece[] Model =
    [
        new(PrimitiveKind.Box, Color.White, Color.Black, new Vector3(1.2f, 0.3f, 0.6f), new Vector3(0.1f, 0.2f, 0.3f), MathUtil.Yaw(15f), false),
        new(PrimitiveKind.Cylinder, Color.Black, Color.White, new Vector3(0.2f, 1f, 0.2f), new Vector3(-0.4f, 0f, 0.2f), Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0f), true),
    ];

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1.5f, 3f, 4.5f, 0f)]
    [InlineData(-2f, 0.5f, 7f, 90f)]
    [InlineData(0.3f, -1f, 2f, 211f)]
    public void A_piece_of_a_copy_draws_with_the_very_numbers_of_a_shape_at_its_place(float x, float y, float z, float yaw)
    {
        ShapeCopies set = null!;
        var shapes = new List<ShapeRenderer>();
        using var host = new HeadlessHost().Load(w =>
        {
            var holder = w.CreateObject("Holder");
            // The holder is moved and turned as well, so its own transform has to enter both
            // results.
            holder.Transform.Position = new Vector3(20f, 0.15f, -3f);
            holder.Transform.Rotation = MathUtil.Yaw(30f);
            set = holder.AddComponent<ShapeCopies>();
            set.SetPieces(Model);
        });
        var p = new Vector3(x, y, z);
        var r = MathUtil.Yaw(yaw);
        // A plain copy goes in first, so the one under test has index 1 and a mix-up of copy
        // indices would show.
        set.Add(Vector3.Zero, Quaternion.Identity);
        set.Add(p, r);
        Assert.Equal((p, r), set.CopyAt(1));
        for (int i = 0; i < Model.Length; i++)
        {
            var s = set.Object.AddComponent<ShapeRenderer>();
            s.Size = Model[i].Size;
            // Concatenate applies the piece's own turn first and then the copy's. The offset is
            // likewise turned by the copy before its position is added: with no turn, (0.1, 0.2,
            // 0.3) at (1.5, 3, 4.5) gives (1.6, 3.2, 4.8).
            s.Rotation = Quaternion.Concatenate(Model[i].Rotation, r);
            s.Offset = Vector3.Transform(Model[i].Offset, r) + p;
            // Compared without a tolerance, so both must reach the very same floating-point
            // numbers.
            Assert.Equal(s.ShapeToWorld, set.PieceToWorld(1, i));
        }
        Assert.Equal(2 * Model.Length, set.ShapeCount);
    }

    [Fact]
    public void A_copy_from_a_template_starts_empty_and_its_copies_are_its_own()
    {
        using var host = new HeadlessHost().Load(_ => { });
        var w = host.World;
        var template = w.CreateTemplate("Layer");
        var original = template.AddComponent<ShapeCopies>();
        original.SetPieces(Model);
        original.Reserve(4);
        original.Add(new Vector3(1f, 0f, 0f), Quaternion.Identity);

        var a = w.Instantiate(template).GetComponent<ShapeCopies>()!;
        var b = w.Instantiate(template).GetComponent<ShapeCopies>()!;
        Assert.Equal(0, a.Count);
        // A copy starts with no slot in a renderer.
        Assert.Equal(-1, a.RendererSlot);
        a.Reserve(4);
        b.Reserve(4);
        a.Add(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        b.Add(new Vector3(9f, 0f, 0f), Quaternion.Identity);
        // Index 0 is read from all three sets; if any two shared their storage, the later Add
        // would have overwritten the earlier position.
        Assert.Equal(new Vector3(5f, 0f, 0f), a.CopyAt(0).Position);
        Assert.Equal(new Vector3(9f, 0f, 0f), b.CopyAt(0).Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), original.CopyAt(0).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.CopyAt(1));
    }

    [Fact]
    public void Every_change_bumps_the_version_and_a_cleared_set_keeps_its_room()
    {
        using var host = new HeadlessHost().Load(_ => { });
        var set = host.World.CreateObject("Holder").AddComponent<ShapeCopies>();
        int v = set.Version;
        set.SetPieces(Model);
        // Arguments are evaluated from left to right, so the old version is compared with the new
        // one, and v then holds the new one for the next check.
        Assert.NotEqual(v, v = set.Version);
        // Setting the same pieces again changes nothing and must leave the version alone.
        set.SetPieces(Model);
        Assert.Equal(v, set.Version);
        set.Reserve(12);
        set.Add(Vector3.One, Quaternion.Identity);
        Assert.NotEqual(v, v = set.Version);
        set.Clear();
        Assert.NotEqual(v, v = set.Version);
        Assert.Equal(0, set.ShapeCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twelve copies fill exactly the room reserved above. Had Clear given that room up, these
        // calls would have to allocate.
        for (int i = 0; i < 12; i++) set.Add(new Vector3(i, 0f, 0f), Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
