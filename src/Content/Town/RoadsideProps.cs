using System.Numerics;
using Content.Park;
using Engine;
using Engine.Audio;
using Engine.Motion;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Town;

/// <summary>
/// Bins, barriers and signs on the bus's kerb, shown with the driving environment once the tutorial is over.
/// Each stands just off the bus lane with a solid body tagged as a prop (a vehicle that touches one is
/// broken), and a volume on the lane a few metres before it: when the bus drives in, the prop jolts back off
/// the kerb along its short path with a knock, once a trip.
/// </summary>
internal static class RoadsideProps
{
    public enum Kind { Bin, Barrier, Sign }

    /// <summary>Spots along the bus's route (its relative position) where a prop stands; none near a stop or a crossing.</summary>
    public static readonly (float At, Kind Kind)[] Spots =
    [
        (0.06f, Kind.Bin), (0.16f, Kind.Sign), (0.27f, Kind.Barrier), (0.35f, Kind.Bin), (0.44f, Kind.Sign),
        (0.57f, Kind.Barrier), (0.62f, Kind.Bin), (0.70f, Kind.Sign), (0.86f, Kind.Barrier),
    ];

    /// <summary>How far out from the bus lane's centre a prop stands: on the sidewalk, clear of the bus's side.</summary>
    public const float KerbOffset = 3.6f;

    public static readonly AudioClip Knock = ClipSynth.Noise("Prop knock", 0.25f, volume: 0.5f);

    public static List<SplineFollower> Build(World world, SceneObject environment, Spline route)
    {
        var props = world.CreateObject("Roadside props", environment);
        var list = new List<SplineFollower>();
        for (int i = 0; i < Spots.Length; i++)
        {
            var (at, kind) = Spots[i];
            var p = route.PointAt(at);
            var forward = Vector3.Normalize(route.TangentAt(at) with { Y = 0 });
            var outward = new Vector3(forward.Z, 0, -forward.X); // the kerb side of the bus, to its right
            if (Vector3.Dot(outward, p - new Vector3(0, 0, (RoadMinZ + RoadMaxZ) / 2)) < 0) outward = -outward;
            list.Add(Prop(world, props, kind + " " + i, kind, p + outward * KerbOffset, forward, outward, p - forward * 7f));
        }
        return list;
    }

    private static SplineFollower Prop(World world, SceneObject parent, string name, Kind kind, Vector3 at, Vector3 forward, Vector3 outward, Vector3 volumeAt)
    {
        var path = world.CreateObject(name + " path", parent).AddComponent<Spline>();
        path.SetPoints([at, at + outward * 0.9f + new Vector3(0, 0.5f, 0), at + outward * 1.8f]);

        var prop = world.CreateObject(name, parent);
        prop.Tag = GameTags.Props;
        prop.Transform.Position = at;
        prop.Transform.Rotation = MathUtil.LookRotation(outward, Vector3.UnitY);
        var body = prop.AddComponent<BoxCollider>();
        body.Size = kind == Kind.Barrier ? new Vector3(2.2f, 1.1f, 0.4f) : new Vector3(0.7f, kind == Kind.Sign ? 2.2f : 1f, 0.7f);
        body.Center = new Vector3(0, body.Size.Y / 2, 0);
        prop.AddComponent<Rigidbody>().IsKinematic = true;
        Looks(world, prop, kind);
        var follower = prop.AddComponent<SplineFollower>();
        follower.Speed = 3f;
        follower.FaceAlongCurve = false;
        follower.Spline = path;

        var volumeObject = world.CreateObject(name + " volume", parent);
        volumeObject.Transform.Position = volumeAt + new Vector3(0, 1.5f, 0);
        volumeObject.Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        var volume = volumeObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 3f, 3f);
        var controller = volumeObject.AddComponent<PropsAnimationController>();
        controller.Prop = follower;
        controller.PropSFXSound = Knock;
        prop.SetActive(false); // shown for a trip once the tutorial is over
        return follower;
    }

    private static void Looks(World world, SceneObject prop, Kind kind)
    {
        switch (kind)
        {
            case Kind.Bin:
                Shape(world, "Bin", PrimitiveKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.65f, 1f, 0.65f), Color.Hex("#2A9D8F"), prop);
                Shape(world, "Lid", PrimitiveKind.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.72f, 0.08f, 0.72f), Color.Hex("#264653"), prop);
                break;
            case Kind.Barrier:
                for (int side = -1; side <= 1; side += 2)
                    Shape(world, "Leg", PrimitiveKind.Box, new Vector3(side * 0.95f, 0.45f, 0), new Vector3(0.1f, 0.9f, 0.35f), Color.Hex("#3D405B"), prop);
                for (int k = 0; k < 4; k++)
                    Shape(world, "Stripe", PrimitiveKind.Box, new Vector3(-0.75f + k * 0.5f, 0.85f, 0), new Vector3(0.5f, 0.3f, 0.08f), k % 2 == 0 ? Color.Hex("#E63946") : Color.Hex("#F1FAEE"), prop);
                break;
            default:
                Shape(world, "Post", PrimitiveKind.Cylinder, new Vector3(0, 1f, 0), new Vector3(0.09f, 2f, 0.09f), Palette.Rail, prop);
                var plate = Shape(world, "Plate", PrimitiveKind.Cylinder, new Vector3(0, 2f, 0.06f), new Vector3(0.7f, 0.06f, 0.7f), Color.Hex("#F1FAEE"), prop);
                plate.Rotation = MathUtil.FromEuler(90, 0, 0);
                var ring = Shape(world, "Ring", PrimitiveKind.Torus, new Vector3(0, 2f, 0.1f), new Vector3(0.7f, 0.1f, 0.7f), Color.Hex("#E63946"), prop);
                ring.Rotation = MathUtil.FromEuler(90, 0, 0);
                break;
        }
    }
}
