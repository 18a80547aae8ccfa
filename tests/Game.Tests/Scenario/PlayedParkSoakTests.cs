using System.Diagnostics;
using Engine.Hosting;
using Engine.Prefs;
using Game.Tests.Scenario.Soak;
using Xunit.Abstractions;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>
/// An hour of the real park played by a returning player with the tutorial done: bus trips and flights,
/// the gate lanes served, piles collected, every pad opened in turn as the wallet allows, the ride booths
/// served, while the park's rules are checked every second (see <see cref="ParkSoak.Standard"/>).
/// </summary>
public class PlayedParkSoakTests(ITestOutputHelper output) : GameTest
{
    /// <summary>What a player who has just finished the tutorial leaves in the store.</summary>
    internal static void TutorialJustDone(IPreferences store)
    {
        store.SetInt(GameConstants.isTutorialCompleted, 1);
        store.SetInt("Ride_CarouselOpen", 1);
        store.SetInt("GateLane0Open", 1);
        store.SetInt(GameConstants.FirstOutsidePointOpen, 1);
        store.SetInt(GameConstants.totalCashEarned, 200);
        store.Save();
    }

    [Fact]
    public void An_hour_of_play_keeps_every_visitor_placed_every_queue_served_and_the_books_balanced()
    {
        TutorialJustDone(Store);
        LaunchToPark(Host);
        var soak = ParkSoak.Standard(Host, output);
        var clock = Stopwatch.StartNew();
        soak.Run(minutes: 60);
        output.WriteLine($"wall time {clock.Elapsed.TotalSeconds:0.0} s");

        var f = soak.Figures;
        Assert.True(f.Trips >= 5, $"only {f.Trips} trips");
        Assert.True(f.FlightTrips >= 1, "no flight");
        Assert.True(f.Admitted >= 50, $"only {f.Admitted} admitted");
        Assert.True(f.Left >= f.Admitted / 2, $"{f.Left} of {f.Admitted} left");
        Assert.True(f.PadsOpened >= 3, $"only {f.PadsOpened} pads opened");
    }
}
