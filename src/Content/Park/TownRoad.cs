using System.Numerics;
using Engine;
using Engine.Rendering;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>The bus road looping through the town, its stops, and the town blocks inside the loop.</summary>
internal static class TownRoad
{
    public sealed record RoadParts(SceneObject Road, SceneObject BusRoute, List<SceneObject> Stops);

    public static RoadParts Build(World world)
    {
        var road = world.CreateObject("Bus road");
        // The asphalt and its two sidewalks, each laid as its own strip round the loop; then the bus's lane 2 m
        // outside the centre line (the bus drives round anticlockwise seen from above, keeping to the outer
        // lane, which is the side of every stop).
        float walk = RoadWidth / 2 + SidewalkWidth / 2;
        Strip(world, road, "Asphalt", 0f, RoadWidth, 0.07f, Palette.Road, dashes: true);
        Strip(world, road, "Sidewalk outer", walk, SidewalkWidth, 0.12f, Palette.Sidewalk, dashes: false);
        Strip(world, road, "Sidewalk inner", -walk, SidewalkWidth, 0.12f, Palette.Sidewalk, dashes: false);
        var route = world.CreateObject("Bus route", road);
        var lane = LoopPoints(2f, 6);
        for (int i = 0; i < lane.Count; i++) Marker(world, "Route point " + i, lane[i], 0f, route);

        var stops = new List<SceneObject>();
        for (int i = 0; i < BusStops.Length; i++)
        {
            var stop = world.CreateObject("Bus stop " + (i + 1), road);
            stop.Transform.Position = BusStops[i];
            // The shelter's open side faces the road.
            var towardsRoad = NearestOnLoop(BusStops[i]) - BusStops[i];
            stop.Transform.Rotation = MathUtil.LookRotation(-towardsRoad, Vector3.UnitY);
            ParkPlaces.BusShelter(world, stop);
            Marker(world, "Waiting passengers", new Vector3(0, 0, 0.5f), 0f, stop);
            Marker(world, "Stop cash pile", new Vector3(-5, 0, 0), 0f, stop);
            stops.Add(stop);
        }
        Town(world);
        return new RoadParts(road, route, stops);
    }

    /// <summary>Points round the road's rounded rectangle, offset outwards by <paramref name="offset"/>, anticlockwise from the park stop.</summary>
    public static List<Vector3> LoopPoints(float offset, int arcSteps)
    {
        float r = RoadCornerRadius + offset;
        float minX = RoadMinX + RoadCornerRadius, maxX = RoadMaxX - RoadCornerRadius;
        float minZ = RoadMinZ + RoadCornerRadius, maxZ = RoadMaxZ - RoadCornerRadius;
        var points = new List<Vector3> { new(0, 0, maxZ + r) };
        void Arc(float cx, float cz, float from, float to)
        {
            for (int i = 0; i <= arcSteps; i++)
            {
                float a = (from + (to - from) * i / arcSteps) * MathUtil.Deg2Rad;
                points.Add(new Vector3(cx + MathF.Cos(a) * r, 0, cz + MathF.Sin(a) * r));
            }
        }
        Arc(minX, maxZ, 90, 180);   // north-west corner, heading west then south
        Arc(minX, minZ, 180, 270);  // south-west
        Arc(maxX, minZ, 270, 360);  // south-east
        Arc(maxX, maxZ, 0, 90);     // north-east, back towards the park stop
        return points;
    }

    private static Vector3 NearestOnLoop(Vector3 p)
    {
        var best = Vector3.Zero;
        float bestD = float.MaxValue;
        var pts = LoopPoints(0f, 12);
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var q = a + ab * t;
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>Arc steps of the drawn road per quarter turn: 6 degrees a piece, so the bends read round.</summary>
    public const int DrawnArcSteps = 15;

    /// <summary>How far each strip's piece overlaps the next along the loop, metres.</summary>
    public const float PieceOverlap = 0.05f;

    /// <summary>
    /// One strip of the road (<paramref name="width"/> wide, its middle <paramref name="offset"/> outside the
    /// centre line) as boxes round the loop. In a bend each box is as long as the strip's outer edge there, so
    /// neighbours meet at that edge and overlap only a hair at the inner one: the edges run as smooth polygons,
    /// with no teeth on the outside and no notches on the inside. Long straight pieces of the asphalt carry the
    /// dashed centre line.
    /// </summary>
    private static void Strip(World world, SceneObject road, string name, float offset, float width, float top, Color colour, bool dashes)
    {
        var outer = LoopPoints(offset + width / 2, DrawnArcSteps);
        var inner = LoopPoints(offset - width / 2, DrawnArcSteps);
        for (int i = 0; i < outer.Count; i++)
        {
            int j = (i + 1) % outer.Count;
            var d = outer[j] - outer[i];
            float len = d.Length();
            if (len < 0.01f) continue;
            var piece = world.CreateObject("Road piece", road);
            piece.Transform.Position = (outer[i] + outer[j] + inner[i] + inner[j]) / 4;
            piece.Transform.Rotation = MathUtil.LookRotation(d / len, Vector3.UnitY);
            Slab(world, name, 0, 0, width, len + PieceOverlap, top, colour, piece);
            float centreLength = Vector3.Distance((outer[i] + inner[i]) / 2, (outer[j] + inner[j]) / 2);
            if (dashes && centreLength > 20)
                for (float s = -centreLength / 2 + 3; s < centreLength / 2 - 2; s += 6)
                    Slab(world, "Dash", 0, s, 0.25f, 3f, 0.09f, Palette.RoadLine, piece);
        }
    }

    private static void Town(World world)
    {
        var town = world.CreateObject("Town");
        Slab(world, "Town ground", 0, (RoadMinZ + RoadMaxZ) / 2, RoadMaxX - RoadMinX - RoadWidth - 2 * SidewalkWidth,
            RoadMaxZ - RoadMinZ - RoadWidth - 2 * SidewalkWidth, 0.03f, Palette.TownGround, town);
        for (int b = 0; b < TownBlocks.Length; b++)
        {
            var (c, size) = TownBlocks[b];
            var block = world.CreateObject("Town block " + b, town);
            block.Transform.Position = c;
            Slab(world, "Block pavement", 0, 0, size.X, size.Y, 0.1f, Palette.Sidewalk, block);
            int n = 0;
            for (int ix = 0; ix < 3; ix++)
                for (int iz = 0; iz < 2; iz++)
                {
                    float x = -size.X / 2 + 8 + ix * (size.X - 16) / 2;
                    float z = -size.Y / 2 + 9 + iz * (size.Y - 18);
                    int k = b * 6 + n++;
                    float h = 6 + (k * 7 % 5) * 3f;
                    var colour = Palette.Houses[k % Palette.Houses.Length];
                    var house = Shape(world, "Building " + n, PrimitiveKind.Box, new Vector3(x, h / 2, z), new Vector3(10, h, 10), colour, block);
                    Shape(world, "Roof", PrimitiveKind.Box, new Vector3(0, h / 2 + 0.3f, 0), new Vector3(10.4f, 0.6f, 10.4f), Palette.Roof, house.Object);
                }
            Marker(world, "Crowd area", Vector3.Zero, 0f, block);
            ParkGround.Tree(world, block, c + new Vector3(-size.X / 2 + 2, 0, 0), b * 2);
            ParkGround.Tree(world, block, c + new Vector3(size.X / 2 - 2, 0, 0), b * 2 + 1);
        }

        var lights = world.CreateObject("Traffic lights", town);
        ReadOnlySpan<Vector3> spots = [new(-60, 0, RoadMaxZ - 7), new(60, 0, RoadMaxZ - 7), new(-60, 0, RoadMinZ + 7), new(60, 0, RoadMinZ + 7)];
        for (int i = 0; i < spots.Length; i++)
        {
            var light = world.CreateObject("Traffic light " + i, lights);
            light.Transform.Position = spots[i];
            Shape(world, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 2, 0), new Vector3(0.2f, 4, 0.2f), Palette.Rail, light);
            Shape(world, "Head", PrimitiveKind.Box, new Vector3(0, 4.4f, 0), new Vector3(0.5f, 1.4f, 0.5f), Color.Hex("#222222"), light);
            string[] bulbs = ["#E63946", "#FFB703", "#2DC653"];
            for (int j = 0; j < 3; j++)
            {
                var bulb = Shape(world, "Bulb " + j, PrimitiveKind.Sphere, new Vector3(0, 4.85f - j * 0.45f, -0.28f), new Vector3(0.3f, 0.3f, 0.1f), Color.Hex(bulbs[j]).Scale(0.5f), light);
                bulb.Unlit = true;
            }
        }

        var props = world.CreateObject("Roadside props", town);
        var inner = LoopPoints(-(RoadWidth / 2 + SidewalkWidth / 2), 2);
        for (int i = 0; i < inner.Count; i += 2) Marker(world, "Prop spot " + i / 2, inner[i], 0f, props);

        var meadow = world.CreateObject("Animal meadow", town);
        meadow.Transform.Position = AnimalMeadow;
        Shape(world, "Meadow", PrimitiveKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(40, 0.06f, 30), Palette.ParkLawn, meadow);
        Shape(world, "Pond", PrimitiveKind.Cylinder, new Vector3(6, 0.08f, 4), new Vector3(12, 0.06f, 8), Palette.Water, meadow);
    }
}
