/*
 * Builds a world-space canvas under the model root, with a rounded panel and a white text on it,
 * and gives it to a CarryStackCap component on that same root. The tag starts switched off and its
 * text unset, so both are left to the cap.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Look;

/// <summary>The carried stack's cap: a player-high stack and, above it, a tag with the wallet facing the camera.</summary>
internal static class CarryStack
{
    public static CarryStackCap Cap(World world, PlayerTransportaionHandler rig, SceneObject modelRoot)
    {
        var tag = world.CreateObject("Stack tag", modelRoot);
        var canvas = tag.AddComponent<UICanvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        // 240 units span 1.1 m, so the 90-unit height comes to about 0.41 m.
        canvas.ReferenceSize = new Vector2(240f, 90f);
        canvas.SetWorldWidth(1.1f);
        canvas.Facing = WorldCanvasFacing.Camera;
        var back = Ui<UIImage>(world, "Back", tag);
        back.Stretch();
        back.Color = new Color(0.1f, 0.3f, 0.12f, 0.85f);
        back.CornerRadius = 40f;
        var text = Ui<UIText>(world, "Amount", back.Object);
        text.Stretch(6);
        text.FontSize = 60f;
        text.Bold = true;
        text.Color = Color.White;
        text.Outline = new Color(0, 0, 0, 0.6f);
        tag.SetActive(false);
        var cap = modelRoot.AddComponent<CarryStackCap>();
        cap.rig = rig;
        cap.tag = tag;
        cap.tagText = text;
        return cap;
    }
}
