using Desktop.Loop;
using Engine;
using Engine.Hosting;

namespace Desktop.Tests.Loop;

public class LoadWatchTests
{
    private sealed class Starter : Component
    {
        public bool Started;
        protected override void OnFirstFrame() => Started = true;
    }

    private sealed class Asker : Component
    {
        public int AtTick;
        protected override void OnFrame()
        {
            if (World.Tick == AtTick) World.LoadSceneAsync(1);
        }
    }

    [Fact]
    public void While_a_staged_scene_builds_the_loop_runs_one_tick_a_frame_and_never_draws_it_before_it_started()
    {
        var host = new HeadlessHost();
        var starters = new List<Starter>();
        host.Register(0, "startup", w => w.CreateObject("loading").AddComponent(new Asker { AtTick = 3 }));
        host.World.RegisterStagedScene(1, "park", () =>
        [
            new("a", w => starters.Add(w.CreateObject("a").AddComponent<Starter>())),
            new("b", w => starters.Add(w.CreateObject("b").AddComponent<Starter>())),
            new("c", w => starters.Add(w.CreateObject("c").AddComponent<Starter>())),
        ]);
        host.LoadScene(0);
        var watch = new LoadWatch();
        var perFrame = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            // A slow machine: the clock asks for three ticks every frame.
            int ticks = watch.TicksFor(3), ran = 0;
            for (int i = 0; i < ticks || watch.AwaitsFirstFrames; i++, ran++)
            {
                host.Step();
                watch.Ticked(host.World, 1.0);
            }
            perFrame.Add(ran);
            // What a drawn frame would show: the start-up scene, or the park with every part started.
            if (host.World.CurrentSceneIndex == 1) Assert.All(starters, s => Assert.True(s.Started));
            watch.Drawn(host.World, 1.0);
        }
        // Ticks 1-3 (the request in the third), then a stage a frame, the last with the switch and its start.
        Assert.Equal([3, 1, 1, 2, 3, 3, 3, 3, 3, 3, 3, 3], perFrame);
        Assert.Equal(1, host.World.CurrentSceneIndex);
        Assert.Equal(1, host.LogSink.Count("Scene 'park' loaded in 4 ticks"));
        Assert.False(watch.Loading);
    }
}
