/*
 * Dresses a given object as a hire pad: a trigger box, two flat cylinders and a world canvas lying
 * just above them. The radial image is shared: the caller gets it back to hand to its hire
 * trigger, while the PadGroundView added last holds the same image together with the disc.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>The look of a hire pad on the ground: a blue ring, a disc that grows with the fill, and a word lying on it.</summary>
internal static class HirePads
{
    public static readonly Color Ring = Color.Hex("#4CC9F0");
    public static readonly Color Fill = Color.Hex("#3A86FF");

    /// <summary>Builds the pad's volume and look on <paramref name="spot"/>; returns its ring image.</summary>
    public static UIImage Ground(World world, SceneObject spot, string word)
    {
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.2f, 2f, 2.2f);
        // Half the height of 2, so the box stands on the spot's ground level and reaches up to 2.
        trigger.Center = new Vector3(0, 1f, 0);
        Shape(world, "Ring", PrimitiveKind.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(2.1f, 0.04f, 2.1f), Ring, spot);
        // Starts as a dot, 0.01 wide against the ring's 2.1, and sits 0.03 higher so the ring does
        // not cover it as it widens.
        var disc = Shape(world, "Fill disc", PrimitiveKind.Cylinder, new Vector3(0, 0.13f, 0), new Vector3(0.01f, 0.04f, 0.01f), Fill, spot);

        var display = world.CreateObject("Display", spot);
        display.Transform.LocalPosition = new Vector3(0, 0.18f, 0);
        var canvas = display.AddComponent<UICanvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.ReferenceSize = new Vector2(256f, 256f);
        // Here 256 canvas units span 2.0 world units, so the word's 90-unit box is about 0.7 deep.
        canvas.SetWorldWidth(2.0f);
        canvas.LieFlat = true;
        canvas.Facing = WorldCanvasFacing.Upright;
        var fill = world.CreateObject("Fill", display).AddComponent<UIImage>();
        fill.Place(UIAnchor.Center, Vector2.Zero, new Vector2(256f, 256f));
        fill.Picture = PictureNames.Ring;
        fill.Fill = FillMethod.Radial;
        fill.Color = Color.White;
        // A child of the ring image, so hiding or moving that object takes the word along.
        var label = world.CreateObject("Word", fill.Object).AddComponent<UIText>();
        label.Place(UIAnchor.Center, Vector2.Zero, new Vector2(256f, 90f));
        label.Text = word;
        label.FontSize = 84f;
        label.Bold = true;
        label.Color = Color.White;
        label.Outline = new Color(0.08f, 0.08f, 0.1f);
        var view = spot.AddComponent<PadGroundView>();
        view.Fill = fill;
        view.Disc = disc;
        return fill;
    }
}
