using System.Numerics;
using Content.Park.RideContent;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>
/// The park scene: the ground plan (ground, paths, fence and gate, the empty plots with their records and
/// queues, the places outside, the road and the town), the lighting and the game camera, and the managers
/// with the hub's screen. Later features place their objects on this plan (see docs/layout.md).
/// </summary>
public static class ParkScene
{
    /// <summary>Builds the whole park at once (a host's or a test's load).</summary>
    public static void Build(World world)
    {
        foreach (var stage in Stages()) stage.Build(world);
    }

    /// <summary>
    /// The park in the order it is built, as stages a loading screen can spread over its ticks (each a few
    /// tens of milliseconds; the last one short, as the park is switched on in its tick); each stage hands
    /// what it placed to the later ones.
    /// </summary>
    public static IReadOnlyList<SceneStage> Stages()
    {
        var p = new Plan();
        return
        [
            new("plan, crowd and stalls", world =>
            {
                Lighting(world);
                // The survivors, for a park started on its own; when the start-up scene ran, these copies destroy themselves.
                world.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
                Content.Ads.AdsContent.Build(world);
                var hub = p.Hub = world.CreateObject("Gameplay hub").AddComponent<GameplayScript_Handler>();
                SoundManagerRig(world);
                p.Park = world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();

                ParkGround.Build(world);
                var gate = p.Gate = ParkFence.Build(world);
                var rides = p.Rides = RidePlots.BuildRides(world);
                p.Stalls = RidePlots.BuildStalls(world);
                var places = p.Places = ParkPlaces.Build(world);
                TownRoad.Build(world);
                Marker(world, "Player start", MoneyContent.PlayerSpawn);
                HubUi.Build(world, hub);
                MoneyContent.Build(world, hub);
                HubUi.PopupCharacters(world, hub);
                Characters.Build(world, hub);
                SettingsScreen.Build(world, hub);
                var gateBooths = p.GateBooths = Booths.BuildGate(world, gate);
                Tutorial(world, hub, gate, gateBooths, rides[0], places);
                p.Visitors = Visitors.Build(world, hub, gate, places);
                p.StallParts = FoodStalls.Build(world, p.Park, p.Stalls);
                FoodCourt.Build(world, hub, p.Park, hub.player, p.StallParts);
            }),
            new("pads and bus", world =>
            {
                var (hub, park) = (p.Hub, p.Park);
                Pads.Build(world, hub, park, p.Rides, p.Gate, p.GateBooths, p.StallParts);
                Content.Town.BusTrips.Build(world, hub, park, p.Places);
                RideSounds.Build(world, park, hub);
            }),
            new("rides", world =>
            {
                var (park, rides) = (p.Park, p.Rides);
                Carousel.Build(world, park, rides[0]);
                Teacups.Build(world, park, rides[1]);
                FerrisWheel.Build(world, park, rides[2]);
                DropTower.Build(world, park, rides[3]);
                CircleCoaster.Build(world, park, rides[4]);
            }),
            new("more rides", world =>
            {
                var (park, rides) = (p.Park, p.Rides);
                SwingRide.Build(world, park, rides[5]);
                BumperCars.Build(world, park, rides[6]);
                PirateShip.Build(world, park, rides[7]);
                Train.Build(world, park, rides[8]);
                HauntedHouse.Build(world, park, rides[9]);
            }),
            new("extras and wiring", world =>
            {
                var (hub, park) = (p.Hub, p.Park);
                TouristPanel.Build(world, park, hub);
                PowerUps.Build(world, park, hub);
                Treasures.Build(world, park, hub);
                Visitors.Wire(world, park, hub, p.Visitors, p.Gate, p.Places, p.Rides, p.Stalls);
                Look.Shadows.GateBooths(p.Gate);
                Look.GateSight.Fade(world, p.Gate);
                Look.TutorialGuides.Build(world);
                Collectors.Build(world, hub, park);
                Helicopter.Build(world, hub, park, p.Places.Helipad);
                StreetArtists.Build(world, p.Places);
            }),
        ];
    }

    /// <summary>What the stages hand on to one another.</summary>
    private sealed class Plan
    {
        public GameplayScript_Handler Hub = null!;
        public ParkManagerScript_Handler Park = null!;
        public ParkFence.GateParts Gate = null!;
        public List<RidePlots.PlotParts> Rides = null!;
        public List<RidePlots.PlotParts> Stalls = null!;
        public ParkPlaces.Places Places = null!;
        public List<ParkOutSideTicketCollectorTrigger> GateBooths = null!;
        public Visitors.Parts Visitors = null!;
        public List<FoodStalls.Parts> StallParts = null!;
    }

    private static void Lighting(World world)
    {
        var s = RenderSettings.Of(world);
        s.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)); // afternoon sun from behind the camera's left
        s.SunColor = new Color(1f, 0.95f, 0.85f);
        s.Ambient = new Color(0.46f, 0.5f, 0.56f);
        s.Sky = Color.Hex("#9ED0F0");
        s.FogStart = 160f;
        s.FogEnd = 480f;
    }

    /// <summary>The sound manager with one audio source per channel of sound it plays.</summary>
    public static SoundManager SoundManagerRig(World world)
    {
        var o = world.CreateObject("Sound manager");
        AudioSource Source(string name) => world.CreateObject(name, o).AddComponent<AudioSource>();
        var manager = new SoundManager
        {
            musicSource = Source("Music"),
            buttonClickSource = Source("Button click"),
            notificationSource = Source("Notification"),
            busArrivalScreenSource = Source("Bus arrival screen"),
            ticketCollectingSource = Source("Ticket collecting"),
            cashCollectingSource = Source("Cash collecting"),
            BusEnviormentSFXSource = Source("Bus environment"),
            BusSfxAudioSource = Source("Bus effects"),
        };
        o.AddComponent(manager);
        return manager;
    }

    /// <summary>The tutorial's targets, arrows and camera points, and what opens once it is over.</summary>
    private static void Tutorial(World world, GameplayScript_Handler hub, ParkFence.GateParts gate, List<ParkOutSideTicketCollectorTrigger> gateBooths, RidePlots.PlotParts ride1, ParkPlaces.Places places)
    {
        hub.playerToVehiclePoint = places.BusPoint;
        hub.busCashTriggerPoint = places.ParkStopCashPile;
        hub.ride1_UnlockTriggerPoint = ride1.UnlockPad;
        hub.parkOutSide_UnlockEntryPointTriggerPoint = gate.EntryPads[0];
        hub.Ride1TicketCollectPoint = ride1.TicketStands[0];
        hub.Ride1TicketCollectPoint2 = ride1.TicketStands[1];

        var arrows = world.CreateObject("Tutorial arrows");
        hub.BusCashArrowTutorial = Arrow(world, arrows, "Bus cash arrow", places.ParkStopCashPile.Transform.Position);
        hub.RideOpenArrowTutorial = Arrow(world, arrows, "Ride open arrow", ride1.UnlockPad.Transform.Position);
        hub.OpenEntryPointArrowTutorial = Arrow(world, arrows, "Entry point arrow", gate.EntryPads[0].Transform.Position);
        hub.CollectTicketArrowTutorial = Arrow(world, arrows, "Collect ticket arrow", ride1.TicketStands[0].Transform.Position);
        hub.BusPointArrowTutorial = Arrow(world, arrows, "Bus point arrow", places.BusPoint.Transform.Position);

        var cams = world.CreateObject("Tutorial camera points");
        hub.BusCashCamPostionForTutorial = Marker(world, "Bus cash view", places.ParkStopCashPile.Transform.Position + new Vector3(0, 14, -14), 0f, cams);
        hub.RideOpenCamPostionForTutorial = Marker(world, "Ride open view", ride1.UnlockPad.Transform.Position + new Vector3(0, 14, -14), 0f, cams);
        hub.EntryPointOpenCamPostionForTutorial = Marker(world, "Entry point view", gate.EntryPads[0].Transform.Position + new Vector3(0, 14, -14), 0f, cams);
        hub.BusPointCamPostionForTutorial = Marker(world, "Bus point view", places.BusPoint.Transform.Position + new Vector3(0, 14, -14), 0f, cams);

        // The first ride's queue is in use from the start: the tutorial's visitors line up in it for the
        // player's first ride booth (nobody is placed in a queue of a ride that is not open). Its rails and the
        // first two gate lanes show once the tutorial is over, lane 1 with the booth that serves it.
        ride1.Queues[0].isUnlocked = true;
        hub.Ride1PeopleStandingPoints = [ride1.Queues[0].Object];
        hub.ParkOutSidePeopleStandingPoints = [gate.Queues[0].Object, gate.Queues[1].Object];
        var ride1Rails = ride1.Queues[0].Object.Find("Lane rails")!;
        ride1Rails.SetActive(false);
        hub.Ride1ObjectsToBeOpenAfterTutorial = [ride1Rails];
        gate.LaneRails[0].SetActive(false);
        gate.LaneRails[1].SetActive(false);
        var after = new List<SceneObject?> { gate.LaneRails[0], gate.LaneRails[1] };
        if (gateBooths.Count > 1) after.Add(gateBooths[1].Object);
        hub.ParkOutSideObjectsToBeOpenAfterTutorial = after.ToArray();
    }

    private static SceneObject Arrow(World world, SceneObject parent, string name, Vector3 at)
    {
        var arrow = world.CreateObject(name, parent);
        arrow.Transform.Position = at + new Vector3(0, 3.2f, 0);
        var head = Shape(world, "Head", PrimitiveKind.Cone, Vector3.Zero, new Vector3(1.2f, 1.4f, 1.2f), Palette.Arrow, arrow);
        head.Rotation = MathUtil.FromEuler(180, 0, 0); // pointing down
        head.Emission = Palette.Arrow.Scale(0.35f);
        Shape(world, "Shaft", PrimitiveKind.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.45f, 1.2f, 0.45f), Palette.Arrow, arrow);
        arrow.SetActive(false);
        return arrow;
    }
}
