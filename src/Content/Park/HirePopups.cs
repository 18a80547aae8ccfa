using System.Numerics;
using Engine;
using Engine.UI;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The hire pop-ups' shared look: a card over a dimmed backdrop (which takes the clicks meant for the
/// screens below), a title, a line of
/// text, the picture the pop-up camera draws its model into, a WATCH VIDEO button and a close button. The
/// models the camera draws stand before it, far below the park.
/// </summary>
internal static class HirePopups
{
    /// <summary>The pop-ups' layer, above the walking screen.</summary>
    public const int Layer = 5;
    /// <summary>Where a pop-up model stands, before the pop-up camera.</summary>
    public static readonly Vector3 ModelSpot = new(0, -500.9f, 0);

    public sealed record Parts(SceneObject Root, UIButton Watch, UIButton Close, UIText Count);

    public static Parts Build(World world, string name, string title, string text, string watchLabel)
    {
        var canvas = world.CreateObject(name + " canvas");
        canvas.AddComponent<UICanvas>().SortOrder = Layer;
        var root = Ui<UIImage>(world, name, canvas);
        root.Stretch();
        root.Color = new Color(0f, 0f, 0f, 0.45f);
        // The backdrop takes the clicks meant for the screens below; it is no input mask, since the videos the
        // pop-up asks for (and the interstitials) open above it and must take their own clicks.
        root.RaycastTarget = true;

        var card = Ui<UIImage>(world, "Card", root.Object);
        card.Place(UIAnchor.Center, Vector2.Zero, new Vector2(900, 760));
        card.Color = Color.Hex("#FFF8E7");
        card.CornerRadius = 36f;
        card.RaycastTarget = true;
        var head = Ui<UIText>(world, "Title", card.Object);
        head.Place(UIAnchor.Top, new Vector2(0, 30), new Vector2(800, 90));
        head.Text = title;
        head.FontSize = 66f;
        head.Bold = true;
        head.Color = Color.Hex("#1D5FA8");

        var picture = Ui<UIImage>(world, "Model picture", card.Object);
        picture.Place(UIAnchor.Center, new Vector2(0, -70), new Vector2(300, 300));
        picture.Picture = "popup";
        picture.CornerRadius = 24f;

        var body = Ui<UIText>(world, "Text", card.Object);
        body.Place(UIAnchor.Center, new Vector2(0, 130), new Vector2(800, 90));
        body.Text = text;
        body.FontSize = 34f;
        body.Color = Color.Hex("#333333");

        var count = Ui<UIText>(world, "Video count", card.Object);
        count.Place(UIAnchor.Bottom, new Vector2(-250, -60), new Vector2(200, 90));
        count.FontSize = 56f;
        count.Bold = true;
        count.Color = Color.Hex("#2A9D8F");

        var watch = Ui<UIButton>(world, "Watch video button", card.Object);
        watch.Place(UIAnchor.Bottom, new Vector2(60, -40), new Vector2(440, 110));
        watch.Color = Color.Hex("#2DC653");
        watch.CornerRadius = 30f;
        var watchText = Ui<UIText>(world, "Label", watch.Object);
        watchText.Stretch();
        watchText.Text = watchLabel;
        watchText.FontSize = 46f;
        watchText.Bold = true;
        watchText.Color = Color.White;

        var close = Ui<UIButton>(world, "Close button", card.Object);
        close.Place(UIAnchor.TopRight, new Vector2(-20, 20), new Vector2(90, 90));
        close.Color = Color.Hex("#E63946");
        close.CornerRadius = 45f;
        var closeText = Ui<UIText>(world, "Label", close.Object);
        closeText.Stretch();
        closeText.Text = "X";
        closeText.FontSize = 52f;
        closeText.Bold = true;
        closeText.Color = Color.White;

        root.Object.SetActive(false);
        return new Parts(root.Object, watch, close, count);
    }

    /// <summary>A hidden model of <paramref name="look"/> before the pop-up camera, facing it, with its own animator.</summary>
    public static SceneObject Model(World world, string name, Templates.VisitorTemplates.Look look, Engine.Animation.AnimatorController controller)
    {
        var model = world.CreateObject(name);
        model.Transform.Position = ModelSpot;
        model.Transform.Rotation = MathUtil.Yaw(180f);
        var animator = model.AddComponent<Engine.Animation.Animator>();
        animator.Controller = controller;
        Templates.VisitorTemplates.Figure(world, model, look, animator);
        model.SetActive(false);
        return model;
    }
}
