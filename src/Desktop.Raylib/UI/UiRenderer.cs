using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Raylib.UI;

/// <summary>How a button is drawn this frame.</summary>
public enum ButtonLook { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// Draws the UI model over the 3D view: rounded panels, pictures with colour and fill (radial fills as pie
/// segments), texts in the shipped font with optional outline, buttons with pressed and disabled looks, and
/// sliders. Rectangles arrive already placed in window pixels.
/// </summary>
public sealed unsafe class UiRenderer
{
    private readonly UiFonts fonts;
    private readonly PictureLibrary pictures;
    private readonly TextLayoutCache layouts = new();

    public UiRenderer(UiFonts fonts, PictureLibrary pictures)
    {
        this.fonts = fonts;
        this.pictures = pictures;
    }

    /// <summary>Tells how each button looks; the backend wires it to the engine's pointer state.</summary>
    public Func<UIButton, ButtonLook> LookOf { get; set; } = b => b.Interactable ? ButtonLook.Normal : ButtonLook.Disabled;

    public int TextsDrawn { get; private set; }

    public void BeginFrame()
    {
        layouts.NextFrame();
        TextsDrawn = 0;
    }

    /// <summary>Draws one element at its window rectangle; <paramref name="scale"/> is window pixels per reference pixel.</summary>
    public void Draw(UIElement element, UiRect r, float scale)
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

    private void DrawImage(UIImage image, UiRect r, float scale)
    {
        var colour = SceneRenderer.ToRl(image.Color);
        if (colour.A == 0) return;
        float amount = Math.Clamp(image.FillAmount, 0f, 1f);
        var fill = image.Fill;
        if (fill != FillMethod.None && amount <= 0f) return;
        if (image.Picture is null)
        {
            switch (fill)
            {
                case FillMethod.Horizontal: Panel(r with { Width = r.Width * amount }, image.CornerRadius * scale, colour); break;
                case FillMethod.Vertical: Panel(new UiRect(r.X, r.Bottom - r.Height * amount, r.Width, r.Height * amount), image.CornerRadius * scale, colour); break;
                case FillMethod.Radial: Pie(r, amount, colour, null, false); break;
                default: Panel(r, image.CornerRadius * scale, colour); break;
            }
            return;
        }
        var tex = pictures.Get(image.Picture, out bool flipped);
        switch (fill)
        {
            case FillMethod.Horizontal: Picture(tex, flipped, r, 0, 0, amount, 1, colour); break;
            case FillMethod.Vertical: Picture(tex, flipped, r, 0, 1 - amount, 1, amount, colour); break;
            case FillMethod.Radial: Pie(r, amount, colour, tex, flipped); break;
            default: Picture(tex, flipped, r, 0, 0, 1, 1, colour); break;
        }
    }

    private void DrawButton(UIButton button, UiRect r, float scale)
    {
        var look = LookOf(button);
        var c = button.Color;
        c = look switch
        {
            ButtonLook.Pressed => c.Scale(0.75f),
            ButtonLook.Hovered => Engine.Color.Lerp(c, Engine.Color.White, 0.12f),
            ButtonLook.Disabled => new Engine.Color(0.55f, 0.55f, 0.58f, c.A * 0.85f),
            _ => c,
        };
        // Pressed buttons sink a little, so the press reads even on dark colours.
        if (look == ButtonLook.Pressed) r = new UiRect(r.X + r.Width * 0.02f, r.Y + r.Height * 0.04f, r.Width * 0.96f, r.Height * 0.96f);
        else
        {
            var shadow = new UiRect(r.X, r.Y + 5 * scale, r.Width, r.Height);
            Panel(shadow, button.CornerRadius * scale, new Raylib_cs.Color(0, 0, 0, look == ButtonLook.Disabled ? 40 : 70));
        }
        if (button.Picture is null) Panel(r, button.CornerRadius * scale, SceneRenderer.ToRl(c));
        else
        {
            var tex = pictures.Get(button.Picture, out bool flipped);
            Picture(tex, flipped, r, 0, 0, 1, 1, SceneRenderer.ToRl(c));
        }
    }

    private void DrawSlider(UISlider slider, UiRect r, float scale)
    {
        float range = slider.MaxValue - slider.MinValue;
        float t = range != 0 ? Math.Clamp((slider.Value - slider.MinValue) / range, 0f, 1f) : 0f;
        float thickness = MathF.Min(r.Height, MathF.Max(6 * scale, r.Height * 0.35f));
        var track = new UiRect(r.X, r.Y + (r.Height - thickness) / 2, r.Width, thickness);
        Panel(track, thickness / 2, new Raylib_cs.Color(40, 40, 50, 200));
        Panel(track with { Width = track.Width * t }, thickness / 2, new Raylib_cs.Color(255, 205, 50, 255));
        float knob = MathF.Max(thickness, r.Height * 0.9f) / 2;
        var centre = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        Raylib_cs.Raylib.DrawCircleV(centre + new Vector2(0, 2 * scale), knob, new Raylib_cs.Color(0, 0, 0, 70));
        Raylib_cs.Raylib.DrawCircleV(centre, knob, Raylib_cs.Color.White);
    }

    private void DrawText(UIText text, UiRect r, float scale)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) return;
        float size = MathF.Max(4f, text.FontSize * scale);
        var font = fonts.Pick(size, text.Bold);
        var layout = layouts.Get(text, text.Text, font, size, MathF.Max(r.Width, size));
        float spacing = TextLayoutCache.Spacing(size);
        float lineHeight = size * 1.15f;
        float y = r.Y + (r.Height - lineHeight * layout.Lines.Count) / 2 + (lineHeight - size) / 2;
        var colour = SceneRenderer.ToRl(text.Color);
        var outline = SceneRenderer.ToRl(text.Outline);
        float o = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.Widths[i];
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2,
            };
            fixed (byte* p = layout.Lines[i])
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

    public static void Panel(UiRect r, float radius, Raylib_cs.Color colour)
    {
        if (r.Width <= 0 || r.Height <= 0 || colour.A == 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortest <= 1f) { Raylib_cs.Raylib.DrawRectangleRec(rect, colour); return; }
        float roundness = MathF.Min(1f, 2f * radius / shortest);
        Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, Math.Clamp((int)(radius / 3), 4, 16), colour);
    }

    private static void Picture(Texture2D tex, bool flipped, UiRect r, float u, float v, float du, float dv, Raylib_cs.Color tint)
    {
        if (du <= 0 || dv <= 0) return;
        float h = tex.Height * dv;
        var source = new Rectangle(tex.Width * u, flipped ? tex.Height * (1 - v - dv) : tex.Height * v, tex.Width * du, flipped ? -h : h);
        var dest = new Rectangle(r.X + r.Width * u, r.Y + r.Height * v, r.Width * du, r.Height * dv);
        Raylib_cs.Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>A clockwise sweep from the top covering <paramref name="amount"/> of the rectangle, plain or textured.</summary>
    private static void Pie(UiRect r, float amount, Raylib_cs.Color colour, Texture2D? tex, bool flipped)
    {
        var c = r.Centre;
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
        int segments = Math.Max(3, (int)(64 * amount));
        Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex is { } t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        float start = -MathF.PI / 2, sweep = MathF.Tau * amount;
        for (int i = 0; i < segments; i++)
        {
            float a0 = start + sweep * i / segments, a1 = start + sweep * (i + 1) / segments;
            Vertex(c, c, r, flipped);
            Vertex(c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, c, r, flipped);
            Vertex(c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, c, r, flipped);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndScissorMode();
    }

    private static void Vertex(Vector2 p, Vector2 c, UiRect r, bool flipped)
    {
        float u = r.Width > 0 ? (p.X - r.X) / r.Width : 0.5f;
        float v = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0.5f;
        Rlgl.TexCoord2f(u, flipped ? 1 - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
