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
        Assert.True(f.More["speed-ups"] + f.More["double rewards"] >= 4, "too few power-ups bought");
        Assert.True(f.More["treasures"] >= 3 && f.More["board rides"] >= 2, "too few treasures and board rides");
    }

    [Fact]
    public void Quitting_mid_session_and_starting_again_finds_the_park_as_it_was_left_and_play_goes_on()
    {
        TutorialJustDone(Store);
        LaunchToPark(Host);
        var first = ParkSoak.Standard(Host, output);
        first.Run(minutes: 20);
        var park = first.Park;
        int inside = Math.Min(15, park.numberOfPeoplesInSideThePark), outside = SoakPlaces.Outside(park), wallet = first.Cash;
        var opened = World.FindComponents<UnlockPad>(includeInactive: true).Count(p => p.currentPriceOfRide == 0 && !p.Object.ActiveInHierarchy);
        output.WriteLine($"quit with {park.numberOfPeoplesInSideThePark} inside, {outside} outside, wallet {wallet}");
        bool musicOff = Store.GetInt(GameConstants.MusicsPref) == 1;
        int character = Store.GetInt(GameConstants.currentSelectedPlayer);
        Assert.True(musicOff, "the first session switched the music off");
        Assert.NotEqual(0, character);

        using var again = new HeadlessHost(seed: 21, prefs: Store.Reopened());
        LaunchToPark(again);
        var second = ParkSoak.Standard(again, output);
        second.Player.Wait(2);
        Assert.Equal(wallet, second.Cash);
        // The settings and the character kept in the first session are applied again at the start.
        var settings = again.World.FindComponents<GameplayUIHandler>().Single();
        Assert.Equal(musicOff, settings.musicOff_Btn!.ActiveSelf);
        Assert.Equal(musicOff ? 0f : SoundManager.MusicOnVolume, SoundManager._SoundManager!.musicSource!.Volume);
        Assert.True(second.Hub.playerAnimatorController[character]!.Object.ActiveSelf, "the chosen character is back");
        var back = SoakPlaces.Visitors(again.World).Where(v => !SoakPlaces.OnTheRoad(v.Object)).ToList();
        Assert.Equal(inside + outside, back.Count); // at most 15 come back inside
        Assert.Equal(inside, second.Park.numberOfPeoplesInSideThePark);
        Assert.Equal(outside, SoakPlaces.Outside(second.Park));
        Assert.Equal(opened, again.World.FindComponents<UnlockPad>(includeInactive: true).Count(p => p.currentPriceOfRide == 0 && !p.Object.ActiveInHierarchy));
        second.Run(minutes: 10);
        Assert.True(second.Figures.Left >= inside, $"{second.Figures.Left} left after the restart");
    }
}
