using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The renderer tells the world its views as the matrices it draws with; the world's view test must agree with
/// what those matrices put on the screen, and measure its margin in metres.
/// </summary>
public class DrawnViewsTests
{
    /// <summary>60 degrees tall at 16:9 from the origin, facing +Z, seeing from 0.1 m to 100 m.</summary>
    private static ViewCamera LookingNorth(Quaternion? turn = null) =>
        new(Vector3.Zero, turn ?? Quaternion.Identity, 60f, 0.1f, 100f, 16f / 9f, uint.MaxValue, Color.Black);

    private static DrawnViews Told(params ViewCamera[] cameras)
    {
        var views = DrawnViews.Of(new HeadlessHost().World);
        views.BeginFrame();
        foreach (var c in cameras) views.Add(c.View * c.Projection);
        return views;
    }

    // The right edge 10 m ahead is at x = 10.26; 13 m out is 1.9 m from the edge's plane.
    [Theory]
    [InlineData("ahead", 0f, 0f, 10f, 0f, true)]
    [InlineData("just inside the right edge", 10f, 0f, 10f, 0f, true)]
    [InlineData("just inside the left edge", -10f, 0f, 10f, 0f, true)]
    [InlineData("past the right edge", 13f, 0f, 10f, 1f, false)]
    [InlineData("past the right edge, within the margin", 13f, 0f, 10f, 2.5f, true)]
    [InlineData("past the left edge, within the margin", -13f, 0f, 10f, 2.5f, true)]
    [InlineData("above the top edge", 0f, 9f, 10f, 1f, false)]
    [InlineData("behind the camera", 0f, 0f, -3f, 2f, false)]
    [InlineData("behind the camera, within the margin", 0f, 0f, -3f, 4f, true)]
    [InlineData("beyond the far plane", 0f, 0f, 103f, 2f, false)]
    [InlineData("beyond the far plane, within the margin", 0f, 0f, 103f, 4f, true)]
    public void A_point_is_near_a_view_within_the_margin_in_metres(string where, float x, float y, float z, float margin, bool near) =>
        Assert.True(Told(LookingNorth()).Near(new Vector3(x, y, z), margin) == near, where);

    /// <summary>Every point the camera puts on the screen is in its volume, and every point it does not is out of it.</summary>
    [Fact]
    public void The_view_test_agrees_with_the_screen_for_a_turned_camera()
    {
        var turn = MathUtil.FromEuler(35f, 120f, 0f);
        var camera = new ViewCamera(new Vector3(5f, 20f, -8f), turn, 50f, 0.3f, 60f, 4f / 3f, uint.MaxValue, Color.Black);
        var views = Told(camera);
        var random = new Random(7);
        int inside = 0, outside = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Around the camera's line of sight, from behind it to past its far plane.
            float ahead = random.NextSingle() * 80f - 10f, side = random.NextSingle() * 100f - 50f, up = random.NextSingle() * 80f - 40f;
            var p = camera.Position + camera.Forward * ahead + camera.Right * side + camera.Up * up;
            var clip = Vector4.Transform(new Vector4(p, 1f), camera.View * camera.Projection);
            // The clip w is the depth ahead of the camera in metres.
            float depth = clip.W;
            bool onScreen = depth >= camera.Near && depth <= camera.Far && MathF.Abs(clip.X) <= depth && MathF.Abs(clip.Y) <= depth;
            // Points within a few centimetres of an edge may go either way.
            bool clear = MathF.Abs(depth - camera.Near) > 0.05f && MathF.Abs(depth - camera.Far) > 0.05f &&
                (depth < 0f || (MathF.Abs(MathF.Abs(clip.X) - depth) > 0.01f * depth && MathF.Abs(MathF.Abs(clip.Y) - depth) > 0.01f * depth));
            if (!clear) continue;
            Assert.True(views.Near(p, 0f) == onScreen, $"{p}: on screen {onScreen}");
            if (onScreen) inside++; else outside++;
            if (onScreen) Assert.NotNull(camera.ToScreen(p, 1280, 960));
        }
        Assert.True(inside > 100 && outside > 100, $"{inside} inside, {outside} outside");
    }

    [Fact]
    public void A_point_seen_by_any_view_of_the_frame_is_near_and_a_new_frame_forgets_the_last()
    {
        var views = Told(LookingNorth(), LookingNorth(MathUtil.Yaw(180f)));
        Assert.True(views.Near(new Vector3(0, 0, 10), 0f));
        Assert.True(views.Near(new Vector3(0, 0, -10), 0f));
        Assert.False(views.Near(new Vector3(40, 0, 0), 1f));

        views.BeginFrame();
        var north = LookingNorth();
        views.Add(north.View * north.Projection);
        Assert.Equal(1, views.Count);
        Assert.False(views.Near(new Vector3(0, 0, -10), 1f));

        views.BeginFrame();
        Assert.False(views.Near(new Vector3(0, 0, 10), 1f));
        views.Forget();
        Assert.True(views.Near(new Vector3(0, 0, 10), 0f) && views.Near(new Vector3(1e6f, 0, 0), 0f));
    }

    [Fact]
    public void A_broken_matrix_hides_nothing()
    {
        var views = DrawnViews.Of(new HeadlessHost().World);
        views.BeginFrame();
        var broken = new Matrix4x4(float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        views.Add(broken);
        Assert.True(views.Near(new Vector3(123, 4, -56), 0f));
    }
}
