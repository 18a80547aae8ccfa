/*
 * Draws the banner strip and the full-screen overlay from the state it finds in the world's ad
 * service on each call of Draw, the banner first so that the overlay covers it. Rectangles are
 * laid out in canvas units and turned into window ones by the screen; radii and offsets applied
 * after that are multiplied by the screen's scale by hand. Stacking comes from the order of the
 * calls alone, so moving a line can hide what it draws. The text objects are kept between frames,
 * and those that follow the ad are refreshed before they are drawn.
 */
using System.Globalization;
using Engine;
using Engine.Services.Ads;
using Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Desktop.Raylib.UI;

/// <summary>
/// Paints the stand-in ads over everything else: the banner strip at the edge of the window, and the
/// full-screen overlay that says plainly it stands in for an ad, with its countdown, its progress bar and
/// the skip and close buttons where the overlay's model puts them (the clicks reach those through the UI's
/// hit areas; this only draws). Nothing is drawn in a world whose stand-ins were never used.
/// </summary>
public sealed class AdOverlayPainter
{
    /// <summary>
    /// Alpha 245 of 255 lets about 4% of the picture behind show through.
    /// </summary>
    private static readonly RlColor Backdrop = new(10, 14, 28, 245);
    private static readonly RlColor Card = new(29, 53, 87, 255);
    private static readonly RlColor Stripe = new(255, 183, 3, 255);
    private static readonly RlColor Track = new(255, 255, 255, 50);
    private static readonly RlColor CloseColour = new(82, 183, 136, 255);
    private static readonly RlColor SkipColour = new(120, 128, 140, 255);
    private static readonly RlColor BannerColour = new(245, 245, 240, 255);
    private static readonly RlColor BannerEdge = new(255, 183, 3, 255);

    private readonly UiRenderer ui;
    private readonly UIText heading = Text(110, Engine.Color.Hex("#FFB703"), bold: true);
    private readonly UIText kind = Text(38, Engine.Color.White, bold: true);
    private readonly UIText explanation = Text(36, new Engine.Color(0.85f, 0.88f, 0.92f));
    private readonly UIText caption = Text(46, Engine.Color.White, bold: true);
    private readonly UIText number = Text(120, Engine.Color.White, bold: true);
    private readonly UIText closeLabel = Text(52, Engine.Color.White, bold: true);
    private readonly UIText skipLabel = Text(40, Engine.Color.White, bold: true);
    private readonly UIText bannerLabel = Text(34, new Engine.Color(0.1f, 0.15f, 0.25f), bold: true);
    /// <summary>
    /// The texts are kept only when all three values match, so -1 makes the first call build them,
    /// given a show count or number of zero or more.
    /// </summary>
    private int lastShow = -1;
    private int lastNumber = -1;
    private bool lastClose;

    public AdOverlayPainter(UiRenderer ui)
    {
        // These five texts are set once; kind, number and caption stay unset until UpdateTexts
        // fills them.
        this.ui = ui;
        heading.Text = AdOverlay.Heading;
        explanation.Text = AdOverlay.Explanation;
        closeLabel.Text = "CLOSE";
        skipLabel.Text = "SKIP (no reward)";
        bannerLabel.Text = LocalBannerView.Label + "  -  stands in for a banner advertisement";
    }

    private static UIText Text(float size, Engine.Color colour, bool bold = false) =>
        new() { FontSize = size, Color = colour, Bold = bold, Align = TextAlign.Center };

    public void Draw(World world)
    {
        var standIns = world.GetService<AdStandIns>();
        if (standIns is null) return;
        var screen = UISystem.Of(world).Screen;
        var canvas = UILayout.CanvasRect(world);
        if (standIns.VisibleBanner is { } banner) DrawBanner(banner, canvas, screen);
        if (standIns.Overlay.IsShowing) DrawOverlay(standIns.Overlay, canvas, screen);
    }

    private void DrawBanner(LocalBannerView banner, UIRect canvas, UIScreen screen)
    {
        // Only the banner's height is used, at least 1 unit; the strip spans the whole canvas
        // width.
        float h = Math.Max(1, banner.Size.Height);
        var strip = banner.Position == AdPosition.Top
            ? new UIRect(canvas.X, canvas.Y, canvas.Width, h)
            : new UIRect(canvas.X, canvas.Bottom - h, canvas.Width, h);
        var r = screen.ToWindow(strip);
        UiRenderer.Panel(r, 0, BannerColour);
        // Already in window units, hence the scale: 4 canvas units, but at least 2, so a scale of
        // 0.25 gives 2 and not 1.
        float edge = Math.Max(2, 4 * screen.Scale);
        // The line runs along the side facing the middle of the window: the bottom of a top
        // banner, the top of a bottom one.
        var line = banner.Position == AdPosition.Top ? new UIRect(r.X, r.Bottom - edge, r.Width, edge) : new UIRect(r.X, r.Y, r.Width, edge);
        UiRenderer.Panel(line, 0, BannerEdge);
        ui.Draw(bannerLabel, r, screen.Scale);
    }

    private void DrawOverlay(AdOverlay overlay, UIRect canvas, UIScreen screen)
    {
        float s = screen.Scale;
        UiRenderer.Panel(screen.ToWindow(canvas), 0, Backdrop);
        var centre = canvas.Center;
        // Centred across, but its middle is 80 units above the canvas centre (-400 + 640 / 2),
        // leaving room below for the progress bar.
        var card = new UIRect(centre.X - 760, centre.Y - 400, 1520, 640);
        var c = screen.ToWindow(card);
        UiRenderer.Panel(c, 40 * s, Stripe);
        // Inset by 12 units on each side, so the stripe panel beneath stays visible as a border.
        var inner = screen.ToWindow(new UIRect(card.X + 12, card.Y + 12, card.Width - 24, card.Height - 24));
        UiRenderer.Panel(inner, 32 * s, Card);

        UpdateTexts(overlay);
        ui.Draw(heading, screen.ToWindow(new UIRect(card.X, card.Y + 30, card.Width, 130)), s);
        ui.Draw(kind, screen.ToWindow(new UIRect(card.X, card.Y + 165, card.Width, 70)), s);
        ui.Draw(explanation, screen.ToWindow(new UIRect(card.X + 80, card.Y + 240, card.Width - 160, 100)), s);

        // The countdown: a number in a ring, and a bar that fills towards the close button.
        var ring = new UIRect(centre.X - 90, card.Y + 350, 180, 180);
        var rr = screen.ToWindow(ring);
        Raylib_cs.Raylib.DrawCircleV(rr.Center, rr.Width / 2, Track);
        // A smaller disc in the card's colour covers the middle, leaving a ring 14 units thick.
        Raylib_cs.Raylib.DrawCircleV(rr.Center, rr.Width / 2 - 14 * s, Card);
        if (!overlay.IsStalled) ui.Draw(number, rr, s);
        ui.Draw(caption, screen.ToWindow(new UIRect(card.X, card.Y + 540, card.Width, 70)), s);
        // The floor avoids dividing by zero. With 2 of 5 seconds shown, done is 0.4 and the 1280
        // unit bar fills to 512; a stalled overlay shows an empty bar and no number.
        double length = Math.Max(0.001, overlay.CountdownLength);
        float done = overlay.IsStalled ? 0f : (float)Math.Clamp(overlay.SecondsShown / length, 0, 1);
        var bar = new UIRect(card.X + 120, card.Bottom + 40, card.Width - 240, 24);
        UiRenderer.Panel(screen.ToWindow(bar), 12 * s, Track);
        UiRenderer.Panel(screen.ToWindow(bar with { Width = bar.Width * done }), 12 * s, Stripe);

        if (overlay.SkipOffered) Button(overlay.SkipRect, SkipColour, skipLabel, screen);
        if (overlay.CloseOffered) Button(overlay.CloseRect, CloseColour, closeLabel, screen);
    }

    private void Button(UIRect rect, RlColor colour, UIText label, UIScreen screen)
    {
        // A rectangle without width draws nothing, even when the button is offered.
        if (rect.Width <= 0) return;
        var r = screen.ToWindow(rect);
        // The shadow goes first, 6 units lower, so only its lower rim shows under the button.
        UiRenderer.Panel(new UIRect(r.X, r.Y + 6 * screen.Scale, r.Width, r.Height), 30 * screen.Scale, new RlColor(0, 0, 0, 90));
        UiRenderer.Panel(r, 30 * screen.Scale, colour);
        ui.Draw(label, r, screen.Scale);
    }

    /// <summary>The texts change about once a second; they are rebuilt only then, so a showing ad allocates nothing per frame.</summary>
    private void UpdateTexts(AdOverlay overlay)
    {
        int show = overlay.ShowCount;
        int n = overlay.CountdownNumber;
        bool close = overlay.CloseOffered;
        // The show count is compared too, so a new ad starting at the same number still gets its
        // own texts. Any new value the texts must follow has to join this test.
        if (show == lastShow && n == lastNumber && close == lastClose) return;
        lastShow = show;
        lastNumber = n;
        lastClose = close;
        string what = overlay.Format switch
        {
            AdFormat.Rewarded or AdFormat.SecondaryRewarded => "Rewarded video",
            AdFormat.RewardedInterstitial => "Rewarded interstitial",
            AdFormat.AppOpen => "App-open ad",
            _ => "Interstitial",
        };
        kind.Text = $"{what}  -  {overlay.NetworkName}  -  {overlay.AdId}";
        number.Text = n.ToString(CultureInfo.InvariantCulture);
        caption.Text = overlay.Caption;
    }
}
