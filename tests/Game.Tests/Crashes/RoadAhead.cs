using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Crashes;

/// <summary>
/// What a careful driver sees of the road: a traffic light showing red whose crossing lies just ahead of the
/// vehicle, which the vehicle has not yet entered. The lights of a world are looked up once.
/// </summary>
public sealed class RoadAhead(World world)
{
    /// <summary>Metres ahead of the vehicle's front that a driver looks for a red crossing.</summary>
    public const float Look = 9f;

    private List<(TrafficLightScript Light, Collider Volume)>? lights;

    private List<(TrafficLightScript, Collider)> Lights => lights ??= world.FindComponents<TrafficLightScript>(includeInactive: true)
        .Select(l => (l, l.GetComponent<Collider>()!)).Where(p => p.Item2 is not null).ToList();

    /// <summary>True when the vehicle (<paramref name="halfLength"/> from its middle to its front) should wait before a red crossing.</summary>
    public bool MustWait(SceneObject vehicle, float halfLength)
    {
        var centre = vehicle.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, vehicle.Transform.Rotation) with { Y = 0 };
        if (forward.LengthSquared() < 1e-6f) return false;
        forward = Vector3.Normalize(forward);
        foreach (var (light, volume) in Lights)
        {
            if (!light.IsActiveAndEnabled || !light.IsRed) continue;
            var b = volume.Bounds;
            if (Inside(b, centre) || Inside(b, centre + forward * halfLength)) continue; // already crossing: drive on
            for (float s = 0; s <= Look; s += 0.5f)
                if (Inside(b, centre + forward * (halfLength + s))) return true;
        }
        return false;
    }

    private static bool Inside(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}
