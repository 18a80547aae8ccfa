using Content;
using Engine;

namespace Game.Tests.SceneCheck;

/// <summary>The content check on every scene the game registers, as a new player meets them.</summary>
public class RealScenesTests : GameTest
{
    /// <summary>
    /// Wiring faults of today's park that are known and waiting for their mend (none now). Remove each line as its
    /// fault is mended (the test fails while a listed fault is gone, so the list never outlives the faults).
    /// </summary>
    public static readonly IReadOnlyList<string> KnownWiringFaults =
    [
    ];

    /// <summary>Every scene the executable registers, by name.</summary>
    private static List<string> SceneNames()
    {
        var world = new World();
        GameScenes.Register(world);
        var names = new List<string>();
        foreach (var e in GameScenes.All) if (world.HasScene(e.BuildIndex)) names.Add(e.Name);
        if (world.HasScene(GameScenes.Demo.BuildIndex)) names.Add(GameScenes.Demo.Name);
        if (world.HasScene(GameScenes.AdsCheck.BuildIndex)) names.Add(GameScenes.AdsCheck.Name);
        return names;
    }

    public static TheoryData<string> RegisteredScenes() => new(SceneNames());

    private static SceneEntry Entry(string name) => GameScenes.All.Concat([GameScenes.Demo, GameScenes.AdsCheck]).Single(e => e.Name == name);

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void The_scene_has_no_findings_beyond_the_known_wiring_faults(string scene)
    {
        var e = Entry(scene);
        var findings = GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder).Select(f => f.ToString()).ToList();
        var known = KnownWiringFaults.Where(k => k.StartsWith(scene + ": ", StringComparison.Ordinal)).ToList();

        var fresh = findings.Where(f => !known.Contains(f)).ToList();
        Assert.True(fresh.Count == 0, "new findings:\n" + string.Join("\n", fresh));
        var mended = known.Where(k => !findings.Contains(k)).ToList();
        Assert.True(mended.Count == 0, "mended, take them off KnownWiringFaults:\n" + string.Join("\n", mended));
    }

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void A_returning_players_scene_has_no_findings_a_new_players_has_not(string scene)
    {
        var e = Entry(scene);
        var store = new Engine.Prefs.MemoryPreferences();
        store.SetInt(GameConstants.isTutorialCompleted, 1);
        store.SetInt(GameConstants.totalCashEarned, 5000);
        var fresh = GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder).Select(f => f.ToString()).ToHashSet();
        var extra = GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder, store).Select(f => f.ToString()).Where(f => !fresh.Contains(f)).ToList();
        Assert.True(extra.Count == 0, "only for a returning player:\n" + string.Join("\n", extra));
    }

    [Fact]
    public void Every_scene_is_checked_and_the_known_faults_name_checked_scenes_once_each()
    {
        var names = SceneNames();
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "startup", "park" });
        Assert.Equal(KnownWiringFaults.Count, KnownWiringFaults.Distinct().Count());
        Assert.All(KnownWiringFaults, k => Assert.Contains(names, n => k.StartsWith(n + ": ", StringComparison.Ordinal)));
    }
}
