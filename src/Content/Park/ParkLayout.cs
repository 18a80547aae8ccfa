using System.Numerics;

namespace Content.Park;

/// <summary>Which edge of a plot faces its path: the booth stands there and the queues run along it.</summary>
public enum Facing { North, South, East, West }

/// <summary>A ride's or stall's plot: its ride number, centre and size on the ground (x, z), and the side its booth faces.</summary>
public sealed record Plot(string Name, int RideId, Vector2 Centre, Vector2 Size, Facing Booth, int Queues, int QueuePoints)
{
    public float MinX => Centre.X - Size.X / 2;
    public float MaxX => Centre.X + Size.X / 2;
    public float MinZ => Centre.Y - Size.Y / 2;
    public float MaxZ => Centre.Y + Size.Y / 2;

    /// <summary>Unit vector from the plot towards its path.</summary>
    public Vector3 Forward => Booth switch
    {
        Facing.North => Vector3.UnitZ,
        Facing.South => -Vector3.UnitZ,
        Facing.East => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>Along the booth's edge (the forward direction turned a quarter to the right).</summary>
    public Vector3 Right => new(Forward.Z, 0, -Forward.X);

    /// <summary>Yaw in degrees that turns +Z to <see cref="Forward"/>.</summary>
    public float Yaw => Booth switch { Facing.North => 0f, Facing.South => 180f, Facing.East => 90f, _ => 270f };

    /// <summary>The middle of the booth's edge.</summary>
    public Vector3 BoothEdge => new Vector3(Centre.X, 0, Centre.Y) + Forward * (Booth is Facing.North or Facing.South ? Size.Y / 2 : Size.X / 2);
}

/// <summary>
/// The park scene's ground plan, in metres: +X east, +Z north, Y up, the gate at the origin. The park is a
/// fenced rectangle north of the gate; the gate plaza, the park stop and the bus point lie south of it; the
/// bus road loops through the town further south. docs/layout.md draws the same plan.
/// </summary>
public static class ParkLayout
{
    // The park behind its fence.
    public const float ParkMinX = -60, ParkMaxX = 60, ParkMinZ = 0, ParkMaxZ = 100;
    /// <summary>The gate's opening in the south fence (x from -18 to 18).</summary>
    public const float GateHalfWidth = 18;
    /// <summary>The park exit's opening in the south fence, centred at x = -40, 6 m wide.</summary>
    public static readonly Vector3 ExitGate = new(-40, 0, 0);
    public const float ExitHalfWidth = 3;
    /// <summary>Where visitors leaving the park walk to, outside the exit.</summary>
    public static readonly Vector3 ExitPoint = new(-40, 0, -6);

    // Paths inside the park (centre lines and widths).
    public const float MainPathWidth = 6;       // north-south from the gate, x = 0, z 0..92
    public const float CrossPathZ = 50;         // east-west across the park
    public const float CrossPathWidth = 6;
    public const float RingPathWidth = 4;       // the loop just inside the fence
    public const float RingSouthZ = 8, RingNorthZ = 92, RingWestX = -52, RingEastX = 52;

    // The gate: four booths in the gate line, each with its queue lane running south over the plaza.
    public static readonly float[] GateBoothX = [-12, -4, 4, 12];
    public const float GateBoothZ = -1.5f;
    public const float GateQueueStartZ = -3.5f;
    public const int GateQueuePoints = 10;
    public const float QueueSpacing = 0.9f;

    // Outside the park.
    public const float PlazaMinZ = -24;
    public const float PlazaHalfWidth = 26;
    public static readonly Vector3 Helipad = new(40, 0, -12);
    public const float HelipadRadius = 6;
    public static readonly Vector3 BusPoint = new(16, 0, -22);
    public static readonly Vector3 ParkStop = new(0, 0, -26);

    // The bus road: a loop with rounded corners through the town south of the park (centre line).
    public const float RoadMinX = -100, RoadMaxX = 100, RoadMinZ = -160, RoadMaxZ = -32;
    public const float RoadWidth = 8;
    public const float RoadCornerRadius = 16;
    public const float SidewalkWidth = 3;

    /// <summary>The four pick-up stops beside the road (on the outer side), then the park stop.</summary>
    public static readonly Vector3[] BusStops =
    [
        new(RoadMaxX + 7, 0, -70),
        new(40, 0, RoadMinZ - 7),
        new(-40, 0, RoadMinZ - 7),
        new(RoadMinX - 7, 0, -110),
    ];

    /// <summary>The rides' plots. Ride numbers pick the waiting areas: 0-5 and 7 area 0, 6 and 8-9 area 1.</summary>
    public static readonly Plot[] Rides =
    [
        new("Carousel", 0, new(-16, 23), new(14, 14), Facing.South, 2, 6),
        new("Teacups", 1, new(-38, 23), new(14, 14), Facing.South, 2, 6),
        new("FerrisWheel", 2, new(26, 28), new(20, 20), Facing.South, 2, 6),
        new("DropTower", 3, new(42, 40), new(10, 10), Facing.North, 2, 6),
        new("CircleCoaster", 4, new(-30, 66), new(26, 20), Facing.South, 2, 6),
        new("SwingRide", 5, new(-12, 82), new(12, 12), Facing.East, 2, 6),
        new("BumperCars", 6, new(13, 62), new(12, 12), Facing.West, 2, 6),
        new("PirateShip", 7, new(-38, 84), new(14, 10), Facing.South, 2, 6),
        new("Train", 8, new(34, 73), new(26, 30), Facing.West, 2, 6),
        new("HauntedHouse", 9, new(12, 82), new(12, 10), Facing.West, 2, 6),
    ];

    /// <summary>The train's oval track: centre and half extents (x, z); its west side runs past the platform, clear of the ticket huts.</summary>
    public static readonly Vector3 TrainTrackCentre = new(35.5f, 0, 73);
    public const float TrainTrackHalfX = 10.5f, TrainTrackHalfZ = 13;

    /// <summary>The six stalls along the main path, facing it; ride numbers 12-17 send their visitors to area 2.</summary>
    public static readonly Plot[] Stalls =
    [
        new("IceCream", 12, new(-6.5f, 20), new(3, 2.5f), Facing.East, 1, 4),
        new("CokeVendingMachine", 13, new(6.5f, 20), new(3, 2.5f), Facing.West, 1, 4),
        new("Coconut", 14, new(-6.5f, 30), new(3, 2.5f), Facing.East, 1, 4),
        new("Donut", 15, new(6.5f, 30), new(3, 2.5f), Facing.West, 1, 4),
        new("Coffee", 16, new(-6.5f, 40), new(3, 2.5f), Facing.East, 1, 4),
        new("Burger", 17, new(6.5f, 40), new(3, 2.5f), Facing.West, 1, 4),
    ];

    /// <summary>Waiting area 0 (a sphere), 1 and 2 (boxes): centre and size.</summary>
    public static readonly Vector3 WaitingArea0 = new(-27, 0, 40);
    public const float WaitingArea0Radius = 5;
    public static readonly Vector3 WaitingArea1 = new(12, 0, 72.5f);
    public static readonly Vector2 WaitingArea1Size = new(10, 6);
    public static readonly Vector3 WaitingArea2 = new(12, 0, 14);
    public static readonly Vector2 WaitingArea2Size = new(6, 6);

    /// <summary>The patrolling street artist's round: the square where the paths cross.</summary>
    public static readonly Vector3[] ArtistRound = [new(-10, 0, 44), new(10, 0, 44), new(10, 0, 56), new(-10, 0, 56)];
    public static readonly Vector3 DogArtistSpot = new(-24, 0, 50);
    public static readonly Vector3 JokerArtistSpot = new(26, 0, 50);

    /// <summary>Town blocks inside the road loop (centre, size), for crowds, traffic, lights, props and animals.</summary>
    public static readonly (Vector3 Centre, Vector2 Size)[] TownBlocks =
    [
        (new(-56, 0, -71), new(44, 34)), (new(0, 0, -71), new(44, 34)), (new(56, 0, -71), new(44, 34)),
        (new(-56, 0, -125), new(44, 34)), (new(0, 0, -125), new(44, 34)), (new(56, 0, -125), new(44, 34)),
    ];

    /// <summary>A meadow for animals beyond the road's south-east corner.</summary>
    public static readonly Vector3 AnimalMeadow = new(140, 0, -120);
}
