/*
 * Lays the park's flat surfaces as overlapping slabs, then adds the fountain and the trees. Build
 * takes its spans mostly from ParkLayout and stacks the layers by small height steps: grass 0,
 * lawn 0.02, plaza 0.04, paths 0.05. The steps keep overlapping surfaces from flickering. Trees
 * passes one running number to Tree, which derives each tree's name, height and crown from it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>The ground: the wide grass, the park's lawn, its paths and the gate plaza.</summary>
internal static class ParkGround
{
    public static void Build(World world)
    {
        var ground = world.CreateObject("Ground");
        Slab(world, "Grass", 0, -40, 460, 420, 0f, Palette.Grass, ground);
        // The centre z of 50 is written out and must stay midway between ParkMinZ and ParkMaxZ (0
        // and 100).
        Slab(world, "Park lawn", 0, 50, ParkMaxX - ParkMinX, ParkMaxZ - ParkMinZ, 0.02f, Palette.ParkLawn, ground);

        var paths = world.CreateObject("Paths", ground);
        const float top = 0.05f;
        // Centre and length both come from RingNorthZ: centre 46 and length 92 cover z 0 to 92.
        Slab(world, "Main path", 0, RingNorthZ / 2, MainPathWidth, RingNorthZ, top, Palette.Path, paths);
        Slab(world, "Cross path", 0, CrossPathZ, RingEastX - RingWestX, CrossPathWidth, top, Palette.Path, paths);
        // One extra path width fills the ring's corners: 104 + 4 = 108 reaches x = ±54, the outer
        // edge of the side strips.
        float ringLength = RingEastX - RingWestX + RingPathWidth;
        Slab(world, "Ring path south", 0, RingSouthZ, ringLength, RingPathWidth, top, Palette.Path, paths);
        Slab(world, "Ring path north", 0, RingNorthZ, ringLength, RingPathWidth, top, Palette.Path, paths);
        float ringDepth = RingNorthZ - RingSouthZ;
        Slab(world, "Ring path west", RingWestX, (RingNorthZ + RingSouthZ) / 2, RingPathWidth, ringDepth, top, Palette.Path, paths);
        Slab(world, "Ring path east", RingEastX, (RingNorthZ + RingSouthZ) / 2, RingPathWidth, ringDepth, top, Palette.Path, paths);
        // Where the paths cross, a round square with a fountain.
        Shape(world, "Central square", PrimitiveKind.Cylinder, new Vector3(0, top - 0.04f, CrossPathZ), new Vector3(22, 0.08f, 22), Palette.Path, paths);
        var basin = Shape(world, "Fountain basin", PrimitiveKind.Cylinder, new Vector3(0, 0.3f, CrossPathZ), new Vector3(6, 0.5f, 6), Palette.PathEdge, paths);
        // The radius is half the basin's width of 6, so the solid edge matches the visible one.
        Solid.Circle(basin.Object, 3f);
        Shape(world, "Fountain water", PrimitiveKind.Cylinder, new Vector3(0, 0.5f, CrossPathZ), new Vector3(5.2f, 0.1f, 5.2f), Palette.Water, paths);
        Shape(world, "Fountain jet", PrimitiveKind.Cylinder, new Vector3(0, 1.2f, CrossPathZ), new Vector3(0.4f, 1.6f, 0.4f), Palette.Water.WithAlpha(0.8f), paths);
        // The exit's path to the plaza.
        Slab(world, "Exit path", ExitGate.X, -6, 4, 12, top, Palette.Path, paths);

        // PlazaMinZ is negative, so it is negated to give a positive depth: 24 m centred on z =
        // -12.
        Slab(world, "Gate plaza", 0, PlazaMinZ / 2, PlazaHalfWidth * 2, -PlazaMinZ, 0.04f, Palette.Plaza, ground);
        Trees(world, ground);
    }

    /// <summary>Trees along the fence inside the park and scattered outside it.</summary>
    private static void Trees(World world, SceneObject ground)
    {
        var trees = world.CreateObject("Trees", ground);
        int n = 0;
        for (float z = 14; z <= 88; z += 12)
        {
            // West trees take even numbers and east trees odd ones, so the west row gets round
            // crowns and the east row cones.
            Tree(world, trees, new Vector3(ParkMinX + 3, 0, z), n++);
            Tree(world, trees, new Vector3(ParkMaxX - 3, 0, z), n++);
        }
        // Nine steps from -44 to 44; the test below drops x = 0, leaving a gap in line with the
        // main path.
        for (float x = -44; x <= 44; x += 11)
            if (MathF.Abs(x) > 4) Tree(world, trees, new Vector3(x, 0, ParkMaxZ - 3), n++);
        ReadOnlySpan<Vector2> outside = [new(-70, 10), new(-78, 40), new(-66, 80), new(72, 20), new(80, 60), new(68, 95), new(-30, 112), new(20, 118), new(-56, -14), new(58, -6)];
        foreach (var p in outside) Tree(world, trees, new Vector3(p.X, 0, p.Y), n++);
    }

    public static void Tree(World world, SceneObject parent, Vector3 at, int n)
    {
        var tree = world.CreateObject("Tree " + n, parent);
        tree.Transform.Position = at;
        // Heights cycle through 2, 2.6 and 3.2 m; n = 5 leaves remainder 2 and gives 3.2.
        float h = 2f + n % 3 * 0.6f;
        Shape(world, "Trunk", PrimitiveKind.Cylinder, new Vector3(0, h / 2, 0), new Vector3(0.45f, h, 0.45f), Palette.Trunk, tree);
        // Slightly wider than the trunk's 0.225 m radius; the crown adds no solid of its own.
        Solid.Circle(tree, 0.25f);
        bool round = n % 2 == 0;
        // The centre sits 1.3 above the trunk's top, less than either crown's half height (1.5 or
        // 1.8), so no gap shows.
        Shape(world, "Crown", round ? PrimitiveKind.Sphere : PrimitiveKind.Cone, new Vector3(0, h + 1.3f, 0),
            round ? new Vector3(3.2f, 3f, 3.2f) : new Vector3(3f, 3.6f, 3f), round ? Palette.Leaves : Color.Hex("#3C9D4E"), tree);
    }
}
