using System.Numerics;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Game;

namespace Bench;

/// <summary>
/// The full park at work: 150 visitors brought to the plaza and cycling through the gate and the four rides
/// (carousel, ferris wheel, circle coaster, train), every booth hired, rides turning, riders released and
/// walking on or out. Budget: 1 ms a tick. The bytes a tick are the routines and notes the events of a busy
/// park create (a ticket, a boarding, a walk), not a per-tick cost.
/// <c>dotnet run -c Release --project bench/Bench -- figures Rides</c>
/// </summary>
public sealed class RidesFigures : IFigures
{
    public const int Visitors = 150;
    public string Name => "Rides: full park, 150 visitors, gate and four rides";

    public void Run(FigureReport report)
    {
        var host = StartFullPark(out var park);
        int served0 = Served(host.World);
        host.RunFor(60); // let the cycle fill every queue and seat
        report.Note($"after 60 s: {park.numberOfPeoplesInSideThePark} inside, {park.peoplesOutSideThePark.Count} outside, {Served(host.World) - served0} notes in the piles");
        report.Measure("park tick, 150 visitors cycling", () => host.Step(), warmup: 600, count: 3000);
        report.Note($"after the run: {Served(host.World) - served0} notes in the piles, {Seated(host.World)} seated");

        // The steady state between events: rides turning with riders aboard, booths polling an empty queue.
        var quiet = StartQuietPark();
        report.Measure("quiet park tick, rides turning, booths polling", () => quiet.Step(), warmup: 60, count: 1200); // within the 25 s ride
    }

    /// <summary>The park with the carousel and wheel full (their riders stay: the release timers are far off) and every booth hired.</summary>
    private static HeadlessHost StartQuietPark()
    {
        var host = StartFullPark(out var park, visitors: 0);
        var hub = GameplayScript_Handler.gsh!;
        foreach (var e in host.World.FindComponents<RidesEntryPoint_Handler>())
        {
            if (e.isTrainEntryPoint) continue;
            for (int i = 0; i < e.numberTimeList.Count; i++)
            {
                var v = host.World.Instantiate(hub.aIPeoplesPrefab[0]!, e.Transform.Position, Quaternion.Identity);
                e.peoplePushToRide(v);
            }
        }
        host.RunFor(2);
        return host;
    }

    private static int Served(World world)
    {
        int n = 0;
        foreach (var p in world.FindComponents<CashCollectorTrigger>()) n += p.NotesShown;
        return n;
    }

    private static int Seated(World world)
    {
        int n = 0;
        foreach (var e in world.FindComponents<RidesEntryPoint_Handler>()) n += e.SeatedCount;
        return n;
    }

    public static HeadlessHost StartFullPark(out ParkManagerScript_Handler park, int visitors = Visitors)
    {
        var host = new HeadlessHost(seed: 3);
        var prefs = host.Prefs;
        prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        prefs.SetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, 1);
        prefs.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, 1);
        prefs.SetInt("Queue_Gate_0", 1);
        foreach (var ride in new[] { "Carousel", "FerrisWheel", "CircleCoaster", "Train" }) prefs.SetInt($"Queue_{ride}_0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(GameScenes.ParkIndex);
        host.Step();
        park = ParkManagerScript_Handler.pmsh!;
        foreach (var r in host.World.FindComponents<Rides_Handler>(includeInactive: true))
            if (r.ride_ID is 0 or 2 or 4 or 8) r.isUnlocked = true;
        foreach (var b in host.World.FindComponents<TicketBooth>()) b.StartHired();

        var hub = GameplayScript_Handler.gsh!;
        for (int i = 0; i < visitors; i++)
        {
            var template = hub.aIPeoplesPrefab[i % hub.aIPeoplesPrefab.Count]!;
            var at = new Vector3(-20 + (i % 20) * 2f, 0, -8 - (i / 20) * 1.5f);
            var v = host.World.Instantiate(template, at, Quaternion.Identity);
            park.peoplesOutSideThePark.Add(v);
            park.addNumberOfPeoplesCountOutsideThePark();
        }
        park.peoplesMoveTowardsParkOutSideEntryPoints();
        return host;
    }
}
