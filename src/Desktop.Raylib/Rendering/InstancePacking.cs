using System.Numerics;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Packs an instance's colour, emission, alpha and unlit flag into the projective column of its
/// (affine) world matrix, and transposes the result into raylib's matrix layout. Channels are stored as
/// integers below 2^24, which a float holds exactly.
/// </summary>
public static class InstancePacking
{
    public static float PackRgb(Engine.Color c) => Byte(c.R) + Byte(c.G) * 256f + Byte(c.B) * 65536f;

    public static float PackAlphaAndFlags(float alpha, bool unlit) => Byte(alpha) + (unlit ? 256f : 0f);

    private static float Byte(float v) => v <= 0f ? 0f : v >= 1f ? 255f : MathF.Round(v * 255f);

    /// <summary>The matrix raylib receives for a shape: the transpose of the System.Numerics transform, colours in its bottom row.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Engine.Color color, Engine.Color emission, bool unlit)
    {
        var m = world;
        m.M14 = PackRgb(color);
        m.M24 = PackRgb(emission);
        m.M34 = PackAlphaAndFlags(color.A, unlit);
        m.M44 = 1f;
        return Matrix4x4.Transpose(m);
    }
}
