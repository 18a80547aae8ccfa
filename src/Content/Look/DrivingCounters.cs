using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Look;

/// <summary>The driving screen's passenger count, top centre: a bus-seat badge, "PASSENGERS" and the count.</summary>
internal static class DrivingCounters
{
    public static PassengerCounter Passengers(World world, SceneObject layer)
    {
        var panel = Ui<UIImage>(world, "Passengers", layer);
        panel.Place(UIAnchor.Top, new Vector2(0, 30), new Vector2(440, 96));
        panel.Color = new Color(0.05f, 0.1f, 0.15f, 0.65f);
        panel.CornerRadius = 48;
        HudLabels.PersonBadge(world, panel.Object, Color.Hex("#FF9F1C"));
        var caption = Ui<UIText>(world, "Caption", panel.Object);
        caption.Place(UIAnchor.Left, new Vector2(100, 0), new Vector2(220, 60));
        caption.Align = TextAlign.Left;
        caption.FontSize = 32;
        caption.Bold = true;
        caption.Text = "PASSENGERS";
        var count = Ui<UIText>(world, "Passengers text", panel.Object);
        count.Place(UIAnchor.Right, new Vector2(-20, 0), new Vector2(110, 80));
        count.FontSize = 52;
        count.Bold = true;
        count.Outline = new Color(0, 0, 0, 0.5f);
        count.Text = "0";
        var counter = panel.Object.AddComponent<PassengerCounter>();
        counter.text = count;
        return counter;
    }
}
