using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Park.Pads;

/// <summary>
/// The ground view of a pad rests while its fill stays as shown and is woken by the image. Whoever sets the fill
/// and whenever, its disc must be the size an always-awake view beside it shows on the same tick: the fixture has
/// one of each on the same image, the awake one doing in every late call what the view did before it rested.
/// </summary>
public class PadGroundViewTests
{
    /// <summary>The view as it was without resting: reads the fill in every late call.</summary>
    private sealed class AwakeView : Component
    {
        public UIImage? Fill;
        public ShapeRenderer? Disc;
        private float shown = -1f;

        protected override void OnLateFrame()
        {
            if (Fill is null || Disc is null || Fill.FillAmount == shown) return;
            shown = Fill.FillAmount;
            float d = 0.01f + 2.1f * shown;
            Disc.Size = new Vector3(d, 0.04f, d);
        }
    }

    /// <summary>Sets the fill from its frame call or its late call at the ticks it is given.</summary>
    private sealed class Filler : Component
    {
        public UIImage? Image;
        public bool Late;
        public readonly Dictionary<int, float[]> At = new();
        private int tick;

        protected override void OnFrame() { if (!Late) Fill(); }
        protected override void OnLateFrame() { if (Late) Fill(); }

        private void Fill()
        {
            if (At.TryGetValue(++tick, out var values))
                foreach (var v in values) Image!.FillAmount = v;
        }
    }

    private sealed class Pad
    {
        public HeadlessHost Host = null!;
        public UIImage Image = null!;
        public PadGroundView View = null!;
        public ShapeRenderer Disc = null!, AwakeDisc = null!;
        public Filler Before = null!, After = null!, Frame = null!;
        public SceneObject Spot = null!;
    }

    private static Pad Build()
    {
        var p = new Pad { Host = new HeadlessHost() };
        p.Host.Load(w =>
        {
            var ui = w.CreateObject("Pad canvas");
            p.Image = ui.AddComponent<UIImage>();
            p.Image.FillAmount = 0f;
            // Late calls come in switch-on order: one filler before the views, one after.
            p.Before = (Filler)w.CreateObject("Late filler before").AddComponent(new Filler { Image = p.Image, Late = true });
            p.Spot = w.CreateObject("Pad spot");
            p.Disc = w.CreateObject("Disc", p.Spot).AddComponent<ShapeRenderer>();
            p.View = p.Spot.AddComponent<PadGroundView>();
            p.View.Fill = p.Image;
            p.View.Disc = p.Disc;
            p.AwakeDisc = w.CreateObject("Awake disc").AddComponent<ShapeRenderer>();
            var awake = w.CreateObject("Awake view").AddComponent<AwakeView>();
            awake.Fill = p.Image;
            awake.Disc = p.AwakeDisc;
            p.After = (Filler)w.CreateObject("Late filler after").AddComponent(new Filler { Image = p.Image, Late = true });
            p.Frame = (Filler)w.CreateObject("Frame filler").AddComponent(new Filler { Image = p.Image });
        });
        return p;
    }

    [Theory]
    [InlineData("from frame calls")]
    [InlineData("from a late call before the view")]
    [InlineData("from a late call after the view")]
    [InlineData("twice in a tick, back to what it was")]
    [InlineData("to the value it has")]
    [InlineData("while the view is hidden")]
    [InlineData("while the view is disabled")]
    [InlineData("after the disc was put in late")]
    public void The_disc_shows_the_fill_on_the_tick_an_awake_view_would(string story)
    {
        var p = Build();
        var filler = story.Contains("before") ? p.Before : story.Contains("after the view") ? p.After : p.Frame;
        filler.At[3] = [0.2f];
        filler.At[4] = [0.3f];
        filler.At[9] = [0.5f];
        filler.At[12] = [0.55f];
        if (story.StartsWith("twice")) filler.At[6] = [0.9f, 0.3f];
        if (story.StartsWith("to the value")) filler.At[6] = [0.3f];
        for (int tick = 1; tick <= 14; tick++)
        {
            if (story.Contains("hidden") && tick == 7) p.Spot.SetActive(false);
            if (story.Contains("hidden") && tick == 10) p.Spot.SetActive(true);
            if (story.Contains("disabled") && tick == 7) p.View.Enabled = false;
            if (story.Contains("disabled") && tick == 10) p.View.Enabled = true;
            if (story.Contains("disc") && tick == 1) p.View.Disc = null;
            if (story.Contains("disc") && tick == 6) p.View.Disc = p.Disc;
            p.Host.Step();
            bool viewOff = (story.Contains("hidden") || story.Contains("disabled")) && tick is >= 7 and < 10;
            bool noDisc = story.Contains("disc") && tick < 6;
            if (!viewOff && !noDisc) Assert.True(p.AwakeDisc.Size == p.Disc.Size, $"tick {tick}: the disc is {p.Disc.Size}, an awake view shows {p.AwakeDisc.Size}");
        }
        Assert.Equal(0.01f + 2.1f * 0.55f, p.Disc.Size.X, 5);
    }

    [Fact]
    public void A_copied_pad_follows_its_own_image_and_the_first_one_still_follows_its_own()
    {
        var p = Build();
        p.Host.Step(3);
        // One copy keeps the first pad's image, the other is given one of its own.
        var sharing = p.Host.World.Instantiate(p.Spot);
        var copy = p.Host.World.Instantiate(p.Spot);
        var copyView = copy.GetComponent<PadGroundView>()!;
        var otherImage = p.Host.World.CreateObject("Other canvas").AddComponent<UIImage>();
        otherImage.FillAmount = 0f;
        copyView.Fill = otherImage;
        p.Host.Step(2);
        otherImage.FillAmount = 0.7f;
        p.Host.Step();
        var copyDisc = copy.GetComponentInChildren<ShapeRenderer>()!;
        Assert.Equal(0.01f + 2.1f * 0.7f, copyDisc.Size.X, 5);
        p.Image.FillAmount = 0.4f;
        p.Host.Step();
        Assert.Equal(0.01f + 2.1f * 0.4f, p.Disc.Size.X, 5);
        Assert.Equal(0.01f + 2.1f * 0.4f, sharing.GetComponentInChildren<ShapeRenderer>()!.Size.X, 5);
        Assert.Equal(0.01f + 2.1f * 0.7f, copyDisc.Size.X, 5);
    }
}
