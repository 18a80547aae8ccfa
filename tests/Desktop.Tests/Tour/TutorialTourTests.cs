/*
 * Plays the scripted tutorial on a headless world and compares the game's state with what each
 * named picture should show. A second class loads the park scene and measures its thin ground
 * boxes against the height of the guide line. Both start from a host with a fixed seed and
 * in-memory preferences, so saved progress on the machine cannot change the result.
 */
using Desktop.Tour;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Game;

namespace Desktop.Tests.Tour;

/// <summary>The tour's script on a headless world: it reaches all eight moments, each where its picture says it is.</summary>
public class TutorialTourTests
{
    [Fact]
    public void The_scripted_tutorial_reaches_its_eight_moments_in_order_with_what_each_picture_shows()
    {
        var host = new HeadlessHost(seed: 1, prefs: new MemoryPreferences());
        global::Content.GameScenes.Register(host.World);
        host.LoadScene(global::Content.GameScenes.StartupIndex);
        var tour = new TutorialTour(host.World);
        var seen = new List<string>();
        // Nothing here steps the host: asking for the next shot is what moves the tour on. The
        // checks must therefore sit inside the loop, while the world still stands at that moment.
        foreach (var shot in tour.Play())
        {
            if (shot.Name is null) continue;
            seen.Add(shot.Name);
            var hub = GameplayScript_Handler.gsh!;
            var line = hub.player!.LineRendrer!;
            // The count of named shots so far picks the check. Moment 7 has no state check here,
            // but its name is compared after the loop.
            switch (seen.Count)
            {
                case 1: Assert.True(hub.isVehicleActive); break;
                case 2: Assert.InRange(hub.currentPlayerVehicle!.GetComponent<BusController>()!.passengersInBus.Count, 3, 5); break;
                case 3: Assert.Equal("5 passengers head for the gate.", hub.busArrivalScreen!.GetComponent<ArrivalNote>()!.text!.Text); break;
                case 4: Assert.Equal(hub.busCashTriggerPoint, line.destination); break;
                case 5: Assert.True(hub.ride1_UnlockTriggerPoint!.GetComponent<UnlockRideTrigger_Handler>()!.IsFilling); break;
                case 6: Assert.True(host.World.FindComponents<TutorialGuide>().Single().gateBoothArrow!.ActiveInHierarchy); break;
                case 8: Assert.Equal(hub.playerToVehiclePoint, line.destination); break;
            }
        }
        Assert.Null(tour.Stuck);
        Assert.Equal(TutorialTour.Moments.Select(m => m.Name), seen);
        Assert.Empty(host.Errors);
    }
}

/// <summary>The guide line over the real park: its ribbon floats above every pavement, path and plate laid on the ground.</summary>
public class GuideLineHeightTests
{
    [Fact]
    public void No_ground_slab_of_the_park_covers_the_guide_line()
    {
        var host = new HeadlessHost(seed: 1, prefs: new MemoryPreferences());
        global::Content.GameScenes.Register(host.World);
        host.LoadScene(global::Content.GameScenes.ParkIndex);
        host.Step(2);
        // A slab is a box at most 0.2 m thick, centred below 0.3 m and covering at least 1 square
        // metre; hidden ones count as well. A box 0.1 m thick centred at 0.05 m tops out at 0.10
        // m.
        var slabs = host.World.FindComponents<Engine.Rendering.ShapeRenderer>(includeInactive: true)
            .Where(s => s.Kind == Engine.Rendering.PrimitiveKind.Box && s.Size.Y <= 0.2f && s.Transform.Position.Y < 0.3f && s.Size.X * s.Size.Z >= 1f)
            .Select(s => (s.Object.Name, Top: s.Transform.Position.Y + s.Size.Y / 2))
            .ToList();
        // Without a slab the height check would have nothing to measure, and MaxBy would throw on
        // the empty list.
        Assert.NotEmpty(slabs);
        var highest = slabs.MaxBy(s => s.Top);
        // The ribbon must clear the highest slab by more than 3 cm.
        Assert.True(highest.Top < Desktop.Raylib.Rendering.Sprites.LineRibbon.Lift - 0.03f, $"'{highest.Name}' tops out at {highest.Top:0.00} m, over the guide line");
    }
}
