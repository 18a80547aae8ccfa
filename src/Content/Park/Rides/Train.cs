using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Motion;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park.RideContent;

/// <summary>
/// The park train on its oval: an engine with a funnel and four open carriages, two riders each, resting at
/// the platform by the booth. It waits for eight riders ("0/8" on its count), then runs one lap and stops
/// back at the platform, where the riders get off; the lead cart's lap is the end of the run.
/// </summary>
internal static class Train
{
    public const int Carriages = 4;
    public const int SeatsPerCarriage = 2;
    public const int Capacity = Carriages * SeatsPerCarriage;
    public const float Speed = 6f;
    public const float CartSpacing = 3.3f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;

        // The oval of the laid track, starting at the platform on the west side and running north from it.
        const int samples = 64;
        var points = new List<Vector3>();
        for (int i = 0; i < samples; i++)
        {
            float a = MathF.PI - i * MathF.Tau / samples;
            points.Add(new Vector3(MathF.Cos(a) * TrainTrackHalfX, 0.3f, MathF.Sin(a) * TrainTrackHalfZ));
        }
        var path = world.CreateObject("Train route", root);
        path.Transform.Position = TrainTrackCentre;
        var spline = path.AddComponent<Spline>();
        spline.Closed = true;
        spline.SetPoints(points);

        var followers = new List<SplineFollower>();
        var seats = new List<SceneObject>();
        var engine = world.CreateObject("Train engine", root);
        followers.Add(engine.AddComponent<SplineFollower>());
        Shape(world, "Boiler", PrimitiveKind.Cylinder, new Vector3(0, 1.2f, 0.4f), new Vector3(1.3f, 2.2f, 1.3f), Color.Hex("#2A9D8F"), engine).Rotation = MathUtil.FromEuler(90, 0, 0);
        Shape(world, "Cab", PrimitiveKind.Box, new Vector3(0, 1.4f, -0.9f), new Vector3(1.6f, 1.8f, 1.2f), Color.Hex("#E63946"), engine);
        Shape(world, "Cab roof", PrimitiveKind.Box, new Vector3(0, 2.4f, -0.9f), new Vector3(1.9f, 0.15f, 1.5f), Color.Hex("#264653"), engine);
        Shape(world, "Funnel", PrimitiveKind.Cylinder, new Vector3(0, 2.3f, 1.1f), new Vector3(0.45f, 0.9f, 0.45f), Color.Hex("#264653"), engine);
        Shape(world, "Chassis", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(1.5f, 0.3f, 3f), Color.Hex("#333333"), engine);
        var horn = world.CreateObject("Train sounds", engine).AddComponent<AudioSource>();
        horn.Volume = 0.6f;

        Color[] colours = [Color.Hex("#FFB703"), Color.Hex("#219EBC"), Color.Hex("#8AC926"), Color.Hex("#FF595E")];
        for (int c = 0; c < Carriages; c++)
        {
            var cart = world.CreateObject("Train carriage " + c, root);
            followers.Add(cart.AddComponent<SplineFollower>());
            var colour = colours[c % colours.Length];
            Shape(world, "Chassis", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(1.5f, 0.3f, 2.8f), Color.Hex("#333333"), cart);
            Shape(world, "Tub", PrimitiveKind.Box, new Vector3(0, 0.85f, 0), new Vector3(1.5f, 0.5f, 2.6f), colour, cart);
            Shape(world, "Bench", PrimitiveKind.Box, new Vector3(0, 1.1f, 0), new Vector3(1.2f, 0.15f, 0.4f), Color.Hex("#8B5A2B"), cart);
            for (int s = 0; s < SeatsPerCarriage; s++)
                seats.Add(RideKit.Seat(world, cart, "Seat " + s, new Vector3(0, 0.75f, s == 0 ? 0.6f : -0.6f), 0f));
        }
        var lead = followers[0];
        lead.Spline = spline;
        lead.Speed = Speed;
        lead.End = SplineEnd.Stop;
        lead.RelativePosition = 0;
        SplineFollower.Couple(lead, followers.GetRange(1, followers.Count - 1), CartSpacing);
        // One lap is one run: the lead's end stops the train and lets its riders off.
        lead.EndReached.Bind(park.StopTrain);

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.2f + r * 4.5f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        entry.isTrainEntryPoint = true;
        entry.totalPeoplesInTrain = Capacity;
        entry.peoplesCountInTrain_Txt = CountText(world);

        park.Traincarts = followers.ToArray();
        park.TrainEntryPoint = entry.Object;
        park.TrainRideAudioSource = horn;

        var music = RideKit.Music(world, park, root, RideSounds.Music("train", 60, 6));
        music.PlayOnSwitchOn = true;
        RideKit.HideUntilOpen(world, parts, entry.Object, music.Object);
        foreach (var follower in followers) RideKit.HideUntilOpen(world, parts, follower.Object);

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }

    /// <summary>The train's rider count on the screen, under the open-rides count: "0/8" until riders board.</summary>
    private static UIText CountText(World world)
    {
        var canvas = world.CreateObject("Train canvas");
        canvas.AddComponent<UICanvas>();
        var panel = Ui<UIImage>(world, "Train count", canvas);
        panel.Place(UIAnchor.TopRight, new Vector2(-36, 110), new Vector2(300, 64));
        panel.Color = new Color(0.05f, 0.1f, 0.15f, 0.65f);
        panel.CornerRadius = 32;
        var label = Ui<UIText>(world, "Train label", panel.Object);
        label.Place(UIAnchor.Left, new Vector2(20, 0), new Vector2(150, 56));
        label.FontSize = 34;
        label.Text = "Train";
        var count = Ui<UIText>(world, "Train count text", panel.Object);
        count.Place(UIAnchor.Right, new Vector2(-20, 0), new Vector2(130, 56));
        count.FontSize = 40;
        count.Bold = true;
        count.Text = $"0/{Capacity}";
        return count;
    }
}
