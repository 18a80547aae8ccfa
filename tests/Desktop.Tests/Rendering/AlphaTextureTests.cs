using Desktop.Raylib.Rendering;

namespace Desktop.Tests.Rendering;

public class AlphaTextureTests
{
    /// <summary>
    /// A font atlas's texels packed to their alphas in place: every alpha lands at its own texel's index, in
    /// order, including where the packed half overlaps the pairs still to be read.
    /// </summary>
    [Fact]
    public void White_texels_pack_to_their_alphas_in_order()
    {
        var alphas = new byte[257];
        for (int i = 0; i < alphas.Length; i++) alphas[i] = (byte)(i * 37 + 11);
        var texels = new byte[alphas.Length * 2];
        for (int i = 0; i < alphas.Length; i++) { texels[2 * i] = 255; texels[2 * i + 1] = alphas[i]; }

        Assert.True(AlphaTexture.TryPackAlpha(texels));

        Assert.Equal(alphas, texels[..alphas.Length]);
    }

    /// <summary>A texture whose luminance is not white everywhere would lose its shading as one channel: it is refused.</summary>
    [Theory]
    [InlineData(new byte[] { 255, 10, 254, 20 })]
    [InlineData(new byte[] { 0, 0, 255, 255 })]
    [InlineData(new byte[] { 255, 1, 255, 2, 255 })]
    public void Texels_that_are_not_white_pairs_are_refused(byte[] texels)
    {
        Assert.False(AlphaTexture.TryPackAlpha(texels));
    }
}
