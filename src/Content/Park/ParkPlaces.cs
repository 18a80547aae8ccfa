/*
 * Turns the ground plan's constants into scene objects under one "Places" root and hands back the
 * ones that other builders need. Build makes everything in a single pass, with Area producing each
 * waiting area and BusShelter furnishing the park stop. Nothing is kept here: the caller holds the
 * returned record and passes it to the tutorial, the visitors, the bus trips, the helicopter and
 * the street artists, so Build has to run before them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>The park's other places: waiting areas, the helipad, the bus point, the park stop and the artists' rounds.</summary>
internal static class ParkPlaces
{
    /// <summary>
    /// WaitingAreas is in the layout's order, so index 1 is the area at WaitingArea1. The cash pile
    /// is a child of ParkStop and goes with it.
    /// </summary>
    public sealed record Places(SceneObject[] WaitingAreas, SceneObject BusPoint, SceneObject ParkStop, SceneObject ParkStopCashPile, SceneObject Helipad);

    public static Places Build(World world)
    {
        var root = world.CreateObject("Places");
        // Area takes full extents, so the round area passes its diameter twice; Area halves it
        // again for the collider.
        var areas = new[]
        {
            Area(world, root, "Waiting area 0", WaitingArea0, new Vector2(WaitingArea0Radius * 2, WaitingArea0Radius * 2), round: true),
            Area(world, root, "Waiting area 1", WaitingArea1, WaitingArea1Size, round: false),
            Area(world, root, "Waiting area 2", WaitingArea2, WaitingArea2Size, round: false),
        };

        var helipad = world.CreateObject("Helipad", root);
        helipad.Transform.Position = Helipad;
        Shape(world, "Pad", PrimitiveKind.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(HelipadRadius * 2, 0.12f, HelipadRadius * 2), Palette.Helipad, helipad);
        Shape(world, "Ring", PrimitiveKind.Torus, new Vector3(0, 0.16f, 0), new Vector3(HelipadRadius * 1.6f, 0.2f, HelipadRadius * 1.6f), Palette.Marking, helipad);
        // The pad's top is at 0.08 + 0.06 = 0.14 and the H pieces span 0.14 to 0.18, so they lie
        // on it without sinking in. The bar is 2.4 long and reaches the centre line of both
        // uprights, leaving no gap.
        Shape(world, "H left", PrimitiveKind.Box, new Vector3(-1.2f, 0.16f, 0), new Vector3(0.6f, 0.04f, 4f), Palette.Marking, helipad);
        Shape(world, "H right", PrimitiveKind.Box, new Vector3(1.2f, 0.16f, 0), new Vector3(0.6f, 0.04f, 4f), Palette.Marking, helipad);
        Shape(world, "H bar", PrimitiveKind.Box, new Vector3(0, 0.16f, 0), new Vector3(2.4f, 0.04f, 0.6f), Palette.Marking, helipad);
        Marker(world, "Landing point", new Vector3(0, 0.2f, 0), 0f, helipad);

        var busPoint = world.CreateObject("Bus point", root);
        busPoint.Transform.Position = BusPoint;
        Shape(world, "Pad", PrimitiveKind.Cylinder, new Vector3(0, 0.07f, 0), new Vector3(3.2f, 0.1f, 3.2f), Palette.Stop, busPoint);
        Shape(world, "Ring", PrimitiveKind.Torus, new Vector3(0, 0.14f, 0), new Vector3(3.4f, 0.3f, 3.4f), Palette.Marking, busPoint);

        var stop = world.CreateObject("Park stop", root);
        stop.Transform.Position = ParkStop;
        BusShelter(world, stop);
        var pile = Marker(world, "Park stop cash pile", new Vector3(-5, 0, 1), 0f, stop);

        var artists = world.CreateObject("Street artists", root);
        var round = world.CreateObject("Artist round", artists);
        // Waypoints are numbered in the order of ArtistRound. The two fixed spots go beside the
        // round, not in it, so its children are waypoints only.
        for (int i = 0; i < ArtistRound.Length; i++) Marker(world, "Waypoint " + i, ArtistRound[i], 0f, round);
        Marker(world, "Dog artist spot", DogArtistSpot, 90f, artists);
        Marker(world, "Joker artist spot", JokerArtistSpot, 270f, artists);
        return new Places(areas, busPoint, stop, pile, helipad);
    }

    /// <summary>
    /// The size is the full width along X and, in its Y, the full depth along Z. A round area needs
    /// both equal, because the collider's radius is read from X alone.
    /// </summary>
    private static SceneObject Area(World world, SceneObject parent, string name, Vector3 centre, Vector2 size, bool round)
    {
        var area = world.CreateObject(name, parent);
        area.Transform.Position = centre;
        // The volume in which the park manager picks a visitor's waiting spot.
        if (round)
        {
            Shape(world, "Lawn", PrimitiveKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.06f, size.Y), Palette.WaitingArea, area);
            var sphere = area.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = size.X / 2;
        }
        else
        {
            Slab(world, "Lawn", 0, 0, size.X, size.Y, 0.08f, Palette.WaitingArea, area);
            var box = area.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Two units high and centred at 1, the volume runs from the ground up to 2 over the
            // same footprint as the lawn.
            box.Size = new Vector3(size.X, 2f, size.Y);
            box.Center = new Vector3(0, 1f, 0);
        }
        // Benches on the sunny side.
        var bench = Shape(world, "Bench", PrimitiveKind.Box, new Vector3(0, 0.45f, size.Y / 2 + 0.4f), new Vector3(size.X * 0.5f, 0.15f, 0.6f), Palette.Sleeper, area);
        Solid.Box(bench.Object, new Vector2(size.X * 0.5f, 0.6f), margin: 0.1f);
        return area;
    }

    /// <summary>
    /// All positions are relative to the given stop, which the caller must place; the shelter is
    /// open towards negative Z.
    /// </summary>
    public static void BusShelter(World world, SceneObject stop)
    {
        Slab(world, "Stop pavement", 0, 0, 8, 3, 0.12f, Palette.Sidewalk, stop);
        Shape(world, "Shelter roof", PrimitiveKind.Box, new Vector3(0, 2.6f, 0.6f), new Vector3(5, 0.2f, 1.8f), Palette.Stop, stop);
        // The panel spans heights 0.1 to 2.5 and so meets the underside of the roof; change the
        // two together.
        Shape(world, "Shelter back", PrimitiveKind.Box, new Vector3(0, 1.3f, 1.4f), new Vector3(5, 2.4f, 0.12f), Palette.Stop.WithAlpha(0.5f), stop);
        Shape(world, "Sign post", PrimitiveKind.Cylinder, new Vector3(3.2f, 1.4f, -0.8f), new Vector3(0.12f, 2.8f, 0.12f), Palette.Rail, stop);
        Shape(world, "Sign", PrimitiveKind.Box, new Vector3(3.2f, 2.7f, -0.8f), new Vector3(0.8f, 0.8f, 0.08f), Palette.GateYellow, stop);
    }
}
