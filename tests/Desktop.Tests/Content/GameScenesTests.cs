/*
 * Checks that the names accepted for starting a scene, the scene list and the world's registered
 * scenes agree. Names go through FindStart, and the build index of the entry found is looked up in
 * a world filled by Register.
 */
using Engine;
using Scenes = global::Content.GameScenes;

namespace Desktop.Tests.Content;

/// <summary>The one list of scenes: what the command line may name is what the world can load.</summary>
public class GameScenesTests
{
    /// <summary>
    /// "GAME" beside "game" shows that case is ignored, and "startup" that two names may lead to
    /// one scene.
    /// </summary>
    public static TheoryData<string, int> StartNames => new()
    {
        { "game", Scenes.StartupIndex },
        { "GAME", Scenes.StartupIndex },
        { "demo", Scenes.DemoIndex },
        { "startup", Scenes.StartupIndex },
        { "Park", Scenes.ParkIndex },
    };

    [Theory]
    [MemberData(nameof(StartNames))]
    public void EveryNameTheCommandLineTakes_IsAScene_TheWorldCanLoad(string name, int buildIndex)
    {
        var world = new World();
        Scenes.Register(world);
        var entry = Scenes.FindStart(name);
        Assert.NotNull(entry);
        Assert.Equal(buildIndex, entry.BuildIndex);
        Assert.True(world.HasScene(entry.BuildIndex));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1")] // build indexes are for tools, not the command line
    [InlineData("parks")]
    public void UnknownStartNames_FindNothing(string name) => Assert.Null(Scenes.FindStart(name));

    [Fact]
    public void DefaultAndListedNames_AllResolve()
    {
        Assert.Equal(Scenes.DefaultStart, Scenes.StartNames.First());
        Assert.All(Scenes.StartNames, n => Assert.NotNull(Scenes.FindStart(n)));
        // One more distinct index than All has entries means no index repeats and the demo's is
        // not among them: with three entries, four are needed.
        Assert.Equal(Scenes.All.Count + 1, Scenes.All.Select(e => e.BuildIndex).Append(Scenes.Demo.BuildIndex).Distinct().Count());
    }
}
