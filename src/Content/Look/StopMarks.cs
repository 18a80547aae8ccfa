using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Look;

/// <summary>
/// What makes a pick-up stop read as a stop from the driver's seat: a bay painted on the lane (a yellow
/// frame and "BUS STOP" across it) and a tall sign with a round blue plate at the kerb.
/// </summary>
internal static class StopMarks
{
    public static readonly Color Paint = Color.Hex("#FFD60A");
    public static readonly Color Plate = Color.Hex("#3A86FF");

    public static void Build(World world, SceneObject stop, Vector3 lane, Vector3 outward, bool alongZ)
    {
        var bay = world.CreateObject("Stop bay", stop);
        bay.Transform.Position = new Vector3(lane.X, 0f, lane.Z);
        float lengthX = alongZ ? 3.6f : 12f, lengthZ = alongZ ? 12f : 3.6f;
        const float top = 0.1f, line = 0.3f;
        Slab(world, "Bay edge", 0, lengthZ / 2, lengthX, line, top, Paint, bay);
        Slab(world, "Bay edge", 0, -lengthZ / 2, lengthX, line, top, Paint, bay);
        Slab(world, "Bay edge", lengthX / 2, 0, line, lengthZ, top, Paint, bay);
        Slab(world, "Bay edge", -lengthX / 2, 0, line, lengthZ, top, Paint, bay);

        var words = world.CreateObject("Bay words", bay);
        words.Transform.LocalPosition = new Vector3(0, top + 0.02f, 0);
        var canvas = words.AddComponent<UICanvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.ReferenceSize = new Vector2(512f, 128f);
        canvas.SetWorldWidth(alongZ ? 3.2f : 7f);
        canvas.LieFlat = true;
        canvas.Facing = WorldCanvasFacing.Upright;
        var text = Ui<UIText>(world, "Text", words);
        text.Stretch();
        text.Text = "BUS STOP";
        text.FontSize = 96f;
        text.Bold = true;
        text.Color = Paint;

        // The sign at the kerb, at the end of the bay the bus reaches first is not known here: put it mid-bay.
        var sign = world.CreateObject("Stop sign", stop);
        sign.Transform.Position = new Vector3(lane.X, 0f, lane.Z) + outward * 2.6f;
        Shape(world, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.15f, 3.2f, 0.15f), Color.Hex("#D0D4DA"), sign);
        var plate = Shape(world, "Plate", PrimitiveKind.Cylinder, new Vector3(0, 3.4f, 0), new Vector3(1.2f, 0.12f, 1.2f), Plate, sign);
        plate.Rotation = MathUtil.FromEuler(90f, alongZ ? 0f : 90f, 0f);
        plate.Emission = Plate.Scale(0.25f);
        var ring = Shape(world, "Plate rim", PrimitiveKind.Torus, new Vector3(0, 3.4f, 0), new Vector3(1.25f, 0.15f, 1.25f), Color.White, sign);
        ring.Rotation = plate.Rotation;
    }
}
