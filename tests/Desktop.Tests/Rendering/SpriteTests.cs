/*
 * Checks the geometry under the sprite pass with small hand-made inputs, and the atlas that holds
 * the pictures. Facing turns view axes into card axes and then into the four corners of a quad;
 * QuadBatch stores, colours and sorts quads; LineRibbon is rebuilt from points and then emits one
 * quad per segment into a batch. The picture tests tie the name list to its art and to the atlas
 * cells, with one extra cell as the fallback for unknown names.
 */
using System.Numerics;
using Desktop.Raylib.Rendering;
using Desktop.Raylib.Rendering.Pictures;
using Desktop.Raylib.Rendering.Sprites;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>Cards facing the camera, the far-to-near batch, and line ribbons: the maths behind lines, particles and billboards.</summary>
public class SpriteTests
{
    private static ViewCamera Camera(Vector3 position, Vector3 lookAt) =>
        new(position, MathUtil.LookRotation(lookAt - position, Vector3.UnitY), 60f, 0.1f, 200f, 16f / 9f, uint.MaxValue, Color.Black);

    /// <summary>
    /// Both facing theories run over these views, so the axes are tried level, oblique and where
    /// the view direction comes close to world up.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 2, -10), Vector3.Zero },
        { new Vector3(8, 12, 5), new Vector3(1, 0, 2) },
        { new Vector3(-3, 30, -0.5f), Vector3.Zero },   // nearly straight down
    };

    /// <summary>A facing card lands on screen as an upright rectangle of its size's shape, its first corner top left.</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_facing_card_is_a_screen_aligned_rectangle_top_left_first(Vector3 eye, Vector3 target)
    {
        var view = Camera(eye, target);
        var q = new Quad();
        var (right, up) = Facing.Axes(view.Right, view.Up, view.Forward, upright: false);
        Facing.Corners(ref q, target, new Vector2(2f, 1f), right, up);
        var a = view.ToScreen(q.A, 1280, 720)!.Value;
        var b = view.ToScreen(q.B, 1280, 720)!.Value;
        var c = view.ToScreen(q.C, 1280, 720)!.Value;
        var d = view.ToScreen(q.D, 1280, 720)!.Value;
        // Screen Y grows downwards, so A above B means a smaller Y. The corners run A top left, B
        // bottom left, C bottom right, D top right, which is why A pairs with B on X and with D on
        // Y below.
        Assert.True(a.X < d.X && a.Y < b.Y, $"top left first: {a} {b} {c} {d}");
        Assert.Equal(a.X, b.X, 1);
        Assert.Equal(d.X, c.X, 1);
        Assert.Equal(a.Y, d.Y, 1);
        Assert.Equal(b.Y, c.Y, 1);
        // The card lies in the view plane: its corners are all as far along the view axis.
        float depth = Vector3.Dot(q.A - eye, view.Forward);
        foreach (var p in new[] { q.B, q.C, q.D }) Assert.Equal(depth, Vector3.Dot(p - eye, view.Forward), 3);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void An_upright_card_stands_vertical_and_turns_only_about_the_vertical(Vector3 eye, Vector3 target)
    {
        var view = Camera(eye, target);
        // Unlike the facing card, up is exactly world up here, so right must be level and of unit
        // length, or the card would lean or change width.
        var (right, up) = Facing.Axes(view.Right, view.Up, view.Forward, upright: true);
        Assert.Equal(Vector3.UnitY, up);
        Assert.Equal(0f, right.Y, 5);
        Assert.Equal(1f, right.Length(), 4);
        // Its right still points to the screen's right.
        Assert.True(Vector3.Dot(right, view.Right) > 0f);
    }

    [Fact]
    public void Quads_sort_far_to_near_from_the_eye()
    {
        var batch = new QuadBatch();
        float[] distances = [3f, 12f, 7f, 1f, 12.5f];
        foreach (var z in distances)
        {
            // The reference points at the batch's own slot, so filling it in place is enough and
            // nothing is added afterwards.
            ref var q = ref batch.Add();
            Facing.Corners(ref q, new Vector3(0, 0, z), Vector2.One, Vector3.UnitX, Vector3.UnitY);
            // The colour serves as a tag for the distance, to be read back after the sort: 12.5 is
            // stored as 125 and divided by 10 again.
            q.Rgba = (uint)(z * 10);
        }
        batch.SortFarToNear(Vector3.Zero);
        var drawn = Enumerable.Range(0, batch.Count).Select(i => batch[i].Rgba / 10f).ToArray();
        Assert.Equal([12.5f, 12f, 7f, 3f, 1f], drawn);

        // Reused: clearing keeps the storage and the next frame starts empty.
        batch.Clear();
        Assert.Equal(0, batch.Count);
    }

    [Fact]
    public void Colours_pack_in_raylib_byte_order_and_clamp()
    {
        // Red is the lowest byte and alpha the highest: 1 gives FF, 0.5 gives 80, 0 gives 00 and
        // alpha 1 gives FF, read from the right.
        Assert.Equal(0xFF0080FFu, QuadBatch.Pack(new Color(1f, 0.5f, 0f, 1f)));
        // Out of range channels clamp before packing instead of spilling into their neighbours:
        // red -1 becomes 00 and blue 2 becomes FF.
        Assert.Equal(0x00FF0000u, QuadBatch.Pack(new Color(-1f, 0f, 2f, 0f)));
    }

    [Fact]
    public void A_level_line_is_a_flat_ribbon_of_its_width_even_round_a_corner()
    {
        var ribbon = new LineRibbon();
        Vector3[] points = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)];
        ribbon.Rebuild(points, 0.5f, loop: false, version: 1);
        Assert.True(ribbon.Flat);
        Assert.Equal(2, ribbon.SegmentCount);
        for (int i = 0; i < 3; i++) Assert.Equal(0f, ribbon.Side(i).Y);
        // The ends stand square to their segment, half the width out.
        Assert.Equal(0.25f, ribbon.Side(0).Length(), 4);
        Assert.Equal(0f, Vector3.Dot(ribbon.Side(0), Vector3.UnitX), 4);
        // The corner is mitred: both edges keep the width along each leg (distance from the centre line).
        var corner = ribbon.Side(1);
        // The first leg runs along X, so its half width shows in Z, and the second runs along Z,
        // so its half width shows in X. With 0.25 in both, the corner's side is about 0.354 long,
        // more than at the ends.
        Assert.Equal(0.25f, MathF.Abs(corner.Z), 4);
        Assert.Equal(0.25f, MathF.Abs(corner.X), 4);

        var batch = new QuadBatch();
        ribbon.Emit(batch, new Vector3(0, 10, -5), Vector4.Zero, 0xFFFFFFFF);
        Assert.Equal(2, batch.Count);
        // The points lie at height zero, so the emitted corners sit at exactly the lift.
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(LineRibbon.Lift, batch[i].A.Y, 4));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void A_loop_closes_back_to_its_first_point(bool loop, int segments)
    {
        var ribbon = new LineRibbon();
        Vector3[] square = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2)];
        ribbon.Rebuild(square, 0.2f, loop, version: 1);
        Assert.Equal(segments, ribbon.SegmentCount);
        // The closing segment gives the first point a neighbour on both sides, so it gets a
        // right-angled mitre: half the width, 0.1, times the root of 2, about 0.141.
        if (loop) Assert.Equal(MathF.Sqrt(2f) * 0.1f, ribbon.Side(0).Length(), 4);   // mitred, not square, at the join
    }

    [Fact]
    public void A_steep_line_faces_the_camera()
    {
        var ribbon = new LineRibbon();
        Vector3[] pole = [new(0, 0, 0), new(0, 5, 0)];
        ribbon.Rebuild(pole, 0.4f, loop: false, version: 1);
        Assert.False(ribbon.Flat);
        var eye = new Vector3(3, 2, -4);
        var batch = new QuadBatch();
        ribbon.Emit(batch, eye, Vector4.Zero, 0);
        var q = batch[0];
        // The sign of the normal depends on the winding, so only its absolute alignment is
        // compared below.
        var normal = Vector3.Normalize(Vector3.Cross(q.B - q.A, q.D - q.A));
        var toEye = Vector3.Normalize(eye - q.Centre);
        // The ribbon can turn only about its own line, so it cannot face an eye above or below its
        // centre squarely. Here the eye is 0.5 below the centre and 5 away across the ground,
        // which allows at best about 0.995.
        Assert.True(MathF.Abs(Vector3.Dot(normal, toEye)) > 0.95f, $"normal {normal}, to eye {toEye}");
        Assert.Equal(0.4f, Vector3.Distance(q.A, q.B), 4);
    }

    [Fact]
    public void Repeated_and_broken_points_are_dropped_and_too_few_draw_nothing()
    {
        var ribbon = new LineRibbon();
        // The second point repeats the first and the third is not a number, so one point is left.
        // Even as a loop, that must not count as a segment from the point to itself.
        Vector3[] points = [new(1, 0, 1), new(1, 0, 1), new(float.NaN, 0, 0)];
        ribbon.Rebuild(points, 0.3f, loop: true, version: 4);
        Assert.Equal(1, ribbon.PointCount);
        Assert.Equal(0, ribbon.SegmentCount);
        var batch = new QuadBatch();
        ribbon.Emit(batch, Vector3.Zero, Vector4.Zero, 0);
        Assert.Equal(0, batch.Count);
    }

    [Fact]
    public void A_ribbon_is_current_until_the_version_width_or_loop_changes()
    {
        var ribbon = new LineRibbon();
        ribbon.Rebuild([Vector3.Zero, Vector3.UnitX], 0.25f, false, 7);
        // The points are not part of the question, so a change to them shows only through a new
        // version number. Each line below changes one of the three values and must make the ribbon
        // stale.
        Assert.True(ribbon.IsCurrent(7, 0.25f, false));
        Assert.False(ribbon.IsCurrent(8, 0.25f, false));
        Assert.False(ribbon.IsCurrent(7, 0.5f, false));
        Assert.False(ribbon.IsCurrent(7, 0.25f, true));
    }
}

/// <summary>The game's picture names and where the atlas keeps them.</summary>
public class PictureNameTests
{
    [Fact]
    public void Every_name_is_unique_and_has_art()
    {
        Assert.Equal(PictureNames.All.Length, PictureNames.All.Distinct(StringComparer.Ordinal).Count());
        // Checked in both directions: a name without art could not be drawn, and art without a
        // name could not be asked for.
        Assert.Empty(PictureNames.All.Except(PictureArt.Names));
        Assert.Empty(PictureArt.Names.Except(PictureNames.All));
    }

    [Fact]
    public void Every_ride_and_stall_of_the_park_has_a_thought_bubble()
    {
        var rides = global::Content.Park.ParkLayout.Rides.Concat(global::Content.Park.ParkLayout.Stalls).ToArray();
        // Pins the park's size, so adding a ride or stall means updating this number as well as
        // giving it a bubble of its own.
        Assert.Equal(16, rides.Length);
        var thoughts = rides.Select(r => PictureNames.ThoughtForRide(r.RideId)).ToArray();
        Assert.All(thoughts, t => Assert.Contains(t, PictureNames.All));
        Assert.Equal(rides.Length, thoughts.Distinct().Count());
        // Ids without a bubble give null, not the name of some other picture.
        Assert.Null(PictureNames.ThoughtForRide(10));
        Assert.Null(PictureNames.ThoughtForRide(-1));
    }

    [Fact]
    public void Each_name_has_its_own_cell_and_unknown_names_share_the_fallback()
    {
        var layout = new AtlasLayout(PictureNames.All);
        // The var pattern matches whatever cell comes back and only captures it, so the known flag
        // decides; an unknown name turns into -1, which the next check rejects.
        var cells = PictureNames.All.Select(n => layout.CellOf(n, out bool known) is var c && known ? c : -1).ToArray();
        Assert.DoesNotContain(-1, cells);
        Assert.Equal(cells.Length, cells.Distinct().Count());
        Assert.Equal(layout.FallbackCell, layout.CellOf("no such picture", out bool found));
        Assert.False(found);
        // The fallback needs a cell of its own, or an unknown name would show a real picture.
        Assert.DoesNotContain(layout.FallbackCell, cells);
        Assert.True(layout.Rows * layout.Columns >= layout.CellCount);
    }

    [Fact]
    public void Cell_coordinates_stay_inside_their_cell()
    {
        var layout = new AtlasLayout(["a", "b", "c"], cellSize: 64, columns: 2);
        // Three names and the fallback make four cells, so two columns of 64 give two rows and a
        // square of 128.
        Assert.Equal((128, 128), (layout.Width, layout.Height));
        var uv = layout.Uv(3);   // the fallback, bottom right
        // Cell 3 is column 1, row 1 and spans 64 to 128 both ways. Half a texel is taken off each
        // edge, giving 64.5 to 127.5, so that filtering does not blend in a neighbouring cell.
        Assert.Equal(new Vector4(64.5f / 128, 64.5f / 128, 127.5f / 128, 127.5f / 128), uv);
        var centre = layout.CentreUv(1);
        // Cell 1 is column 1, row 0, so its middle is at 64 + 32 = 96 across and 32 down. Both
        // corners are that same point, so a whole quad samples one spot of the picture.
        Assert.Equal(new Vector4(96f / 128, 32f / 128, 96f / 128, 32f / 128), centre);
    }
}
