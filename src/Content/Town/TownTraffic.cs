using System.Numerics;
using Content.Park;
using Engine;
using Engine.Motion;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Town;

/// <summary>
/// The town's traffic, shown with the bus's driving environment: cars on the inner lane driving round the
/// loop against the bus, each on its own road so that a crash's stop and restart leaves them spread out; and
/// a side street at x = 28 that crosses the bus road at the north and south edges, with two cars driving up
/// and down it. At each of those crossings a traffic light stands at the bus's kerb: its volume covers the
/// side street's lanes from 16 m before the bus lane to 16 m beyond, so it turns red while a car is on its way
/// across and a driver who waits for green is never hit.
/// </summary>
internal static class TownTraffic
{
    public const int LaneCars = 18, SideStreetCars = 2;
    public const float LaneSpeed = 9f, SideStreetSpeed = 7f;
    public const float SideStreetX = 28f;
    /// <summary>The side street's turning places, in the bus road's outer lanes at the two crossings (the street ends at the road).</summary>
    public const float SideStreetNorthZ = RoadMaxZ + 3f, SideStreetSouthZ = RoadMinZ - 3f;
    /// <summary>How far along the side street each crossing light looks for cars, either side of the bus lane.</summary>
    public const float LightReach = 16f;

    public static readonly Color[] CarColours =
    [
        Color.Hex("#E63946"), Color.Hex("#457B9D"), Color.Hex("#F1FAEE"), Color.Hex("#2A9D8F"), Color.Hex("#E9C46A"),
        Color.Hex("#8D99AE"), Color.Hex("#F4A261"), Color.Hex("#6A4C93"), Color.Hex("#1D3557"),
    ];

    public sealed record Parts(List<SplineFollower> Cars, List<TrafficLightScript> CrossingLights);

    public static Parts Build(World world, SceneObject environment)
    {
        var traffic = world.CreateObject("Traffic", environment);
        var cars = new List<SplineFollower>();

        // The inner lane, against the bus: the loop's points reversed, each car's road starting where it does.
        var lane = TownRoad.LoopPoints(-2f, 6);
        lane.Reverse();
        for (int i = 0; i < LaneCars; i++)
            cars.Add(Car(world, traffic, "Lane car " + i, Rotated(lane, i * lane.Count / LaneCars), LaneSpeed, CarColours[i % CarColours.Length]));

        SideStreet(world, traffic);
        var street = SideStreetLoop();
        for (int i = 0; i < SideStreetCars; i++)
            cars.Add(Car(world, traffic, "Side street car " + i, Rotated(street, i * street.Count / SideStreetCars), SideStreetSpeed, CarColours[(i * 4 + 2) % CarColours.Length]));

        var lights = new List<TrafficLightScript>
        {
            // The bus heads west on the north edge and east on the south edge: each light stands before the crossing.
            CrossingLight(world, traffic, "North crossing light", new Vector3(SideStreetX, 0, Road.NorthLaneZ), new Vector3(SideStreetX + 6.5f, 0, RoadMaxZ + 5.6f), -Vector3.UnitZ, Vector3.UnitX),
            CrossingLight(world, traffic, "South crossing light", new Vector3(SideStreetX, 0, RoadMinZ - 2f), new Vector3(SideStreetX - 6.5f, 0, RoadMinZ - 5.6f), Vector3.UnitZ, -Vector3.UnitX),
        };
        return new Parts(cars, lights);
    }

    /// <summary>The side street's loop: north on x = -30, round north of the road, south on x = -26, round south of it.</summary>
    public static List<Vector3> SideStreetLoop()
    {
        float w = SideStreetX - 2f, e = SideStreetX + 2f;
        return
        [
            new(w, 0, -96), new(w, 0, -60), new(w, 0, SideStreetNorthZ - 2f), new(SideStreetX, 0, SideStreetNorthZ), new(e, 0, SideStreetNorthZ - 2f),
            new(e, 0, -60), new(e, 0, -96), new(e, 0, -130), new(e, 0, SideStreetSouthZ + 2f), new(SideStreetX, 0, SideStreetSouthZ), new(w, 0, SideStreetSouthZ + 2f),
            new(w, 0, -130),
        ];
    }

    private static List<Vector3> Rotated(List<Vector3> points, int start)
    {
        var r = new List<Vector3>(points.Count);
        for (int i = 0; i < points.Count; i++) r.Add(points[(start + i) % points.Count]);
        return r;
    }

    /// <summary>A small car on its own closed road: a body, a cabin with windows, four wheels, lamps; tagged as traffic, a kinematic body.</summary>
    private static SplineFollower Car(World world, SceneObject parent, string name, List<Vector3> road, float speed, Color colour)
    {
        var spline = world.CreateObject(name + " road", parent).AddComponent<Spline>();
        spline.Closed = true;
        spline.SetPoints(road);

        var car = world.CreateObject(name, parent);
        car.Tag = GameTags.TrafficCars;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.4f, 4.2f);
        box.Center = new Vector3(0, 0.95f, 0);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, 0.7f, 0), new Vector3(1.9f, 0.7f, 4.2f), colour, car);
        Shape(world, "Cabin", PrimitiveKind.Box, new Vector3(0, 1.35f, -0.3f), new Vector3(1.7f, 0.65f, 2.2f), colour.Scale(0.9f), car);
        Shape(world, "Windscreen", PrimitiveKind.Box, new Vector3(0, 1.35f, 0.82f), new Vector3(1.5f, 0.5f, 0.04f), Bus.Glass, car);
        Shape(world, "Side windows", PrimitiveKind.Box, new Vector3(0, 1.38f, -0.3f), new Vector3(1.72f, 0.42f, 1.8f), Bus.Glass, car);
        for (int side = -1; side <= 1; side += 2)
        {
            Shape(world, "Wheel", PrimitiveKind.Cylinder, new Vector3(side * 0.9f, 0.35f, 1.3f), new Vector3(0.7f, 0.3f, 0.7f), Bus.Tyre, car).Rotation = MathUtil.FromEuler(0, 0, 90);
            Shape(world, "Wheel", PrimitiveKind.Cylinder, new Vector3(side * 0.9f, 0.35f, -1.3f), new Vector3(0.7f, 0.3f, 0.7f), Bus.Tyre, car).Rotation = MathUtil.FromEuler(0, 0, 90);
            Shape(world, "Headlamp", PrimitiveKind.Box, new Vector3(side * 0.65f, 0.8f, 2.11f), new Vector3(0.35f, 0.18f, 0.04f), Color.Hex("#FFF6D5"), car).Emission = Color.Hex("#FFF6D5").Scale(0.4f);
            Shape(world, "Tail lamp", PrimitiveKind.Box, new Vector3(side * 0.7f, 0.8f, -2.11f), new Vector3(0.3f, 0.15f, 0.04f), Color.Hex("#D62828"), car);
        }
        var follower = car.AddComponent<SplineFollower>();
        follower.Speed = speed;
        follower.End = SplineEnd.Loop;
        follower.PlayOnSwitchOn = true;
        follower.Spline = spline;
        return follower;
    }

    /// <summary>The side street's asphalt and kerbs between the bus road's north and south edges, joining its asphalt at both ends.</summary>
    private static void SideStreet(World world, SceneObject parent)
    {
        var street = world.CreateObject("Side street");
        float north = RoadMaxZ + RoadWidth / 2, south = RoadMinZ - RoadWidth / 2;
        float length = north - south;
        float mid = (north + south) / 2;
        Slab(world, "Asphalt", SideStreetX, mid, 8f, length, 0.06f, Palette.Road, street);
        // The kerbs run between the bus road's inner edges, not across its asphalt.
        float kerbNorth = RoadMaxZ - RoadWidth / 2, kerbSouth = RoadMinZ + RoadWidth / 2;
        for (int side = -1; side <= 1; side += 2)
            Slab(world, "Kerb", SideStreetX + side * 4.6f, (kerbNorth + kerbSouth) / 2, 1.2f, kerbNorth - kerbSouth, 0.1f, Palette.Sidewalk, street);
        for (float z = SideStreetSouthZ + 4; z < SideStreetNorthZ - 4; z += 6)
            if (z > RoadMaxZ + 6 || z < RoadMaxZ - 6) if (z > RoadMinZ + 6 || z < RoadMinZ - 6)
                Slab(world, "Dash", SideStreetX, z, 0.22f, 2.5f, 0.075f, Palette.RoadLine, street);
    }

    /// <summary>
    /// A light on a pole at <paramref name="pole"/> whose arm reaches over the bus lane, its lamps facing the
    /// bus as it comes (<paramref name="towardsBus"/>), watching the side street across <paramref name="crossing"/>.
    /// </summary>
    private static TrafficLightScript CrossingLight(World world, SceneObject parent, string name, Vector3 crossing, Vector3 pole, Vector3 towardsRoad, Vector3 towardsBus)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = crossing + new Vector3(0, 1.5f, 0);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(7f, 3f, LightReach * 2);
        var light = o.AddComponent<TrafficLightScript>();

        var post = world.CreateObject(name + " pole", parent);
        post.Transform.Position = pole;
        Shape(world, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 2.3f, 0), new Vector3(0.2f, 4.6f, 0.2f), Palette.Rail, post);
        var arm = Shape(world, "Arm", PrimitiveKind.Box, towardsRoad * 1.3f + new Vector3(0, 4.6f, 0), new Vector3(0.14f, 0.14f, 2.6f), Palette.Rail, post);
        arm.Rotation = MathUtil.LookRotation(towardsRoad, Vector3.UnitY);
        var head = towardsRoad * 2.6f + new Vector3(0, 4.1f, 0);
        Shape(world, "Head", PrimitiveKind.Box, head, new Vector3(0.5f, 1.4f, 0.5f), Color.Hex("#222222"), post);
        var face = towardsBus * 0.27f;
        var red = Shape(world, "Red lamp", PrimitiveKind.Sphere, head + face + new Vector3(0, 0.45f, 0), new Vector3(0.32f), Color.Hex("#5A1A1E"), post);
        Shape(world, "Amber lamp", PrimitiveKind.Sphere, head + face, new Vector3(0.32f), Color.Hex("#5A4A10"), post);
        var green = Shape(world, "Green lamp", PrimitiveKind.Sphere, head + face - new Vector3(0, 0.45f, 0), new Vector3(0.32f), Color.Hex("#103A1E"), post);
        light.redMaterial = red;
        light.greenMaterial = green;
        // The stop line across the bus lane, on the bus's side of the side street.
        Slab(world, "Stop line", crossing.X + towardsBus.X * 5.5f, crossing.Z, 0.5f, 3.6f, 0.085f, Palette.RoadLine, parent);
        return light;
    }
}
