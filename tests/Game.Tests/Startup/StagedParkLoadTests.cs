/*
 * Runs the game's own scenes without a screen and checks the park load that is spread over ticks.
 * The first test steps one host until the staged load is done, loads the park in a single call in
 * a second host with the same seed, preferences and tick, and compares both worlds through the
 * text lines that Tree makes of them. The second test starts at the start-up scene and samples the
 * loading bar every tick, first until the controller asks for the park, then until that load is
 * done.
 */
using System.Globalization;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;

namespace Game.Tests.Startup;

/// <summary>The real park built over several ticks behind the loading screen.</summary>
public class StagedParkLoadTests
{
    /// <summary>
    /// Gives a new store on every call, so two hosts compared with each other never share writes. A
    /// returning player has the tutorial flag and 5000 earned; a new player has an empty store.
    /// </summary>
    private static MemoryPreferences Player(bool returning)
    {
        var prefs = new MemoryPreferences();
        if (returning)
        {
            prefs.SetInt(GameConstants.isTutorialCompleted, 1);
            prefs.SetInt(GameConstants.totalCashEarned, 5000);
        }
        return prefs;
    }

    /// <summary>Every object depth first: its path, whether it is on, its place and its components.</summary>
    private static List<string> Tree(World world)
    {
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            var p = o.Transform.Position;
            // A switched-off component gets a trailing "-", and three decimals with a fixed
            // culture keep the text comparable. A root has an empty path, so its line starts
            // "/Loading" and its child's "/Loading/Bar".
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{path}/{o.Name} {o.ActiveSelf}/{o.ActiveInHierarchy} ({p.X:0.###}, {p.Y:0.###}, {p.Z:0.###}) {string.Join(",", o.Components.Select(c => c.GetType().Name + (c.Enabled ? "" : "-")))}"));
            foreach (var c in o.Children) Walk(c, path + "/" + o.Name);
        }
        foreach (var r in world.Roots) Walk(r, "");
        return lines;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_park_built_over_ticks_is_the_park_built_at_once(bool returning)
    {
        using var staged = new HeadlessHost(seed: 5, prefs: Player(returning));
        GameScenes.Register(staged.World);
        var load = staged.World.LoadSceneAsync(GameScenes.ParkIndex);
        int ticks = 0;
        // The cap of 50 turns a load that never ends into a failed assertion instead of a hang.
        while (!load.IsDone && ticks < 50) { staged.Step(); ticks++; }
        Assert.True(load.IsDone);
        Assert.True(load.FirstFramesNextTick);
        Assert.Equal(load.StageCount, ticks);
        Assert.True(ticks > 1);
        staged.Step(); // the park's first frames

        // The same park loaded at once between the same two ticks (animations follow the clock).
        using var atOnce = new HeadlessHost(seed: 5, prefs: Player(returning));
        GameScenes.Register(atOnce.World);
        // Stepping as many ticks as the staged load took puts both clocks level before the park
        // appears.
        atOnce.Step(ticks);
        atOnce.LoadScene(GameScenes.ParkIndex);
        atOnce.Step();

        Assert.Equal(0, atOnce.World.ExceptionCount);
        Assert.Equal(0, staged.World.ExceptionCount);
        var (expected, actual) = (Tree(atOnce.World), Tree(staged.World));
        // Finds the first differing line, so a failure shows that object; the count check after it
        // catches a tree that is merely longer.
        int first = 0;
        while (first < Math.Min(expected.Count, actual.Count) && expected[first] == actual[first]) first++;
        if (first < Math.Min(expected.Count, actual.Count)) Assert.Equal(expected[first], actual[first]);
        Assert.Equal(expected.Count, actual.Count);
    }

    [Fact]
    public void The_loading_bar_fills_with_the_time_then_with_the_parks_stages_and_is_full_only_once_the_park_is_there()
    {
        var prefs = Player(returning: true);
        using var host = new HeadlessHost(seed: 5, prefs: prefs);
        GameScenes.Register(host.World);
        host.LoadScene(GameScenes.StartupIndex);
        var fill = host.World.Find("Loading")!.Find("Bar/Fill")!.GetComponent<UIImage>()!;
        var controller = host.World.FindComponents<InitilizationScriptHandler>().Single();

        var fills = new List<float>();
        while (controller.ParkLoad is null && host.Tick < 600)
        {
            host.Step();
            if (fill.Object.ActiveInHierarchy) fills.Add(fill.FillAmount);
        }
        var load = controller.ParkLoad!;
        // Over the loading screen's time the bar never goes back and stops short of the end.
        Assert.True(fills.Count > 100, $"{fills.Count} ticks of the loading screen");
        // Equal to its own sorted copy means never falling, though neighbours may be equal.
        Assert.Equal(fills.Order(), fills);
        Assert.InRange(fills[^1], 0.85f, 0.9001f);

        var during = new List<float>();
        while (!load.IsDone && host.Tick < 700)
        {
            host.Step();
            if (fill.Object.IsAlive) during.Add(fill.FillAmount);
        }
        Assert.Equal(GameScenes.ParkIndex, host.World.CurrentSceneIndex);
        // One step of the bar for each stage built while the loading screen still shows, none of them full.
        Assert.Equal(load.StageCount - 1, during.Count);
        // Distinct makes this stricter than the check above: every stage must move the bar
        // forward.
        Assert.Equal(during.Distinct().Order(), during);
        Assert.True(during[0] > fills[^1]);
        Assert.True(during[^1] < 1f);
        Assert.False(fill.Object.IsAlive);
    }
}
