using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Look;

/// <summary>
/// The tutorial's guide keeper with its gate-booth arrow, and the booths' stand spots marked as places to
/// stand: a blue disc with a white rim and "SERVE" lying on it, readable from the game camera.
/// </summary>
internal static class TutorialGuides
{
    public static TutorialGuide Build(World world)
    {
        var keeper = world.CreateObject("Tutorial guide");
        var arrow = world.CreateObject("Gate booth arrow", keeper);
        var head = Shape(world, "Head", PrimitiveKind.Cone, Vector3.Zero, new Vector3(1.2f, 1.4f, 1.2f), Park.Palette.Arrow, arrow);
        head.Rotation = MathUtil.FromEuler(180, 0, 0);
        head.Emission = Park.Palette.Arrow.Scale(0.35f);
        arrow.SetActive(false);
        var guide = keeper.AddComponent<TutorialGuide>();
        guide.gateBoothArrow = arrow;
        return guide;
    }

    /// <summary>The spot a booth is served from, on <paramref name="stand"/>.</summary>
    public static void StandSpot(World world, SceneObject stand)
    {
        Shape(world, "Stand rim", PrimitiveKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(1.75f, 0.05f, 1.75f), Color.White, stand).Unlit = false;
        Shape(world, "Stand pad", PrimitiveKind.Cylinder, new Vector3(0, 0.07f, 0), new Vector3(1.5f, 0.05f, 1.5f), Color.Hex("#3A86FF"), stand).Unlit = false;
        var label = world.CreateObject("Stand label", stand);
        label.Transform.LocalPosition = new Vector3(0, 0.11f, 0);
        var canvas = label.AddComponent<UICanvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.ReferenceSize = new Vector2(320f, 96f);
        canvas.SetWorldWidth(1.4f);
        canvas.LieFlat = true;
        canvas.Facing = WorldCanvasFacing.Upright;
        var text = Ui<UIText>(world, "Text", label);
        text.Stretch();
        text.Text = "SERVE";
        text.FontSize = 52f;
        text.Bold = true;
        text.Color = Color.White;
    }
}
