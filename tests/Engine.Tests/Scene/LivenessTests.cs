using Engine.Hosting;

namespace Engine.Tests.Scene;

/// <summary>
/// A component keeps its object's life beside its own flags; these cases reach a component by every way it can
/// join or lose an object and check that it reads alive exactly when its object does, and gets calls only then.
/// </summary>
public class LivenessTests
{
    private sealed class Plain : Component { }

    /// <summary>Runs an action in its per-frame or late call and writes down the calls it gets.</summary>
    private sealed class Actor : Component
    {
        public List<string> Journal = null!;
        public Action? InFrame, InLate;

        protected internal override void OnFrame()
        {
            Journal.Add($"{Name} frame @{World.Tick}");
            InFrame?.Invoke();
        }

        protected internal override void OnLateFrame()
        {
            Journal.Add($"{Name} late @{World.Tick}");
            InLate?.Invoke();
        }
    }

    /// <summary>A routine that, when stopped, writes down whether its object's other component reads alive.</summary>
    private sealed class Watcher : Component
    {
        public Component? Sibling;
        public bool? SiblingAliveWhenStopped;

        protected internal override void OnFirstFrame() => StartRoutine(Wait());

        private IEnumerator<WaitFor> Wait()
        {
            try { while (true) yield return WaitFor.Seconds(10); }
            finally { SiblingAliveWhenStopped = Sibling!.IsAlive; }
        }
    }

    [Theory]
    [InlineData("on a live object", true)]
    [InlineData("on a template", true)]
    [InlineData("on a destroyed object", false)]
    [InlineData("on a child of a destroyed object", false)]
    [InlineData("added to a destroyed object", false)]
    [InlineData("on a copy of a destroyed object", true)]
    [InlineData("on a copy made before its source was destroyed", true)]
    [InlineData("on a hidden object", true)]
    public void A_component_reads_alive_exactly_when_its_object_does(string story, bool alive)
    {
        var host = new HeadlessHost();
        SceneObject o = null!;
        host.Load(w => { o = w.CreateObject("o"); o.AddComponent<Plain>(); });
        host.Step();
        var w = host.World;
        Component c = o.GetComponent<Plain>()!;
        switch (story)
        {
            case "on a template":
                var t = w.CreateTemplate("t");
                c = w.CreateObject("part", t).AddComponent<Plain>();
                break;
            case "on a destroyed object": o.Destroy(); break;
            case "on a child of a destroyed object":
                c = w.CreateObject("child", o).AddComponent<Plain>();
                host.Step();
                o.Destroy();
                break;
            case "added to a destroyed object":
                o.Destroy();
                c = o.AddComponent<Plain>();
                break;
            case "on a copy of a destroyed object":
                o.Destroy();
                c = w.Instantiate(o).GetComponent<Plain>()!;
                break;
            case "on a copy made before its source was destroyed":
                c = w.Instantiate(o).GetComponent<Plain>()!;
                o.Destroy();
                break;
            case "on a hidden object": o.SetActive(false); break;
        }
        Assert.Equal(alive, c.IsAlive);
        Assert.Equal(alive, c.Exists());
        Assert.Equal(c.Object.IsAlive, c.IsAlive);
        host.Step();
        Assert.Equal(alive, c.IsAlive);
    }

    [Fact]
    public void A_component_destroyed_inside_another_ones_call_gets_no_further_calls_that_tick()
    {
        var journal = new List<string>();
        Actor a = null!, b = null!, c = null!;
        var host = new HeadlessHost();
        host.Load(w =>
        {
            a = (Actor)w.CreateObject("A").AddComponent(new Actor { Journal = journal });
            b = (Actor)w.CreateObject("B").AddComponent(new Actor { Journal = journal });
            c = (Actor)w.CreateObject("C").AddComponent(new Actor { Journal = journal });
        });
        host.Step();
        journal.Clear();
        a.InFrame = () => b.Object.Destroy();      // later in the frame calls: skipped there and in the late calls
        a.InLate = () => c.Object.Destroy();       // had its frame call, loses its late call
        host.Step();
        Assert.Equal(new[] { "A frame @2", "C frame @2", "A late @2" }, journal);
        journal.Clear();
        a.InFrame = a.InLate = null;
        host.Step();
        Assert.Equal(new[] { "A frame @3", "A late @3" }, journal);
    }

    [Fact]
    public void Every_component_of_a_destroyed_object_reads_dead_before_any_of_its_routines_is_stopped()
    {
        var host = new HeadlessHost();
        Watcher watcher = null!;
        host.Load(w =>
        {
            var o = w.CreateObject("o");
            watcher = o.AddComponent<Watcher>();
            watcher.Sibling = o.AddComponent<Plain>();
        });
        host.Step(2);
        watcher.Object.Destroy();
        Assert.False(watcher.SiblingAliveWhenStopped);
    }
}
