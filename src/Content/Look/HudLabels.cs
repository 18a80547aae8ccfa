using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Content.Build;

namespace Content.Look;

/// <summary>
/// What the counters at the top of the screen count: a small badge and a caption beside each number
/// (visitors in the park, rides open out of all), so the HUD reads without guessing.
/// </summary>
internal static class HudLabels
{
    /// <summary>A round badge with a person on it (head and shoulders), at the left of <paramref name="panel"/>.</summary>
    public static void PersonBadge(World world, SceneObject panel, Color colour)
    {
        var badge = Ui<UIImage>(world, "Person badge", panel);
        badge.Place(UIAnchor.Left, new Vector2(12, 0), new Vector2(72, 72));
        badge.Picture = PictureNames.Circle;
        badge.Color = colour;
        var head = Ui<UIImage>(world, "Head", badge.Object);
        head.Place(UIAnchor.Center, new Vector2(0, -12), new Vector2(26, 26));
        head.Picture = PictureNames.Circle;
        head.Color = Color.White;
        var body = Ui<UIImage>(world, "Shoulders", badge.Object);
        body.Place(UIAnchor.Center, new Vector2(0, 15), new Vector2(42, 22));
        body.CornerRadius = 11;
        body.Color = Color.White;
    }

    /// <summary>Labels the visitors-inside counter: its panel grows to hold a badge and "VISITORS" before the number.</summary>
    public static void Visitors(World world, UIImage counter, UIText count)
    {
        counter.Place(UIAnchor.TopLeft, new Vector2(36, 140), new Vector2(330, 80));
        PersonBadge(world, counter.Object, Color.Hex("#3A86FF"));
        var caption = Ui<UIText>(world, "Caption", counter.Object);
        caption.Place(UIAnchor.Left, new Vector2(94, 0), new Vector2(140, 60));
        caption.Align = TextAlign.Left;
        caption.FontSize = 28;
        caption.Bold = true;
        caption.Text = "VISITORS";
        count.Place(UIAnchor.Right, new Vector2(-16, 0), new Vector2(96, 70));
    }

    /// <summary>Puts the open-rides count on a panel like the train's, with a star badge and "RIDES".</summary>
    public static void OpenRides(World world, SceneObject canvas, UIText open)
    {
        var panel = Ui<UIImage>(world, "Open rides", canvas);
        panel.Place(UIAnchor.TopRight, new Vector2(-36, 30), new Vector2(300, 70));
        panel.Color = new Color(0.05f, 0.1f, 0.15f, 0.65f);
        panel.CornerRadius = 35;
        var badge = Ui<UIImage>(world, "Star badge", panel.Object);
        badge.Place(UIAnchor.Left, new Vector2(10, 0), new Vector2(56, 56));
        badge.Picture = PictureNames.Star;
        badge.Color = Color.Hex("#FFC300");
        var caption = Ui<UIText>(world, "Caption", panel.Object);
        caption.Place(UIAnchor.Left, new Vector2(74, 0), new Vector2(100, 56));
        caption.Align = TextAlign.Left;
        caption.FontSize = 30;
        caption.Bold = true;
        caption.Text = "RIDES";
        open.Object.SetParent(panel.Object, keepWorldPose: false);
        open.Place(UIAnchor.Right, new Vector2(-20, 0), new Vector2(120, 60));
    }

    /// <summary>The counters go away in the drone view, with the cash bar.</summary>
    public static void HideInDroneView(SceneObject canvas, params SceneObject[] counters) =>
        canvas.AddComponent<Game.DroneViewHides>().objects = counters;
}
