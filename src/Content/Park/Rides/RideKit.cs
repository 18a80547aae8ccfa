using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// What every ride's builder puts beside its model: the boarding volume tagged "Ride Entry Point" with its
/// handler, the seats, the exit point on the path, a booth at each ticket stand (volume, stand point, ring),
/// the ride's cash pile on the plot's pile spot, the scream source and the ride music. The ride files say
/// where these go and what the ride looks like.
/// </summary>
internal static class RideKit
{
    /// <summary>The fare of every ride, and its notes.</summary>
    public const int RideTicketPrice = 10;
    public const int RideTicketCashCount = 3;

    /// <summary>The boarding tag of a ride.</summary>
    public static string BoardingTag(Plot plot) => "Ride_" + plot.Name;

    /// <summary>
    /// The boarding volume at <paramref name="local"/> (plot-local, on the ground), its handler with the seats,
    /// the scream source and the exit point at <paramref name="exitLocal"/>.
    /// </summary>
    public static RidesEntryPoint_Handler Entry(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts, Plot plot, Vector3 local, Vector3 exitLocal, List<SceneObject> seats)
    {
        var root = parts.Record.Object;
        var volume = world.CreateObject("Ride entry", root);
        volume.Tag = VisitorTags.RideEntryPoint;
        volume.Transform.LocalPosition = local;
        volume.Transform.LocalRotation = MathUtil.Yaw(plot.Yaw + 180f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2f, 1.6f);
        box.Center = new Vector3(0, 1f, 0);
        var mat = Shape(world, "Entry mat", PrimitiveKind.Box, new Vector3(0, 0.1f, 0), new Vector3(1.6f, 0.04f, 1.6f), Color.Hex("#F25C54"), volume);
        mat.Unlit = false;

        var exit = Marker(world, "Ride exit point", exitLocal, plot.Yaw, root);
        var handler = volume.AddComponent<RidesEntryPoint_Handler>();
        handler.ride = root;
        handler.rideExitPoint = exit;
        handler.TagToAssignAI = BoardingTag(plot);
        foreach (var s in seats) handler.numberTimeList.Add(new NumberTimePair { sittingPoint = s });

        var screams = world.CreateObject("Screams", volume).AddComponent<AudioSource>();
        screams.Volume = 0.5f;
        handler.peoplesAudioSource = screams;
        park.ridesPeopleAudioSource.Add(screams);
        return handler;
    }

    /// <summary>A sitting point under <paramref name="parent"/>, facing <paramref name="yaw"/>, drawn at <paramref name="scale"/> so a rider grown by the ride's scale looks its own size.</summary>
    public static SceneObject Seat(World world, SceneObject parent, string name, Vector3 local, float yaw, float scale = 1f)
    {
        var seat = Marker(world, name, local, yaw, parent);
        seat.Transform.LocalScale = new Vector3(scale);
        return seat;
    }

    /// <summary>The ride's music on the ride, quiet and looping; the runner plays it while the ride runs.</summary>
    public static AudioSource Music(World world, ParkManagerScript_Handler park, SceneObject root, AudioClip clip)
    {
        var music = world.CreateObject("Ride music", root).AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.Volume = 0.25f;
        music.Channel = AudioChannel.Music;
        park.ridesMusicAudioSource.Add(music);
        return music;
    }

    /// <summary>
    /// The ride's cash pile, with keys of its own, kept under the plot's pile marker. Its grid of notes grows
    /// east and north from its start, so it starts in the plot's south-west corner and grows into the plot,
    /// clear of the ride and of the booths' lanes.
    /// </summary>
    public static CashCollectorTrigger Pile(World world, RidePlots.PlotParts parts, Plot plot, SceneObject note)
    {
        var corner = new Vector3(plot.MinX + 0.6f, 0, plot.MinZ + 0.6f);
        var spot = new CashPileContent.PileSpot($"{plot.Name} cash pile", corner, $"RideCash_{plot.Name}_Count", $"RideCash_{plot.Name}_Value");
        var pile = CashPileContent.Build(world, spot, note);
        KeepClearOfStands(pile, parts);
        pile.Object.SetParent(parts.CashPile, keepWorldPose: true);
        return pile;
    }

    /// <summary>How far a pile's pad keeps from a ticket stand, so the player serving a booth does not sweep up the pile.</summary>
    public const float PileStandClearance = 0.5f;

    /// <summary>
    /// Moves the pile east until its pad's trigger keeps <see cref="PileStandClearance"/> from every ticket
    /// stand of the plot: on a plot whose booths face west the south-west corner is the first booth's.
    /// </summary>
    private static void KeepClearOfStands(CashCollectorTrigger pile, RidePlots.PlotParts parts)
    {
        var box = pile.Object.GetComponent<BoxCollider>();
        if (box is null) return;
        var t = pile.Object.Transform;
        // A move past one stand can reach another; each stand is looked at again after every move.
        for (int i = 0, moves = 0; i < parts.TicketStands.Count && moves <= parts.TicketStands.Count; i++)
        {
            var at = parts.TicketStands[i].Transform.Position;
            var centre = t.Position + box.Center;
            float minX = centre.X - box.Size.X / 2 - PileStandClearance, maxX = centre.X + box.Size.X / 2 + PileStandClearance;
            float minZ = centre.Z - box.Size.Z / 2 - PileStandClearance, maxZ = centre.Z + box.Size.Z / 2 + PileStandClearance;
            if (at.X < minX || at.X > maxX || at.Z < minZ || at.Z > maxZ) continue;
            t.Position += new Vector3(at.X - minX, 0, 0);
            moves++;
            i = -1;
        }
    }

    /// <summary>Where a ride's fares go: its cash pile, and a booth at each ticket stand paying into it.</summary>
    public static List<RidesTicketCollectorTrigger> Takings(World world, RidePlots.PlotParts parts, Plot plot, RidesEntryPoint_Handler entry)
    {
        var note = Note(world);
        var pile = Pile(world, parts, plot, note);
        return Booths(world, parts, plot, entry, pile, note);
    }

    /// <summary>A ride booth at each ticket stand, serving the queue of the same number.</summary>
    public static List<RidesTicketCollectorTrigger> Booths(World world, RidePlots.PlotParts parts, Plot plot, RidesEntryPoint_Handler entry, CashCollectorTrigger pile, SceneObject note)
    {
        var list = new List<RidesTicketCollectorTrigger>();
        for (int i = 0; i < parts.TicketStands.Count && i < parts.Queues.Count; i++)
        {
            var stand = parts.TicketStands[i];
            var booth = BoothVolume<RidesTicketCollectorTrigger>(world, stand, $"Ride booth {i}", parts.Queues[i]);
            booth.peopleStorage = parts.Queues[i].Object;
            booth.cashPrefab = note;
            booth.cashCollector_Trigger = pile.Object;
            booth.rideEntryPoint = entry.Object;
            booth.rideTicketPrice = RideTicketPrice;
            booth.rideTicketCashCount = RideTicketCashCount;
            BoothHut(world, stand);
            // Only the first queue's booth stands ready; the others wait for the line pads that open them,
            // which show with the ride.
            if (i > 0)
            {
                booth.Object.SetActive(false);
                LinePad(world, parts, plot, i, booth);
            }
            // The ready booth's queue is in use: visitors line up in it once the ride is open.
            else parts.Queues[i].isUnlocked = true;
            list.Add(booth);
        }
        return list;
    }

    /// <summary>The pad of line <paramref name="line"/>, kept with the ride's objects so it shows when the ride opens.</summary>
    private static void LinePad(World world, RidePlots.PlotParts parts, Plot plot, int line, RidesTicketCollectorTrigger booth)
    {
        if (line - 1 >= parts.LinePads.Count)
        {
            world.Log.Warning($"Ride {plot.Name}: no spot for line {line}'s pad; the line stays closed");
            return;
        }
        var spot = parts.LinePads[line - 1];
        Pads.RideLinePad(world, spot, $"RideLine_{plot.Name}_{line}", Pads.LinePrice(plot.Name), parts.Queues[line], booth.Object, parts.Record, line);
        HideUntilOpen(world, parts, spot);
    }

    /// <summary>
    /// The trigger volume of a booth standing at <paramref name="stand"/>, its serve point there (a serving
    /// player faces the head of <paramref name="queue"/>), and its ring: a glowing circle round the stand,
    /// shown while the booth is served.
    /// </summary>
    public static T BoothVolume<T>(World world, SceneObject stand, string name, TicketingLineStorage queue) where T : TicketBooth, new()
    {
        var o = world.CreateObject(name, stand);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.8f, 2f, 1.8f);
        box.Center = new Vector3(0, 1f, 0);
        var booth = o.AddComponent<T>();
        var serve = world.CreateObject("Serve point", stand);
        var head = queue.peoplesStandingPoints.Count > 0 && queue.peoplesStandingPoints[0] is { } p ? p.Transform.Position : queue.Transform.Position;
        var look = head - stand.Transform.Position;
        look.Y = 0;
        if (look.LengthSquared() > 1e-4f) serve.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        booth.playerPoint = serve;

        var ring = world.CreateObject("Ring", stand);
        booth.ticketCollectorTriggerFill_Image = ring.AddComponent<UIImage>();
        var torus = Shape(world, "Ring glow", PrimitiveKind.Torus, new Vector3(0, 0.12f, 0), new Vector3(1.7f, 0.3f, 1.7f), Color.Hex("#FFD60A"), ring);
        torus.Emission = Color.Hex("#FFD60A").Scale(0.6f);
        ring.SetActive(false);

        Look.TutorialGuides.StandSpot(world, stand);
        return booth;
    }

    /// <summary>A small ticket hut behind a ride booth's stand, inside the plot, so the serving player stands in front of it.</summary>
    private static void BoothHut(World world, SceneObject stand)
    {
        var hut = world.CreateObject("Ticket hut", stand);
        hut.Transform.LocalPosition = new Vector3(0, 0, 1.3f);
        Shape(world, "Counter", PrimitiveKind.Box, new Vector3(0, 0.55f, 0), new Vector3(1.4f, 1.1f, 0.6f), Palette.Booth, hut);
        Solid.Box(hut, new Vector2(1.4f, 0.6f));
        Shape(world, "Canopy", PrimitiveKind.Box, new Vector3(0, 2.3f, -0.3f), new Vector3(1.6f, 0.15f, 1.2f), Palette.GateRed, hut);
        foreach (float x in new[] { -0.7f, 0.7f })
            Shape(world, "Canopy post", PrimitiveKind.Cylinder, new Vector3(x, 1.2f, 0.2f), new Vector3(0.08f, 2.2f, 0.08f), Palette.Fence, hut);
    }

    /// <summary>
    /// The holder the plot's unlock pad shows when it opens the ride (the pads make it, hidden, under the plot
    /// record; without pads it is made here and shown). A ride builds its model into it and moves its boarding
    /// volume there with <see cref="HideUntilOpen"/>, so a locked plot stays empty until its pad opens it.
    /// </summary>
    public static SceneObject Holder(World world, RidePlots.PlotParts parts)
    {
        var root = parts.Record.Object;
        return root.Find("Ride objects") ?? world.CreateObject("Ride objects", root);
    }

    /// <summary>Moves <paramref name="objects"/> into the ride's <see cref="Holder"/>, keeping where they stand.</summary>
    public static void HideUntilOpen(World world, RidePlots.PlotParts parts, params SceneObject[] objects)
    {
        var holder = Holder(world, parts);
        foreach (var o in objects) o.SetParent(holder, keepWorldPose: true);
    }

    /// <summary>The one note template the booths of the park drop into their piles.</summary>
    public static SceneObject Note(World world) => world.GetOrAddService(w => new SharedNote(CashTemplates.PileNote(w))).Template;

    private sealed record SharedNote(SceneObject Template);
}
