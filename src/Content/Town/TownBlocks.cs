using System.Numerics;
using Content.Park;
using Engine;
using Engine.Rendering;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Town;

/// <summary>
/// The town along the bus road, beside the blocks of the ground plan: windows, doors and roof tops on the
/// block houses, a row of buildings of varied heights and colours facing the road from outside the loop,
/// lamp posts on both sidewalks, street trees and zebra crossings, so that a drive reads as a drive
/// through a town from the chase camera.
/// </summary>
internal static class TownBlocks
{
    public static readonly Color Window = Color.Hex("#34506B");
    public static readonly Color LitWindow = Color.Hex("#FFE8A3");
    public static readonly Color[] Facades =
    [
        Color.Hex("#E07A5F"), Color.Hex("#F2CC8F"), Color.Hex("#81B29A"), Color.Hex("#A8DADC"),
        Color.Hex("#E9C46A"), Color.Hex("#B5838D"), Color.Hex("#CDB4DB"), Color.Hex("#F4A261"),
    ];
    public static readonly Color[] Roofs = [Color.Hex("#6D597A"), Color.Hex("#7F4F24"), Color.Hex("#355070"), Color.Hex("#5C677D")];

    public static void Build(World world)
    {
        var town = world.CreateObject("Town along the road");
        OuterRow(world, town);
        Lamps(world, town);
        Crossings(world, town);
    }

    /// <summary>Adds windows to a box building of the given size (its origin at the middle of its base).</summary>
    public static void Windows(World world, SceneObject building, Vector3 size, int seed)
    {
        int floors = Math.Max(1, (int)((size.Y - 1.5f) / 3f));
        for (int f = 0; f < floors; f++)
        {
            float y = 2.2f + f * 3f;
            for (int face = 0; face < 4; face++)
            {
                bool alongX = face < 2;
                float half = (alongX ? size.X : size.Z) / 2;
                float depth = (alongX ? size.Z : size.X) / 2 + 0.02f;
                int count = Math.Max(1, (int)(half * 2 / 2.6f));
                for (int w = 0; w < count; w++)
                {
                    float s = -half + (w + 0.5f) * (half * 2 / count);
                    var at = alongX ? new Vector3(s, y, face == 0 ? depth : -depth) : new Vector3(face == 2 ? depth : -depth, y, s);
                    var dims = alongX ? new Vector3(1.2f, 1.4f, 0.05f) : new Vector3(0.05f, 1.4f, 1.2f);
                    bool lit = (seed + f * 7 + w * 3 + face) % 5 == 0;
                    var pane = Shape(world, "Window", PrimitiveKind.Box, at, dims, lit ? LitWindow : Window, building);
                    if (lit) pane.Emission = LitWindow.Scale(0.35f);
                }
            }
        }
    }

    /// <summary>Buildings facing the road from outside the loop: along the south edge and the west side.</summary>
    private static void OuterRow(World world, SceneObject town)
    {
        var row = world.CreateObject("Outer buildings", town);
        int n = 0;
        const float setback = 17f;
        for (float x = RoadMinX + 8; x <= RoadMaxX - 8; x += 15f)
            if (!NearStop(new Vector3(x, 0, RoadMinZ - 7))) House(world, row, new Vector3(x, 0, RoadMinZ - setback), 0f, n++);
        for (float z = RoadMinZ + 10; z <= RoadMaxZ - 10; z += 15f)
            if (!NearStop(new Vector3(RoadMinX - 7, 0, z))) House(world, row, new Vector3(RoadMinX - setback, 0, z), 90f, n++);
        for (float z = RoadMinZ + 10; z <= RoadMaxZ - 30; z += 15f)
            if (!NearStop(new Vector3(RoadMaxX + 7, 0, z)) && (z > -95 || z < -145)) House(world, row, new Vector3(RoadMaxX + setback, 0, z), 270f, n++);
    }

    private static bool NearStop(Vector3 p)
    {
        for (int i = 0; i < BusStops.Length; i++)
            if (Vector3.Distance(BusStops[i], p) < 10f) return true;
        return false;
    }

    private static void House(World world, SceneObject parent, Vector3 at, float yaw, int n)
    {
        var house = world.CreateObject("Building " + n, parent);
        house.Transform.Position = at;
        house.Transform.Rotation = MathUtil.Yaw(yaw);
        float h = 6f + (n * 5 % 7) * 2.5f;
        var size = new Vector3(11f, h, 9f);
        Shape(world, "Walls", PrimitiveKind.Box, new Vector3(0, h / 2, 0), size, Facades[n % Facades.Length], house);
        Windows(world, house, size, n);
        Shape(world, "Door", PrimitiveKind.Box, new Vector3(0, 1.1f, size.Z / 2 + 0.03f), new Vector3(1.4f, 2.2f, 0.05f), Color.Hex("#5A3E2B"), house);
        var roof = Roofs[n % Roofs.Length];
        if (n % 3 == 0)
        {
            // A square beam turned on its edge, as deep across its diagonal as the house and centred on the
            // walls' top: its upper half is the two slopes from eave to eave and the gable ends.
            float side = (size.Z + 0.4f) / MathF.Sqrt(2f);
            var ridge = Shape(world, "Pitched roof", PrimitiveKind.Box, new Vector3(0, h, 0), new Vector3(size.X + 0.4f, side, side), roof, house);
            ridge.Rotation = MathUtil.FromEuler(45, 0, 0);
        }
        else
        {
            Shape(world, "Roof", PrimitiveKind.Box, new Vector3(0, h + 0.2f, 0), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), roof, house);
            if (n % 3 == 1) Shape(world, "Water tank", PrimitiveKind.Cylinder, new Vector3(2.5f, h + 1.4f, -1.5f), new Vector3(1.8f, 2f, 1.8f), Color.Hex("#8D99AE"), house);
        }
        if (n % 2 == 0) ParkGround.Tree(world, parent, at + Vector3.Transform(new Vector3(7.5f, 0, 3f), MathUtil.Yaw(yaw)), 100 + n);
    }

    /// <summary>Lamp posts every 24 m on both sidewalks, their lamps over the road.</summary>
    private static void Lamps(World world, SceneObject town)
    {
        var lamps = world.CreateObject("Lamp posts", town);
        float walk = RoadWidth / 2 + SidewalkWidth - 0.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            var line = TownRoad.LoopPoints(side * walk, 3);
            float carried = 0f;
            for (int i = 0; i < line.Count; i++)
            {
                var a = line[i];
                var b = line[(i + 1) % line.Count];
                float len = Vector3.Distance(a, b);
                var dir = len > 0 ? (b - a) / len : Vector3.UnitX;
                for (float s = carried; s < len; s += 24f)
                {
                    var p = a + dir * s;
                    if (p.Z > RoadMaxZ + 5 && MathF.Abs(p.X) < 12) continue; // the park stop's shelter
                    Lamp(world, lamps, p, new Vector3(dir.Z, 0, -dir.X) * -side);
                }
                carried = ((carried - len) % 24f + 24f) % 24f;
            }
        }
    }

    private static void Lamp(World world, SceneObject parent, Vector3 at, Vector3 towardsRoad)
    {
        var lamp = world.CreateObject("Lamp post", parent);
        lamp.Transform.Position = at;
        lamp.Transform.Rotation = MathUtil.LookRotation(towardsRoad, Vector3.UnitY);
        Shape(world, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.18f, 5f, 0.18f), Color.Hex("#3D405B"), lamp);
        Shape(world, "Arm", PrimitiveKind.Box, new Vector3(0, 5f, 0.6f), new Vector3(0.12f, 0.12f, 1.3f), Color.Hex("#3D405B"), lamp);
        var head = Shape(world, "Lamp", PrimitiveKind.Box, new Vector3(0, 4.9f, 1.2f), new Vector3(0.45f, 0.18f, 0.7f), Color.Hex("#FFF1C1"), lamp);
        head.Emission = Color.Hex("#FFF1C1").Scale(0.5f);
    }

    /// <summary>Zebra crossings where the traffic lights stand and half-way along the east and west sides.</summary>
    private static void Crossings(World world, SceneObject town)
    {
        var crossings = world.CreateObject("Crossings", town);
        ReadOnlySpan<Vector3> spots = [new(-60, 0, RoadMaxZ), new(60, 0, RoadMaxZ), new(-60, 0, RoadMinZ), new(60, 0, RoadMinZ), new(RoadMinX, 0, -96), new(RoadMaxX, 0, -96)];
        for (int i = 0; i < spots.Length; i++)
        {
            bool alongX = MathF.Abs(spots[i].X) < RoadMaxX - 1;
            for (int k = -3; k <= 3; k++)
            {
                float off = k * 1.1f;
                if (alongX) Slab(world, "Stripe", spots[i].X + off, spots[i].Z, 0.55f, RoadWidth - 1f, 0.095f, Palette.RoadLine, crossings);
                else Slab(world, "Stripe", spots[i].X, spots[i].Z + off, RoadWidth - 1f, 0.55f, 0.095f, Palette.RoadLine, crossings);
            }
        }
    }
}
