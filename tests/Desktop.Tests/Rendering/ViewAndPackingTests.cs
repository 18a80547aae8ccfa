using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine;

namespace Desktop.Tests.Rendering;

public class ViewAndPackingTests
{
    private static ViewCamera LookingNorth() =>
        new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f, 16f / 9f, uint.MaxValue, Color.Black);

    /// <summary>The world is left-handed (+X right, +Z forward); a GL camera shows it mirrored unless the view flips X.</summary>
    [Theory]
    [InlineData(2f, 0f, 10f, 1)]     // to the right: right half of the screen
    [InlineData(-2f, 0f, 10f, -1)]   // to the left: left half
    [InlineData(0f, 0f, 10f, 0)]     // straight ahead: the centre
    public void Points_land_on_the_side_of_the_screen_they_are_on(float x, float y, float z, int side)
    {
        var s = LookingNorth().ToScreen(new Vector3(x, y, z), 1280, 720);
        Assert.NotNull(s);
        Assert.Equal(side, Math.Sign(MathF.Round(s.Value.X - 640f)));
        Assert.Equal(360f, s.Value.Y, 1);
    }

    [Fact]
    public void Up_is_up_and_behind_is_not_on_screen()
    {
        var cam = LookingNorth();
        Assert.True(cam.ToScreen(new Vector3(0, 3, 10), 1280, 720)!.Value.Y < 360);
        Assert.Null(cam.ToScreen(new Vector3(0, 0, -10), 1280, 720));
        var turned = new ViewCamera(Vector3.Zero, MathUtil.Yaw(90), 60f, 0.1f, 100f, 1f, uint.MaxValue, Color.Black);
        // Turned to face +X, a point on +X is ahead and +Z... lies to its left.
        Assert.Equal(640f, turned.ToScreen(new Vector3(10, 0, 0), 1280, 720)!.Value.X, 1);
        Assert.True(turned.ToScreen(new Vector3(10, 0, 3), 1280, 720)!.Value.X < 640);
    }

    /// <summary>raylib takes the transpose of System.Numerics' matrix; the colours ride in the row GL reads as the projective one.</summary>
    [Fact]
    public void Packed_instances_are_transposed_and_carry_exact_colours()
    {
        var world = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var colour = Color.Bytes(12, 200, 255, 128);
        var emission = Color.Bytes(1, 2, 3);
        var m = InstancePacking.Pack(world, colour, emission, unlit: true);
        // Translation where raylib (column vectors) keeps it.
        Assert.Equal(5f, m.M14);
        Assert.Equal(6f, m.M24);
        Assert.Equal(7f, m.M34);
        Assert.Equal(2f, m.M11);
        // Unpacked as the vertex shader does it.
        static (float, float, float) Rgb(float v) => (v % 256f, MathF.Floor(v / 256f) % 256f, MathF.Floor(v / 65536f));
        Assert.Equal((12f, 200f, 255f), Rgb(m.M41));
        Assert.Equal((1f, 2f, 3f), Rgb(m.M42));
        Assert.Equal(128f, m.M43 % 256f);
        Assert.Equal(1f, MathF.Floor(m.M43 / 256f));
        Assert.Equal(1f, m.M44);
    }
}
