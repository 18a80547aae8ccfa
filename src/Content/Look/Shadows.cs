using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Look;

/// <summary>
/// Ground shadows for what stands and moves in the park: every character (marked where figures are built,
/// so the visitor templates' copies carry one), the bus and the gate's booths.
/// </summary>
internal static class Shadows
{
    /// <summary>Under a character standing on the ground.</summary>
    public static ShadowCaster Figure(SceneObject root) => Cast(root, new Vector2(1.0f, 1.0f), 0.55f, 0.08f, onObject: false);

    /// <summary>Under a vehicle whose origin sits on its wheels' ground.</summary>
    public static ShadowCaster Vehicle(SceneObject vehicle, float width, float length) =>
        Cast(vehicle, new Vector2(width + 0.8f, length + 1.2f), 0.5f, 0.08f, onObject: true);

    /// <summary>Under each of the gate's booths (their box stands <c>1.2</c> m up from its plot).</summary>
    public static void GateBooths(Park.ParkFence.GateParts gate)
    {
        for (int i = 0; i < gate.BoothStands.Count; i++)
            if (gate.BoothStands[i].Parent?.Find("Booth") is { } booth)
                Cast(booth, new Vector2(3f, 3.2f), 0.5f, 0.08f - booth.Transform.LocalPosition.Y, onObject: true);
    }

    private static ShadowCaster Cast(SceneObject o, Vector2 size, float darkness, float ground, bool onObject)
    {
        var s = o.GetComponent<ShadowCaster>() ?? o.AddComponent<ShadowCaster>();
        s.Size = size;
        s.Darkness = darkness;
        s.GroundY = ground;
        s.OnObject = onObject;
        return s;
    }
}
