using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Prefs;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>
/// The whole game is a function of its seed and its input: two runs of the real park with the same seed,
/// the same store and the same stick pushes end in the same state, tick for tick.
/// </summary>
public class GameDeterminismTests : GameTest
{
    private static MemoryPreferences ReturningPlayer()
    {
        var store = new MemoryPreferences();
        store.SetInt(GameConstants.isTutorialCompleted, 1);
        store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 15);
        store.SetInt(GameConstants.totalCashEarned, 2500);
        store.SetInt("Ride_CarouselOpen", 1);
        store.SetInt("BusStopCashCount", 6);
        store.SetInt("BusStopCashValue", 300);
        store.Save();
        return store;
    }

    /// <summary>Plays a minute of the park with a fixed pattern of stick pushes and describes where everything ended.</summary>
    private static string Play(int seed)
    {
        var host = new HeadlessHost(seed, ReturningPlayer());
        LaunchToPark(host);
        var pushes = new[] { new Vector2(0, 1), new Vector2(-1, 0), new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -1) };
        for (int t = 0; t < 60 * 60; t++)
        {
            var axes = pushes[t / 90 % pushes.Length];
            host.SetJoystick(axes.X, axes.Y);
            host.Step();
        }

        var park = ParkManagerScript_Handler.pmsh!;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"wallet {StoreScriptHandler.storeScript!.getTotalEarnedCash()}; inside {park.numberOfPeoplesInSideThePark}; ");
        text.Append(CultureInfo.InvariantCulture, $"player {GameplayScript_Handler.gsh!.player!.Transform.Position:R}; ");
        foreach (var v in host.World.FindComponents<AIPerson_Park>())
            text.Append(CultureInfo.InvariantCulture, $"{v.Name} {v.Transform.Position.X:R},{v.Transform.Position.Z:R} {v.isReached} {v.destinationRides.Count}; ");
        Assert.Empty(host.Errors);
        return text.ToString();
    }

    [Fact]
    public void The_same_seed_and_stick_give_the_same_park_after_a_minute()
    {
        string first = Play(11);
        Assert.Equal(first, Play(11));
        Assert.NotEqual(first, Play(12));
    }
}
