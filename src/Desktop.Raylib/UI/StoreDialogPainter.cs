using Engine;
using Engine.Services.Store;
using Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Desktop.Raylib.UI;

/// <summary>
/// Paints the stand-in store's review prompt: a dimmed screen, a card that says plainly it stands in for
/// the store's prompt, five stars, and the RATE and NOT NOW buttons where the dialog's model puts them (the
/// clicks reach those through the UI's buttons; this only draws). Nothing is drawn in a world whose store
/// stand-ins were never used.
/// </summary>
public sealed class StoreDialogPainter
{
    private static readonly RlColor Backdrop = new(10, 14, 28, 190);
    private static readonly RlColor Card = new(255, 248, 231, 255);
    private static readonly RlColor Edge = new(255, 183, 3, 255);
    private static readonly RlColor Star = new(255, 195, 0, 255);
    private static readonly RlColor RateColour = new(45, 198, 83, 255);
    private static readonly RlColor LaterColour = new(120, 128, 140, 255);

    private readonly UiRenderer ui;
    private readonly UIText heading = Text(72, Engine.Color.Hex("#1D3557"), bold: true);
    private readonly UIText question = Text(38, Engine.Color.Hex("#333333"));
    private readonly UIText explanation = Text(28, Engine.Color.Hex("#6C757D"));
    private readonly UIText rateLabel = Text(54, Engine.Color.White, bold: true);
    private readonly UIText laterLabel = Text(48, Engine.Color.White, bold: true);

    public StoreDialogPainter(UiRenderer ui)
    {
        this.ui = ui;
        heading.Text = ReviewDialog.Heading;
        question.Text = ReviewDialog.Question;
        explanation.Text = ReviewDialog.Explanation;
        rateLabel.Text = "RATE";
        laterLabel.Text = "NOT NOW";
    }

    private static UIText Text(float size, Engine.Color colour, bool bold = false) =>
        new() { FontSize = size, Color = colour, Bold = bold, Align = TextAlign.Center };

    public void Draw(World world)
    {
        var store = world.GetService<StoreStandIns>();
        if (store is null || !store.Dialog.IsShowing) return;
        var screen = UISystem.Of(world).Screen;
        var canvas = UILayout.CanvasRect(world);
        float s = screen.Scale;
        UiRenderer.Panel(screen.ToWindow(canvas), 0, Backdrop);

        var centre = canvas.Center;
        var card = new UIRect(centre.X - 620, centre.Y - 360, 1240, 720);
        UiRenderer.Panel(screen.ToWindow(card), 44 * s, Edge);
        UiRenderer.Panel(screen.ToWindow(new UIRect(card.X + 10, card.Y + 10, card.Width - 20, card.Height - 20)), 36 * s, Card);
        ui.Draw(heading, screen.ToWindow(new UIRect(card.X, card.Y + 40, card.Width, 100)), s);
        for (int i = 0; i < 5; i++)
        {
            var star = screen.ToWindow(new UIRect(centre.X - 290 + i * 120, card.Y + 160, 100, 100));
            DrawStar(star.Center, star.Width / 2);
        }
        ui.Draw(question, screen.ToWindow(new UIRect(card.X + 80, card.Y + 290, card.Width - 160, 110)), s);
        ui.Draw(explanation, screen.ToWindow(new UIRect(card.X + 80, card.Y + 400, card.Width - 160, 60)), s);
        Button(store.Dialog.RateRect, RateColour, rateLabel, screen);
        Button(store.Dialog.NotNowRect, LaterColour, laterLabel, screen);
    }

    /// <summary>A five-pointed star: ten triangles from the centre to the alternating outer and inner corners.</summary>
    private static void DrawStar(System.Numerics.Vector2 centre, float radius)
    {
        for (int i = 0; i < 10; i++)
        {
            var a = Corner(centre, radius, i);
            var b = Corner(centre, radius, i + 1);
            // Counter-clockwise on the screen (y down), as the triangle call wants.
            Raylib_cs.Raylib.DrawTriangle(centre, b, a, Star);
        }
    }

    private static System.Numerics.Vector2 Corner(System.Numerics.Vector2 centre, float radius, int i)
    {
        float r = i % 2 == 0 ? radius : radius * 0.45f;
        float angle = -MathF.PI / 2 + i * MathF.PI / 5;
        return centre + new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
    }

    private void Button(UIRect rect, RlColor colour, UIText label, UIScreen screen)
    {
        if (rect.Width <= 0) return;
        var r = screen.ToWindow(rect);
        UiRenderer.Panel(new UIRect(r.X, r.Y + 6 * screen.Scale, r.Width, r.Height), 30 * screen.Scale, new RlColor(0, 0, 0, 90));
        UiRenderer.Panel(r, 30 * screen.Scale, colour);
        ui.Draw(label, r, screen.Scale);
    }
}
