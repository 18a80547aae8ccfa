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
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Log? log;

    public PictureAtlas(Log? log = null)
    {
        this.log = log;
        Layout = new AtlasLayout(PictureNames.All);
        var atlas = Raylib_cs.Raylib.GenImageColor(Layout.Width, Layout.Height, Raylib_cs.Color.Blank);
        var whole = new Rectangle(0, 0, PictureArt.Size, PictureArt.Size);
        for (int cell = 0; cell < Layout.CellCount; cell++)
        {
            Image image;
            if (cell == Layout.FallbackCell) image = PictureArt.Disc();
            else if (!PictureArt.TryDraw(PictureNames.All[cell], out image)) image = PictureArt.Disc();
            var (x, y) = Layout.Origin(cell);
            Raylib_cs.Raylib.ImageDraw(ref atlas, image, whole, new Rectangle(x, y, Layout.CellSize, Layout.CellSize), Raylib_cs.Color.White);
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        WhiteUv = Layout.CentreUv(Layout.CellOf(PictureNames.White, out _));
        DiscUv = Layout.Uv(Layout.CellOf(PictureNames.Circle, out _));
        CardUv = Layout.Uv(Layout.CellOf(PictureNames.White, out _));
    }

    public AtlasLayout Layout { get; }
    public Texture2D Texture { get; }
    /// <summary>One white texel: flat colour (lines).</summary>
    public Vector4 WhiteUv { get; }
    /// <summary>The soft-edged disc (particles).</summary>
    public Vector4 DiscUv { get; }
    /// <summary>The whole white cell (a billboard without a picture).</summary>
    public Vector4 CardUv { get; }

    /// <summary>Texture coordinates of a picture by name; null is a plain card, an unknown name the disc.</summary>
    public Vector4 UvOf(string? name)
    {
        if (name is null) return CardUv;
        int cell = Layout.CellOf(name, out bool known);
        if (!known && reported.Add(name)) log?.Warning($"No picture named '{name}'; drawing a plain disc");
        return Layout.Uv(cell);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
