using Engine;
using Engine.Rendering;
using Game;

namespace Content.Look;

/// <summary>The gate's arch and sign fade while they stand between the player camera and the player.</summary>
internal static class GateSight
{
    public static SightFade? Fade(World world, Park.ParkFence.GateParts parts)
    {
        // The booths stand under the gate object, which holds the arch and the sign.
        var gate = parts.BoothStands.Count > 0 ? parts.BoothStands[0].Parent?.Parent : null;
        if (gate is null)
        {
            world.Log.Warning("Gate sight: no park gate; its arch will not fade");
            return null;
        }
        var arch = gate.Find("Arch")?.GetComponent<ShapeRenderer>();
        var sign = gate.Find("Sign")?.GetComponent<ShapeRenderer>();
        var fade = gate.AddComponent<SightFade>();
        fade.shapes = [arch, sign];
        return fade;
    }
}
