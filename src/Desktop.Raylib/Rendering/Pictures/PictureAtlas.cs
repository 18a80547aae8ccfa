using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering.Pictures;

/// <summary>
/// Every picture of <see cref="PictureNames"/> drawn once into one texture after the window opens, so
/// billboards, particles and lines all draw from a single texture in one batch. A name without art draws
/// the plain disc and is logged once.
/// </summary>
public sealed class PictureAtlas : IDisposable
{
    public PictureAtlas(Log? log = null)
    {
        Uvs = new PictureUvs(new AtlasLayout(PictureNames.All), log);
        var layout = Uvs.Layout;
        var atlas = Raylib_cs.Raylib.GenImageColor(layout.Width, layout.Height, Raylib_cs.Color.Blank);
        var whole = new Rectangle(0, 0, PictureArt.Size, PictureArt.Size);
        for (int cell = 0; cell < layout.CellCount; cell++)
        {
            Image image;
            if (cell == layout.FallbackCell) image = PictureArt.Disc();
            else if (!PictureArt.TryDraw(PictureNames.All[cell], out image)) image = PictureArt.Disc();
            var (x, y) = layout.Origin(cell);
            Raylib_cs.Raylib.ImageDraw(ref atlas, image, whole, new Rectangle(x, y, layout.CellSize, layout.CellSize), Raylib_cs.Color.White);
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    /// <summary>Where each picture sits in <see cref="Texture"/>.</summary>
    public PictureUvs Uvs { get; }
    public Texture2D Texture { get; }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}

/// <summary>
/// Texture coordinates of pictures in the atlas by name (no drawing library needed, so it works headless).
/// A name not in the atlas gets the plain disc and is logged once.
/// </summary>
public sealed class PictureUvs
{
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Log? log;

    public PictureUvs(AtlasLayout layout, Log? log = null)
    {
        Layout = layout;
        this.log = log;
        WhiteUv = layout.CentreUv(layout.CellOf(PictureNames.White, out _));
        DiscUv = layout.Uv(layout.CellOf(PictureNames.Circle, out _));
        CardUv = layout.Uv(layout.CellOf(PictureNames.White, out _));
    }

    public AtlasLayout Layout { get; }
    /// <summary>One white texel: flat colour (lines).</summary>
    public Vector4 WhiteUv { get; }
    /// <summary>The disc (particles).</summary>
    public Vector4 DiscUv { get; }
    /// <summary>The whole white cell (a billboard without a picture).</summary>
    public Vector4 CardUv { get; }

    /// <summary>Texture coordinates of a picture by name; null is a plain card, an unknown name the disc.</summary>
    public Vector4 UvOf(string? name)
    {
        if (name is null) return CardUv;
        int cell = Layout.CellOf(name, out bool known);
        if (!known && reported.Add(name)) log?.Warning($"No picture named '{name}'; drawing a plain white disc");
        return Layout.Uv(cell);
    }
}
