using Desktop.Raylib.Rendering;
using Desktop.Raylib.Rendering.WorldCanvases;
using Engine;
using Engine.UI;

namespace Desktop.Raylib.UI;

/// <summary>
/// Paints every shown world canvas into its picture (<see cref="UICanvas.PictureName"/>) with the UI drawing
/// code, one texture pixel per reference pixel (at most <see cref="MaxTextureSide"/> on a side), for the 3D
/// pass (<see cref="WorldCanvasPass"/>) to lay in the world. A canvas is painted again only when its
/// <see cref="CanvasLook"/> changed, or when it shows a camera's picture (which changes every frame, and is read
/// as the last frame drew it). It runs after the renderer read the world and before its 3D passes, so a change
/// shows in the same frame; a frame that painted any waits for the driver to finish the painting before its
/// view (<see cref="DriverSync"/>). Given <see cref="Near"/>, only the canvases near a view of this frame are painted:
/// one far from every camera is left as it is, and painted again when it comes near.
/// Pictures of canvases not shown (or not near) for a few seconds are freed; their records are kept for
/// the next canvas that comes near, so a sign going out of view and back allocates nothing.
/// </summary>
public sealed class WorldCanvasPainter
{
    public const int MaxTextureSide = 1024;
    private const long ForgetAfterFrames = 180;

    private sealed class Entry
    {
        public readonly CanvasLook Look = new();
        public string Picture = "";
        public int Width, Height;
        public long Seen;
    }

    private readonly UiRenderer ui;
    private readonly PictureLibrary pictures;
    private readonly Dictionary<UICanvas, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UICanvas> shown = new();
    private readonly List<UIElement> drawList = new();
    // Room for a full park's signs going out of view together, and their records kept for the next canvas that
    // comes near (with their grown arrays).
    private readonly List<UICanvas> gone = new(256);
    private readonly Stack<Entry> spare = new(256);
    private long frame;

    public WorldCanvasPainter(UiRenderer ui, PictureLibrary pictures)
    {
        this.ui = ui;
        this.pictures = pictures;
    }

    /// <summary>
    /// Which shown canvases a view has near it this frame (<see cref="WorldCanvasPass.IsNear"/>); null paints every
    /// shown canvas. Those not near are neither painted nor kept: a full park has six times as many signs as it
    /// shows at once, and each picture is a texture of its own.
    /// </summary>
    public Func<UICanvas, bool>? Near { get; set; }

    /// <summary>Canvases painted in the last call.</summary>
    public int Painted { get; private set; }
    /// <summary>Canvases with a picture.</summary>
    public int Count => entries.Count;

    /// <summary>The texture size for a canvas's reference size: the same, scaled down to fit <see cref="MaxTextureSide"/>, at least 16 pixels.</summary>
    public static (int Width, int Height, float Scale) TextureSize(System.Numerics.Vector2 reference)
    {
        float w = float.IsFinite(reference.X) ? MathF.Max(reference.X, 1f) : 1f;
        float h = float.IsFinite(reference.Y) ? MathF.Max(reference.Y, 1f) : 1f;
        float scale = MathF.Min(1f, MaxTextureSide / MathF.Max(w, h));
        return (Math.Clamp((int)MathF.Ceiling(w * scale), 16, MaxTextureSide), Math.Clamp((int)MathF.Ceiling(h * scale), 16, MaxTextureSide), scale);
    }

    /// <summary>Paints the world canvases that changed; call outside any 3D or texture pass.</summary>
    public void Paint(World world)
    {
        frame++;
        Painted = 0;
        UISystem.Of(world).CollectWorldCanvases(shown);
        for (int i = 0; i < shown.Count; i++)
        {
            var canvas = shown[i];
            ui.Reserve(canvas, TextureSize(canvas.ReferenceSize).Scale);
            if (Near is { } near && !near(canvas)) continue;
            if (!entries.TryGetValue(canvas, out var entry))
            {
                entry = spare.Count > 0 ? spare.Pop() : new Entry();
                entry.Picture = canvas.PictureName;
                entries[canvas] = entry;
            }
            entry.Seen = frame;
            UISystem.CollectDrawList(canvas, drawList);
            bool changed = entry.Look.Update(canvas, drawList);
            var (w, h, scale) = TextureSize(canvas.ReferenceSize);
            if (w != entry.Width || h != entry.Height)
            {
                pictures.ReleaseTarget(entry.Picture);
                entry.Width = w;
                entry.Height = h;
                changed = true;
            }
            if (!changed && !pictures.TryGetTarget(entry.Picture, out _)) changed = true;
            if (!changed && !ShowsCameraPicture()) continue;
            PaintOne(entry, scale);
        }
        if (frame % 60 == 0) Forget();
        // The view comes next: the driver finishes the painting first, or it holds the view's drawing data twice.
        if (Painted > 0) DriverSync.Finish();
    }

    private bool ShowsCameraPicture()
    {
        for (int i = 0; i < drawList.Count; i++)
            if (drawList[i] is UIImage { Picture: { } name } && pictures.TryGetTarget(name, out _)) return true;
        return false;
    }

    private void PaintOne(Entry entry, float scale)
    {
        var rt = pictures.Target(entry.Picture, entry.Width, entry.Height, depth: false);
        Raylib_cs.Raylib.BeginTextureMode(rt);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        WorldCanvasPass.BeginPaintBlend();
        for (int i = 0; i < drawList.Count; i++)
        {
            var e = drawList[i];
            var r = UILayout.RectOf(e);
            ui.Draw(e, new UIRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale), scale);
        }
        WorldCanvasPass.EndPaintBlend();
        Raylib_cs.Raylib.EndTextureMode();
        Painted++;
    }

    private void Forget()
    {
        foreach (var (canvas, entry) in entries)
            if (frame - entry.Seen > ForgetAfterFrames) gone.Add(canvas);
        for (int i = 0; i < gone.Count; i++)
        {
            var entry = entries[gone[i]];
            pictures.ReleaseTarget(entry.Picture);
            entries.Remove(gone[i]);
            // A canvas that comes near again is painted afresh.
            entry.Look.Invalidate();
            entry.Width = entry.Height = 0;
            entry.Picture = "";
            spare.Push(entry);
        }
        gone.Clear();
    }
}
