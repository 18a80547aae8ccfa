/*
 * Builds two panels on the layer it is given, the passenger badge and the stop hint, and connects
 * each to the component that works on it. Build makes both and drops the returned components,
 * which stay on their objects in the scene. Each call creates new objects, so calling a method
 * again on the same layer adds a second panel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Look;

/// <summary>
/// The driving screen's reading aids: the passenger count, top centre (a badge, "PASSENGERS" and the count),
/// and the invitation to let go that shows near a stop with people waiting.
/// </summary>
internal static class DrivingCounters
{
    public static void Build(World world, SceneObject layer)
    {
        Passengers(world, layer);
        StopHint(world, layer);
    }

    public static StopAheadHint StopHint(World world, SceneObject layer)
    {
        var panel = Ui<UIImage>(world, "Stop ahead", layer);
        // Offsets grow downwards, so -200 puts the panel above the centre of the layer.
        panel.Place(UIAnchor.Center, new Vector2(0, -200), new Vector2(900, 100));
        panel.Color = new Color(0.23f, 0.53f, 1f, 0.9f);
        panel.CornerRadius = 50;
        var text = Ui<UIText>(world, "Stop ahead text", panel.Object);
        text.Stretch(8);
        text.Text = "BUS STOP AHEAD - LET GO TO STOP";
        text.FontSize = 44;
        text.Bold = true;
        text.Outline = Color.Hex("#1D3557");
        panel.Object.SetActive(false);
        // The component goes on the layer and not on the panel, since the panel is switched off
        // and a component on it would be inactive too.
        var hint = layer.AddComponent<StopAheadHint>();
        hint.hint = panel.Object;
        return hint;
    }

    public static PassengerCounter Passengers(World world, SceneObject layer)
    {
        var panel = Ui<UIImage>(world, "Passengers", layer);
        panel.Place(UIAnchor.Top, new Vector2(0, 30), new Vector2(440, 96));
        panel.Color = new Color(0.05f, 0.1f, 0.15f, 0.65f);
        panel.CornerRadius = 48;
        HudLabels.PersonBadge(world, panel.Object, Color.Hex("#FF9F1C"));
        var caption = Ui<UIText>(world, "Caption", panel.Object);
        // 100 clears the badge, which PersonBadge places at 12 with a width of 72, ending at 84.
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
