/*
 * Builds the carousel inside a plot that already has its record, queues and booth, and returns the
 * entry point that riders board through. The plot is looked up from the record's ride id, and the
 * scenery goes into a still model with a turning deck inside it. Horses are children of that deck
 * and seats are children of the horses, so the runner's single spin carries deck, canopy, horses
 * and seats together. The seats must exist before the entry is made from them, and the entry
 * before the runner, the hiding and the takings that use it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The carousel on its plot: a round deck under a striped canopy on a centre pole, eight horses on gilded
/// poles round the rim, each with its rider's seat. Deck, horses and canopy turn while anyone rides. The
/// boarding mat lies inside the plot between the two booths; riders get off onto the path beside queue 1.
/// </summary>
internal static class Carousel
{
    public const int Horses = 8;
    public const float DeckRadius = 5f;
    public const float HorseRadius = 3.9f;
    /// <summary>
    /// One full turn takes 10 seconds, so a horse at radius 3.9 covers about 24.5 units per lap, or
    /// 2.45 a second.
    /// </summary>
    public const float TurnDegreesPerSecond = 36f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        // The ride id is used as an index, so each plot's RideId must equal its position in
        // ParkLayout.Rides.
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var model = world.CreateObject("Carousel model", root);
        // This shift follows the root's own Z axis, not plot.Forward, so it does not change with
        // the plot's yaw.
        model.Transform.LocalPosition = new Vector3(0, 0, 1f);
        // The turning deck is no place to walk: the player and the visitors go round its base.
        var deckObstacle = model.AddComponent<Engine.Navigation.NavObstacle>();
        deckObstacle.Shape = Engine.Navigation.NavObstacleShape.Circle;
        // Matches the base drawn below, whose width of DeckRadius * 2 + 0.6 gives the same radius
        // of 5.3; change both together.
        deckObstacle.Radius = DeckRadius + 0.3f;

        Shape(world, "Base", PrimitiveKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(DeckRadius * 2 + 0.6f, 0.3f, DeckRadius * 2 + 0.6f), Color.Hex("#7B2D26"), model);
        var turning = world.CreateObject("Turning deck", model);
        Shape(world, "Deck", PrimitiveKind.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(DeckRadius * 2, 0.2f, DeckRadius * 2), Color.Hex("#F1E3C6"), turning);
        // Spans heights 0.4 to 4.8, so its ends are buried in the deck and the canopy rim and
        // leave no gap.
        Shape(world, "Centre pole", PrimitiveKind.Cylinder, new Vector3(0, 2.6f, 0), new Vector3(1.2f, 4.4f, 1.2f), Color.Hex("#E63946"), turning);
        Shape(world, "Canopy rim", PrimitiveKind.Cylinder, new Vector3(0, 4.8f, 0), new Vector3(DeckRadius * 2 + 0.4f, 0.5f, DeckRadius * 2 + 0.4f), Color.Hex("#FFB703"), turning);
        var canopy = Shape(world, "Canopy", PrimitiveKind.Cone, new Vector3(0, 6f, 0), new Vector3(DeckRadius * 2 + 0.8f, 2.2f, DeckRadius * 2 + 0.8f), Color.Hex("#E63946"), turning);
        canopy.Emission = Color.Hex("#E63946").Scale(0.08f);
        Shape(world, "Flag", PrimitiveKind.Cone, new Vector3(0, 7.5f, 0), new Vector3(0.4f, 0.9f, 0.4f), Color.Hex("#FFB703"), turning);

        var seats = new List<SceneObject>();
        Color[] coats = [Color.Hex("#FFFFFF"), Color.Hex("#8D5524"), Color.Hex("#F4A261"), Color.Hex("#2B2B2B")];
        for (int i = 0; i < Horses; i++)
        {
            float a = i * MathF.Tau / Horses;
            var at = new Vector3(MathF.Cos(a) * HorseRadius, 0, MathF.Sin(a) * HorseRadius);
            // Each horse faces along the turn (anticlockwise seen from above).
            float yaw = -a * 180f / MathF.PI;
            var horse = Marker(world, "Horse " + i, at, yaw, turning);
            Shape(world, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 2.6f, 0), new Vector3(0.12f, 4.4f, 0.12f), Color.Hex("#FFD166"), horse);
            // With eight horses and four coats, horses i and i + 4 match, so equal coats stand
            // opposite each other.
            var coat = coats[i % coats.Length];
            Shape(world, "Body", PrimitiveKind.Capsule, new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.45f, 0.5f), coat, horse).Rotation = MathUtil.FromEuler(90, 0, 0);
            Shape(world, "Neck", PrimitiveKind.Box, new Vector3(0, 1.95f, 0.5f), new Vector3(0.25f, 0.7f, 0.3f), coat, horse).Rotation = MathUtil.FromEuler(-25, 0, 0);
            Shape(world, "Head", PrimitiveKind.Box, new Vector3(0, 2.25f, 0.75f), new Vector3(0.25f, 0.3f, 0.5f), coat, horse);
            Shape(world, "Saddle", PrimitiveKind.Box, new Vector3(0, 1.78f, -0.05f), new Vector3(0.45f, 0.1f, 0.5f), Color.Hex("#C1121F"), horse);
            foreach (float z in new[] { -0.35f, 0.35f })
                foreach (float x in new[] { -0.15f, 0.15f })
                    Shape(world, "Leg", PrimitiveKind.Box, new Vector3(x, 1.05f, z), new Vector3(0.1f, 0.6f, 0.1f), coat, horse);
            seats.Add(RideKit.Seat(world, horse, "Seat", new Vector3(0, 1.1f, -0.05f), 0f));
        }

        var f = plot.Forward;
        var r = plot.Right;
        // The root stands unrotated at the plot's centre, so subtracting the centre turns the
        // booth edge into root-local coordinates.
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        // Hiding the model takes the deck, horses and seats with it; the entry is passed
        // separately because it is not built under the model.
        RideKit.HideUntilOpen(world, parts, model, entry.Object);

        var runner = root.AddComponent<RideRunner>();
        runner.entry = entry;
        runner.spins.Add(new RideSpin { part = turning.Transform, axis = Vector3.UnitY, degreesPerSecond = TurnDegreesPerSecond });
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("carousel", 67, 8));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
