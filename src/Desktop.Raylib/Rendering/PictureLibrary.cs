using Engine;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Pictures by name for UI images and billboards: generated on first use (icons drawn by code), or
/// registered by the renderer (camera targets). Unknown names get a plain disc and one log line.
/// </summary>
public sealed unsafe class PictureLibrary : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly Log? log;

    public PictureLibrary(Log? log = null) => this.log = log;

    /// <summary>Generators for named pictures; content or the game can add their own.</summary>
    public Dictionary<string, Func<Image>> Generators { get; } = new(StringComparer.OrdinalIgnoreCase)
    {
        ["circle"] = () => Disc(Raylib_cs.Color.White),
        ["white"] = () => Raylib_cs.Raylib.GenImageColor(Size, Size, Raylib_cs.Color.White),
        ["star"] = Star,
        ["heart"] = Heart,
        ["smile"] = () => Face(true),
        ["sad"] = () => Face(false),
        ["coin"] = Coin,
        ["ring"] = Ring,
    };

    /// <summary>The texture for a name, and whether it is a camera target (drawn upside down by GL).</summary>
    public Texture2D Get(string name, out bool flipped)
    {
        flipped = false;
        if (targets.TryGetValue(name, out var rt)) { flipped = true; return rt.Texture; }
        if (textures.TryGetValue(name, out var tex)) return tex;
        Image image;
        if (Generators.TryGetValue(name, out var gen)) image = gen();
        else
        {
            if (reportedUnknown.Add(name)) log?.Warning($"No picture named '{name}'; drawing a plain disc");
            image = Disc(Raylib_cs.Color.White);
        }
        tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // Bilinear without mipmaps: the same sampler as the font atlases, so a software GL driver does not
        // compile another shader variant (over 100 ms) on the first frame.
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[name] = tex;
        return tex;
    }

    /// <summary>The render target a camera draws into, made on first use.</summary>
    public RenderTexture2D Target(string name, int width = 512, int height = 512)
    {
        if (targets.TryGetValue(name, out var rt)) return rt;
        rt = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        targets[name] = rt;
        return rt;
    }

    private static Image Disc(Raylib_cs.Color c)
    {
        var img = Raylib_cs.Raylib.GenImageColor(Size, Size, Raylib_cs.Color.Blank);
        Raylib_cs.Raylib.ImageDrawCircle(ref img, Size / 2, Size / 2, Size / 2 - 2, c);
        return img;
    }

    private static Image Ring()
    {
        var img = Disc(Raylib_cs.Color.White);
        Raylib_cs.Raylib.ImageDrawCircle(ref img, Size / 2, Size / 2, Size / 2 - 18, Raylib_cs.Color.Blank);
        return img;
    }

    private static Image Coin()
    {
        var img = Disc(new Raylib_cs.Color(240, 190, 40, 255));
        Raylib_cs.Raylib.ImageDrawCircle(ref img, Size / 2, Size / 2, Size / 2 - 14, new Raylib_cs.Color(255, 215, 80, 255));
        Raylib_cs.Raylib.ImageDrawRectangle(ref img, Size / 2 - 8, Size / 2 - 30, 16, 60, new Raylib_cs.Color(220, 160, 30, 255));
        return img;
    }

    private static Image Star()
    {
        var img = Raylib_cs.Raylib.GenImageColor(Size, Size, Raylib_cs.Color.Blank);
        var c = new System.Numerics.Vector2(Size / 2f, Size / 2f + 4);
        Span<System.Numerics.Vector2> pts = stackalloc System.Numerics.Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? Size * 0.48f : Size * 0.2f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = c + new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++)
            Raylib_cs.Raylib.ImageDrawTriangle(ref img, c, pts[(i + 1) % 10], pts[i], Raylib_cs.Color.White);
        return img;
    }

    private static Image Heart()
    {
        var img = Raylib_cs.Raylib.GenImageColor(Size, Size, Raylib_cs.Color.Blank);
        Raylib_cs.Raylib.ImageDrawCircle(ref img, 40, 46, 30, Raylib_cs.Color.White);
        Raylib_cs.Raylib.ImageDrawCircle(ref img, 88, 46, 30, Raylib_cs.Color.White);
        Raylib_cs.Raylib.ImageDrawTriangle(ref img, new(12, 56), new(64, 118), new(116, 56), Raylib_cs.Color.White);
        return img;
    }

    private static Image Face(bool happy)
    {
        var img = Disc(new Raylib_cs.Color(255, 210, 60, 255));
        var dark = new Raylib_cs.Color(60, 40, 20, 255);
        Raylib_cs.Raylib.ImageDrawCircle(ref img, 44, 50, 9, dark);
        Raylib_cs.Raylib.ImageDrawCircle(ref img, 84, 50, 9, dark);
        for (int i = 0; i <= 20; i++)
        {
            float t = (i - 10) / 10f;
            int x = 64 + (int)(t * 30);
            int y = happy ? 84 + (int)(14 * (1 - t * t)) : 100 - (int)(12 * (1 - t * t));
            Raylib_cs.Raylib.ImageDrawCircle(ref img, x, y, 4, dark);
        }
        return img;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var t in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        textures.Clear();
        targets.Clear();
    }
}
