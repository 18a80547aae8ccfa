/*
 * Checks scenes built from a list of stages, loaded asynchronously or at once. Objects made with
 * Record write their lifecycle calls, such as "ground:create" or "ground:first", into the shared
 * journal, so the cases can compare which calls came and in what order. Most cases begin with
 * StartAndAskForPark, which plays a start-up scene, asks for the park and returns the load
 * operation; each host.Step then moves that load on by a tick. The wallet carries a Survivor and
 * outlives the switch, while the splash goes with its scene.
 */
using Engine.Hosting;
using Engine.Tests.Core;

namespace Engine.Tests.Scene;

/// <summary>Scenes built in stages: one stage a tick while the old scene plays on, then one switch.</summary>
public class StagedSceneTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the journal and the host start
    /// empty every time.
    /// </summary>
    private readonly List<string> journal = new();
    private readonly HeadlessHost host = new();
    private World World => host.World;

    /// <summary>A start-up scene with a survivor and a splash, and a park of three stages, each a recorded root.</summary>
    private SceneLoadOperation StartAndAskForPark(Func<IReadOnlyList<SceneStage>>? stages = null)
    {
        host.Register(0, "startup", w =>
        {
            w.CreateObject("wallet").AddComponent<Survivor>();
            w.CreateObject("splash").Record(journal, "splash");
        });
        // The stages come from a function that the load calls, so one that throws fails within the
        // load, where it is logged, and not here.
        World.RegisterStagedScene(1, "park", stages is null ? ParkStages : () => stages());
        host.LoadScene(0);
        host.Step();
        var op = World.LoadSceneAsync(1);
        // Drops the start-up scene's own calls, so the journal holds only what happens after the
        // park was asked for.
        journal.Clear();
        return op;
    }

    private IReadOnlyList<SceneStage> ParkStages() =>
    [
        new("ground", w => w.CreateObject("ground").Record(journal, "ground")),
        new("rides", w => w.CreateObject("rides").Record(journal, "rides")),
        new("hub", w => w.CreateObject("hub").Record(journal, "hub")),
    ];

    [Fact]
    public void Stages_are_built_one_a_tick_off_the_scene_then_switched_on_at_once_and_started_the_tick_after()
    {
        var op = StartAndAskForPark();
        var progress = new List<float> { op.Progress };
        // Only the first two of the three stages: the third shares its tick with the switch and is
        // checked on its own below.
        for (int tick = 1; tick <= 2; tick++)
        {
            host.Step();
            progress.Add(op.Progress);
            Assert.False(op.IsDone);
            Assert.Same(op, World.PendingSceneLoad);
            // The start-up scene plays on; what the stages made is nowhere to be found and gets no calls.
            Assert.Equal(["splash:frame"], journal);
            Assert.Null(World.Find("ground"));
            Assert.Equal(0, World.CurrentSceneIndex);
            journal.Clear();
        }

        host.Step(); // the last stage: at the end of its tick the old scene goes and the new one is switched on
        Assert.True(op.IsDone);
        Assert.True(op.FirstFramesNextTick);
        Assert.Null(World.PendingSceneLoad);
        // The old scene still gets its frame call, then goes completely before anything new is
        // created. All objects are created before the first is switched on, so each can count on
        // the others being there.
        Assert.Equal(["splash:frame", "splash:off", "splash:destroyed",
            "ground:create", "rides:create", "hub:create", "ground:on", "rides:on", "hub:on"], journal);
        Assert.Equal(1, World.CurrentSceneIndex);
        Assert.Equal("park", World.CurrentSceneName);
        Assert.NotNull(World.Find("wallet"));
        Assert.Null(World.Find("splash"));
        journal.Clear();

        host.Step();
        Assert.Equal(["ground:first", "rides:first", "hub:first", "ground:frame", "rides:frame", "hub:frame"], journal);
        progress.Add(op.Progress);
        // The figures fit three stages and the switch as four equal parts: 0.25 after one stage,
        // 0.5 after two. 0.75 is not seen, because the third stage and the switch end in the same
        // tick.
        Assert.Equal([0f, 0.25f, 0.5f, 1f], progress);
    }

    [Fact]
    public void A_load_at_once_builds_every_stage_like_one_builder_and_starts_on_the_next_tick()
    {
        World.RegisterStagedScene(1, "park", ParkStages);
        // No step is needed for building: when this returns, every object is created and switched
        // on, and only the first frames wait for the next tick. No start-up scene was loaded here,
        // so the roots hold no wallet.
        host.LoadScene(1);
        Assert.Equal(["ground:create", "rides:create", "hub:create", "ground:on", "rides:on", "hub:on"], journal);
        Assert.Equal(["ground", "rides", "hub"], World.Roots.Select(r => r.Name));
        journal.Clear();
        host.Step();
        Assert.Equal(["ground:first", "rides:first", "hub:first", "ground:frame", "rides:frame", "hub:frame"], journal);
    }

    [Fact]
    public void A_scene_of_one_stage_still_loads_and_starts_in_one_tick()
    {
        var op = StartAndAskForPark(() => [new SceneStage("all", w => w.CreateObject("hub").Record(journal, "hub"))]);
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(op.FirstFramesNextTick);
        // There is no "splash:frame" here: with a single stage the switch comes before the tick's
        // frame calls, so the hub gets its first frame in the same tick and FirstFramesNextTick is
        // false.
        Assert.Equal(["splash:off", "splash:destroyed", "hub:create", "hub:on", "hub:first", "hub:frame"], journal);
    }

    [Fact]
    public void A_stage_that_throws_is_logged_and_the_load_completes_with_the_other_stages()
    {
        var op = StartAndAskForPark(() =>
        [
            new("ground", w => w.CreateObject("ground").Record(journal, "ground")),
            new("broken", w =>
            {
                w.CreateObject("half built").Record(journal, "half");
                throw new InvalidOperationException("no rides today");
            }),
            new("hub", w => w.CreateObject("hub").Record(journal, "hub")),
        ]);
        // Three steps for the stages, as one that throws still uses up its tick, and a fourth for
        // the first frames.
        for (int i = 0; i < 4; i++) host.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Superseded);
        Assert.Equal(1, World.ExceptionCount);
        Assert.True(host.LogSink.Contains("broken", LogLevel.Error));
        Assert.True(host.LogSink.Contains("no rides today", LogLevel.Error));
        // What the broken stage made before it threw stays, as for a builder that throws.
        Assert.NotNull(World.Find("half built"));
        Assert.Contains("hub:first", journal);
        Assert.Contains("ground:first", journal);
    }

    [Fact]
    public void Stages_that_cannot_be_made_leave_an_empty_scene_and_a_finished_load()
    {
        var op = StartAndAskForPark(() => throw new InvalidOperationException("no plan"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, World.CurrentSceneIndex);
        Assert.True(host.LogSink.Contains("no plan", LogLevel.Error));
        // The old scene goes even though nothing replaces it: the splash is gone and only the
        // survivor is left, under the new scene's index.
        Assert.Equal(["wallet"], World.Roots.Select(r => r.Name));
    }

    [Theory]
    [InlineData(false)] // a second asynchronous load
    [InlineData(true)]  // a load at once
    public void A_load_asked_for_during_a_staged_load_takes_its_place_and_nothing_of_the_first_stays(bool atOnce)
    {
        var first = StartAndAskForPark();
        host.Register(2, "town", w => w.CreateObject("town").Record(journal, "town"));
        host.Step(); // the park's first stage
        SceneLoadOperation? second = null;
        if (atOnce) World.LoadScene(2);
        else second = World.LoadSceneAsync(2);

        // The first operation reads done as soon as another load is asked for, before any step.
        // Code that waits for IsDone must also look at Superseded to tell a scene that was loaded
        // from one that was replaced.
        Assert.True(first.IsDone);
        Assert.True(first.Superseded);
        Assert.False(first.FirstFramesNextTick);
        for (int i = 0; i < 4; i++) host.Step();
        // A load at once returns no operation, so there is nothing to check in that case.
        Assert.True(second?.IsDone ?? true);
        Assert.Equal(2, World.CurrentSceneIndex);
        Assert.Equal(["wallet", "town"], World.Roots.Select(r => r.Name));
        // Not even a create or destroyed line: the ground was built off the scene and is dropped
        // without getting a single call.
        Assert.DoesNotContain(journal, line => line.StartsWith("ground") || line.StartsWith("rides") || line.StartsWith("hub"));
        Assert.Contains("town:first", journal);
        Assert.True(host.LogSink.Contains("gave way", LogLevel.Warning));
    }

    [Fact]
    public void A_stage_that_asks_for_another_scene_gives_way_to_it()
    {
        SceneLoadOperation? other = null;
        var op = StartAndAskForPark(() =>
        [
            new("ground", w => w.CreateObject("ground").Record(journal, "ground")),
            new("redirect", w =>
            {
                w.CreateObject("rides").Record(journal, "rides");
                // Asked for from inside the second stage, after it has made an object: that object
                // must go as well as the ground from the stage before.
                other = w.LoadSceneAsync(2);
            }),
            new("hub", w => w.CreateObject("hub").Record(journal, "hub")),
        ]);
        // In time, since the stage that asks for scene 2 runs only in the second step below.
        host.Register(2, "town", w => w.CreateObject("town").Record(journal, "town"));
        for (int i = 0; i < 4; i++) host.Step();
        Assert.True(op.Superseded);
        Assert.True(other!.IsDone);
        Assert.Equal(["wallet", "town"], World.Roots.Select(r => r.Name));
        Assert.DoesNotContain(journal, line => line.StartsWith("ground") || line.StartsWith("rides") || line.StartsWith("hub"));
    }

    [Fact]
    public void A_later_stage_may_take_an_earlier_stages_object_as_its_child_or_destroy_one()
    {
        // Shared by the stages: the first fills them in and the second uses them a tick later,
        // while both objects are still off the scene.
        SceneObject? ground = null, shed = null;
        var op = StartAndAskForPark(() =>
        [
            new("ground", w =>
            {
                ground = w.CreateObject("ground");
                ground.Record(journal, "ground");
                shed = w.CreateObject("shed");
                shed.Record(journal, "shed");
            }),
            new("rides", w =>
            {
                var rides = w.CreateObject("rides");
                ground!.SetParent(rides);
                w.Destroy(shed!);
            }),
            new("hub", w => w.CreateObject("hub").Record(journal, "hub")),
        ]);
        for (int i = 0; i < 4; i++) host.Step();
        Assert.True(op.IsDone);
        // The ground was a root when it was made, but hangs under the rides by the time of the
        // switch, so it is not listed as a root.
        Assert.Equal(["wallet", "rides", "hub"], World.Roots.Select(r => r.Name));
        Assert.Equal("rides", World.Find("ground")!.Parent!.Name);
        Assert.True(ground!.ActiveInHierarchy);
        Assert.Contains("ground:first", journal);
        // Destroyed before the switch, the shed was never created in the sense of OnCreate, so it
        // gets no destroyed call either.
        Assert.DoesNotContain(journal, line => line.StartsWith("shed"));
    }
}
