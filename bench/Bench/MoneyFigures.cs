using System.Diagnostics;
using System.Numerics;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Prefs;
using Game;

namespace Bench;

/// <summary>
/// The money loop under its budget: five piles of 80 notes pay out in the same tick (400 notes in flight onto
/// the player, the stack filling to 100 and rippling), then the settled park. Prints the worst and mean tick
/// while the notes fly, and time and bytes per tick once they have landed.
/// </summary>
public static class MoneyFigures
{
    private const int Piles = 5;
    private const int NotesPerPile = 80;

    public static void Run()
    {
        // The first run warms the JIT; the second is the one reported.
        Scenario(report: false);
        Scenario(report: true);
    }

    private static void Scenario(bool report)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        for (int i = 0; i < Piles; i++)
        {
            prefs.SetInt($"Bench{i}Count", NotesPerPile);
            prefs.SetInt($"Bench{i}Value", 1000);
        }
        var host = new HeadlessHost(seed: 3, prefs: prefs);
        PlayerContent.Parts player = null!;
        host.Load(w =>
        {
            w.CreateObject("Ground").AddComponent<NavGround>().Size = new Vector3(200f, 0f, 200f);
            w.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
            var hub = w.CreateObject("Hub").AddComponent<GameplayScript_Handler>();
            player = PlayerContent.Build(w, hub, new Vector3(0f, 0f, -30f));
            // Five piles on one spot, so one step of the player pays them all out together.
            for (int i = 0; i < Piles; i++)
                CashPileContent.Build(w, new CashPileContent.PileSpot($"Pile {i}", new Vector3(20f, 0f, 20f), $"Bench{i}Count", $"Bench{i}Value"));
        });
        host.Step(2);

        player.Rig.Transform.Position = new Vector3(21.5f, 0f, 22f);
        var flights = CashFlights.Of(host.World);
        double worst = 0, total = 0, launch = 0;
        int ticks = 0, peak = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        do
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ticks == 0) launch = ms;
            else worst = Math.Max(worst, ms);
            total += ms;
            ticks++;
            peak = Math.Max(peak, flights.InFlight);
        } while ((flights.InFlight > 0 || player.Rig.isAnimating || ticks < 120) && ticks < 3000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (!report) return;
        Console.WriteLine($"5 piles paying out ({peak} notes in flight at peak): pay-out tick {launch:F3} ms; then {ticks - 1} ticks of flight, " +
                          $"landing and the stack ripple: worst {worst:F3} ms, mean {total / ticks:F4} ms, {bytes / (double)ticks:F0} B/tick (launch tweens and bundles included)");
        Console.WriteLine($"  stack {player.Rig.cashStack.Count} bundles, wallet {prefs.GetInt(GameConstants.totalCashEarned)}");

        new FigureReport().Measure("Settled after the pay-out (player, stack of 100, guide line off, 5 empty piles)", () => host.Step());
    }
}
