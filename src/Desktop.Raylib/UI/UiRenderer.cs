using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Raylib.UI;

/// <summary>
/// Draws the UI model over the 3D view: rounded panels, pictures with colour and fill (radial fills as pie
/// segments), texts in the shipped font with optional outline, buttons with pressed and disabled looks, and
/// sliders. The engine's UI system gives the elements in drawing order and their rectangles on the canvas;
/// the window mapping (<see cref="UIScreen"/>) turns them into pixels. World canvases are painted into their
/// pictures (<see cref="WorldCanvases"/>) before the frame's 3D passes, which lay them in the world.
/// </summary>
public sealed unsafe class UiRenderer
{
    private readonly UiFonts fonts;
    private readonly PictureLibrary pictures;
    private readonly UITextLayouts layouts = new();
    private readonly List<UIElement> drawList = new();
    // Canvases whose texts were laid out ahead (see Reserve); those of destroyed objects are let go now and then.
    private readonly HashSet<UICanvas> reserved = new(ReferenceEqualityComparer.Instance);
    private UIScreen screen = UIScreen.Reference;
    private int frame;

    public UiRenderer(UiFonts fonts, PictureLibrary pictures)
    {
        this.fonts = fonts;
        this.pictures = pictures;
        WorldCanvases = new WorldCanvasPainter(this, pictures);
        Ads = new AdOverlayPainter(this);
        Store = new StoreDialogPainter(this);
    }

    /// <summary>Paints the stand-in store's review prompt over the game's canvases (under the ads).</summary>
    public StoreDialogPainter Store { get; }

    /// <summary>Paints the stand-in ads (banner and overlay) over every canvas.</summary>
    public AdOverlayPainter Ads { get; }

    /// <summary>Paints the world canvases into their pictures.</summary>
    public WorldCanvasPainter WorldCanvases { get; }

    public int TextsDrawn { get; private set; }
    public int ElementsDrawn { get; private set; }

    /// <summary>Paints the world canvases that changed, then draws every shown screen canvas of the world, bottom first (the game's frame calls the halves apart, with the 3D passes between).</summary>
    public void DrawAll(World world)
    {
        PaintWorldCanvases(world);
        DrawScreen(world);
    }

    /// <summary>The first half of <see cref="DrawAll"/>: starts the frame's texts and paints the world canvases that changed (after the renderer read the world, which marks those near its views; before its 3D passes).</summary>
    public void PaintWorldCanvases(World world)
    {
        layouts.NextFrame();
        if (++frame % 600 == 0) reserved.RemoveWhere(static c => !c.IsAlive);
        TextsDrawn = 0;
        WorldCanvases.Paint(world);
    }

    /// <summary>The second half of <see cref="DrawAll"/>: every shown screen canvas, bottom first, then the store's prompt and the ads.</summary>
    public void DrawScreen(World world)
    {
        var ui = UISystem.Of(world);
        screen = ui.Screen;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (!canvases[i].IsWorld) Reserve(canvases[i]);
        ui.CollectDrawList(drawList);
        ElementsDrawn = drawList.Count;
        for (int i = 0; i < drawList.Count; i++)
        {
            var e = drawList[i];
            Draw(e, screen.ToWindow(UILayout.RectOf(e)), screen.Scale);
        }
        Store.Draw(world);
        Ads.Draw(world);
    }

    /// <summary>Draws one element at its window rectangle; <paramref name="scale"/> is window pixels per reference pixel.</summary>
    public void Draw(UIElement element, UIRect r, float scale)
    {
        if (r.Width <= 0 && r.Height <= 0) return;
        switch (element)
        {
            case UIText t: DrawText(t, r, scale); break;
            case UIImage i: DrawImage(i, r, scale); break;
            case UIButton b: DrawButton(b, r, scale); break;
            case UISlider s: DrawSlider(s, r, scale); break;
        }
    }

    private void DrawImage(UIImage image, UIRect r, float scale)
    {
        var colour = SceneRenderer.ToRl(image.Color);
        if (colour.A == 0) return;
        float amount = Math.Clamp(image.FillAmount, 0f, 1f);
        var fill = image.Fill;
        if (fill != FillMethod.None && amount <= 0f) return;
        bool rev = image.FillReversed;
        // The part of the rectangle left by the fill, as fractions (u, v, du, dv) of it.
        var (u, v, du, dv) = fill switch
        {
            FillMethod.Horizontal => (rev ? 1 - amount : 0, 0f, amount, 1f),
            FillMethod.Vertical => (0f, rev ? 0 : 1 - amount, 1f, amount),
            _ => (0f, 0f, 1f, 1f),
        };
        if (image.Picture is null)
        {
            if (fill == FillMethod.Radial) Pie(r, amount, rev, colour, null, false);
            else Panel(new UIRect(r.X + r.Width * u, r.Y + r.Height * v, r.Width * du, r.Height * dv), image.CornerRadius * scale, colour);
            return;
        }
        var tex = pictures.Get(image.Picture, out bool flipped);
        if (fill == FillMethod.Radial) Pie(r, amount, rev, colour, tex, flipped);
        else Picture(tex, flipped, r, u, v, du, dv, colour);
    }

    private void DrawButton(UIButton button, UIRect r, float scale)
    {
        var look = button.Visual;
        var c = button.Color;
        c = look switch
        {
            ButtonVisual.Pressed => c.Scale(0.75f),
            ButtonVisual.Hovered => Engine.Color.Lerp(c, Engine.Color.White, 0.12f),
            ButtonVisual.Disabled => new Engine.Color(0.55f, 0.55f, 0.58f, c.A * 0.85f),
            _ => c,
        };
        // Pressed buttons sink a little, so the press reads even on dark colours.
        if (look == ButtonVisual.Pressed) r = new UIRect(r.X + r.Width * 0.02f, r.Y + r.Height * 0.04f, r.Width * 0.96f, r.Height * 0.96f);
        else
        {
            var shadow = new UIRect(r.X, r.Y + 5 * scale, r.Width, r.Height);
            Panel(shadow, button.CornerRadius * scale, new Raylib_cs.Color(0, 0, 0, look == ButtonVisual.Disabled ? 40 : 70));
        }
        if (button.Picture is null) Panel(r, button.CornerRadius * scale, SceneRenderer.ToRl(c));
        else
        {
            var tex = pictures.Get(button.Picture, out bool flipped);
            Picture(tex, flipped, r, 0, 0, 1, 1, SceneRenderer.ToRl(c));
        }
    }

    private void DrawSlider(UISlider slider, UIRect r, float scale)
    {
        float t = Math.Clamp(slider.Normalized, 0f, 1f);
        var trackColour = SceneRenderer.ToRl(slider.TrackColor);
        var fillColour = SceneRenderer.ToRl(slider.Interactable ? slider.FillColor : new Engine.Color(0.6f, 0.6f, 0.62f));
        Vector2 centre;
        float knob;
        if (slider.Vertical)
        {
            float thickness = MathF.Min(r.Width, MathF.Max(6 * scale, r.Width * 0.35f));
            var track = new UIRect(r.X + (r.Width - thickness) / 2, r.Y, thickness, r.Height);
            Panel(track, thickness / 2, trackColour);
            Panel(new UIRect(track.X, track.Bottom - track.Height * t, thickness, track.Height * t), thickness / 2, fillColour);
            knob = MathF.Max(thickness, r.Width * 0.9f) / 2;
            centre = new Vector2(r.X + r.Width / 2, r.Bottom - r.Height * t);
        }
        else
        {
            float thickness = MathF.Min(r.Height, MathF.Max(6 * scale, r.Height * 0.35f));
            var track = new UIRect(r.X, r.Y + (r.Height - thickness) / 2, r.Width, thickness);
            Panel(track, thickness / 2, trackColour);
            Panel(track with { Width = track.Width * t }, thickness / 2, fillColour);
            knob = MathF.Max(thickness, r.Height * 0.9f) / 2;
            centre = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        }
        Raylib_cs.Raylib.DrawCircleV(centre + new Vector2(0, 2 * scale), knob, new Raylib_cs.Color(0, 0, 0, 70));
        Raylib_cs.Raylib.DrawCircleV(centre, knob, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Lays out every text of a canvas seen for the first time, shown or hidden, at the rectangle it has now,
    /// so a label shown later (a pop-up's, an offer's) finds its lines made and its first frame allocates
    /// nothing. A screen canvas is laid out in window pixels; a world canvas in its picture's pixels, at
    /// <paramref name="pictureScale"/> of its reference pixels.
    /// </summary>
    public void Reserve(UICanvas canvas, float pictureScale = 1f)
    {
        if (!reserved.Add(canvas)) return;
        foreach (var text in canvas.Object.GetComponentsInChildren<UIText>(includeInactive: true))
        {
            var r = UILayout.RectOf(text);
            if (canvas.IsWorld) LayOut(text, new UIRect(r.X * pictureScale, r.Y * pictureScale, r.Width * pictureScale, r.Height * pictureScale), pictureScale);
            else LayOut(text, screen.ToWindow(r), screen.Scale);
        }
    }

    private UITextLines LayOut(UIText text, UIRect r, float scale)
    {
        float size = MathF.Max(4f, text.FontSize * scale);
        var font = fonts.Pick(size, text.Bold);
        var measure = new FontMeasure(font, size);
        return layouts.Get(text, size, MathF.Max(r.Width, size), font.Texture.Id, ref measure);
    }

    private void DrawText(UIText text, UIRect r, float scale)
    {
        if (text.Chars.IsEmpty || text.Color.A <= 0) return;
        float size = MathF.Max(4f, text.FontSize * scale);
        var font = fonts.Pick(size, text.Bold);
        var layout = LayOut(text, r, scale);
        float spacing = FontMeasure.Spacing(size);
        float lineHeight = size * 1.15f;
        int lines = layout.LineCount;
        float y = r.Y + (r.Height - lineHeight * lines) / 2 + (lineHeight - size) / 2;
        var colour = SceneRenderer.ToRl(text.Color);
        var outline = SceneRenderer.ToRl(text.Outline);
        float o = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < lines; i++)
        {
            float w = layout.Width(i);
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2,
            };
            fixed (byte* p = &layout.LineStart(i))
            {
                var s = (sbyte*)p;
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                if (outline.A > 0)
                {
                    Raylib_cs.Raylib.DrawTextEx(font, s, pos + new Vector2(-o, -o), size, spacing, outline);
                    Raylib_cs.Raylib.DrawTextEx(font, s, pos + new Vector2(o, -o), size, spacing, outline);
                    Raylib_cs.Raylib.DrawTextEx(font, s, pos + new Vector2(-o, o), size, spacing, outline);
                    Raylib_cs.Raylib.DrawTextEx(font, s, pos + new Vector2(o, o), size, spacing, outline);
                }
                Raylib_cs.Raylib.DrawTextEx(font, s, pos, size, spacing, colour);
            }
            y += lineHeight;
        }
        TextsDrawn++;
    }

    public static void Panel(UIRect r, float radius, Raylib_cs.Color colour)
    {
        if (r.Width <= 0 || r.Height <= 0 || colour.A == 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortest <= 1f) { Raylib_cs.Raylib.DrawRectangleRec(rect, colour); return; }
        float roundness = MathF.Min(1f, 2f * radius / shortest);
        Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, Math.Clamp((int)(radius / 3), 4, 16), colour);
    }

    private static void Picture(Texture2D tex, bool flipped, UIRect r, float u, float v, float du, float dv, Raylib_cs.Color tint)
    {
        if (du <= 0 || dv <= 0) return;
        float h = tex.Height * dv;
        var source = new Rectangle(tex.Width * u, flipped ? tex.Height * (1 - v - dv) : tex.Height * v, tex.Width * du, flipped ? -h : h);
        var dest = new Rectangle(r.X + r.Width * u, r.Y + r.Height * v, r.Width * du, r.Height * dv);
        Raylib_cs.Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// A sweep from the top (clockwise, or anticlockwise when reversed) covering <paramref name="amount"/> of the
    /// rectangle, plain or textured. The fan's outer points run along the rectangle's edge (corners included),
    /// so it needs no clipping; each wedge is a quad with its last corner doubled, the mode raylib's textured
    /// draws use, so the texture stays bound and no extra GL state is touched.
    /// </summary>
    private static void Pie(UIRect r, float amount, bool reversed, Raylib_cs.Color colour, Texture2D? tex, bool flipped)
    {
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        if (hw <= 0 || hh <= 0) return;
        float dir = reversed ? -1f : 1f;
        float sweep = MathF.Tau * amount;
        Span<float> steps = stackalloc float[72];
        int n = 0;
        int segments = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        // Corners of the rectangle as distances along the sweep from the top.
        float corner = MathF.Atan2(hw, hh);
        ReadOnlySpan<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        int k = 0;
        for (int i = 0; i <= segments; i++)
        {
            float a = sweep * i / segments;
            while (k < corners.Length && corners[k] < a - 1e-5f) { if (corners[k] > 1e-5f) steps[n++] = corners[k]; k++; }
            steps[n++] = a;
        }
        Rlgl.SetTexture(tex is { } t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = Edge(c, hw, hh, steps[i] * dir);
            var p1 = Edge(c, hw, hh, steps[i + 1] * dir);
            // Counter-clockwise on screen, as raylib's own 2D shapes, so culling keeps the wedge.
            if (!reversed) { Vertex(c, r, flipped); Vertex(p1, r, flipped); Vertex(p0, r, flipped); Vertex(p0, r, flipped); }
            else { Vertex(c, r, flipped); Vertex(p0, r, flipped); Vertex(p1, r, flipped); Vertex(p1, r, flipped); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at <paramref name="fromTop"/> radians clockwise from straight up meets the rectangle's edge.</summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float fromTop)
    {
        var d = new Vector2(MathF.Sin(fromTop), -MathF.Cos(fromTop));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Vector2 p, UIRect r, bool flipped)
    {
        float u = r.Width > 0 ? (p.X - r.X) / r.Width : 0.5f;
        float v = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0.5f;
        Rlgl.TexCoord2f(u, flipped ? 1 - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
