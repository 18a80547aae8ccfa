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

/// <summary>A component rests its per-frame call or its late one the same way; each case runs for both.</summary>
public class RestingCallTests
{
    /// <summary>Writes its calls of one kind down; rests them as told, from outside or inside its own call.</summary>
    private sealed class Sleeper : Component
    {
        public List<string> Journal = null!;
        public Action? InCall;
        /// <summary>Rests and writes down its per-frame call instead of its late one.</summary>
        public bool Frame;
        public bool Resting
        {
            get => Frame ? FrameResting : LateFrameResting;
            set { if (Frame) FrameResting = value; else LateFrameResting = value; }
        }

        protected internal override void OnFrame()
        {
            if (Frame) Call();
        }

        protected internal override void OnLateFrame()
        {
            if (!Frame) Call();
        }

        private void Call()
        {
            Journal.Add($"{Name} @{World.Tick}");
            InCall?.Invoke();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_call_is_skipped_and_comes_back_in_its_place(bool frame)
    {
        var journal = new List<string>();
        var s = new Sleeper[3];
        var host = new HeadlessHost();
        host.Load(w =>
        {
            for (int i = 0; i < 3; i++) s[i] = (Sleeper)w.CreateObject("S" + i).AddComponent(new Sleeper { Journal = journal, Frame = frame });
        });
        s[1].Resting = true;                       // resting before its first frame
        host.Step();
        s[1].Resting = false;
        s[0].Resting = true;
        host.Step();
        s[0].Resting = false;
        // Woken inside an earlier one's call: called in the same walk; rested by it: skipped in the same walk.
        s[0].InCall = () => { s[1].Resting = true; s[2].Resting = false; };
        s[2].Resting = true;
        host.Step();
        s[0].InCall = null;
        // Hidden while resting and shown again awake: back in the order it was switched on in (now last).
        s[1].Object.SetActive(false);
        s[1].Resting = false;
        s[1].Object.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "S0 @1", "S2 @1", "S1 @2", "S2 @2", "S0 @3", "S2 @3", "S0 @4", "S2 @4", "S1 @4" }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_rests_as_its_source_did_and_wakes_on_its_own(bool frame)
    {
        var journal = new List<string>();
        Sleeper source = null!;
        var host = new HeadlessHost();
        host.Load(w => source = (Sleeper)w.CreateObject("Source").AddComponent(new Sleeper { Journal = journal, Frame = frame }));
        source.Resting = true;
        var copy = host.World.Instantiate(source.Object).GetComponent<Sleeper>()!;
        copy.Object.Name = "Copy";
        host.Step();
        // The copy writes into its own copy of the journal.
        Assert.Empty(journal);
        Assert.Empty(copy.Journal);
        copy.Resting = false;
        host.Step();
        Assert.Empty(journal);
        Assert.Equal(new[] { "Copy @2" }, copy.Journal);
    }

    /// <summary>
    /// Disabled, destroyed or woken while it rests, a component gets exactly the calls an awake one gets: none while off
    /// or dead, and its call on the tick it is woken (and enabled) again. Resting one call leaves the other alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_call_follows_its_component_off_on_and_dead(bool frame)
    {
        var journal = new List<string>();
        var other = new List<string>();
        var s = new Sleeper[3];
        var host = new HeadlessHost();
        host.Load(w =>
        {
            for (int i = 0; i < 3; i++) s[i] = (Sleeper)w.CreateObject("S" + i).AddComponent(new Sleeper { Journal = journal, Frame = frame });
            // The same kind of component, resting the other call: this one keeps coming.
            w.CreateObject("Other").AddComponent(new Sleeper { Journal = other, Frame = !frame });
        });
        host.Step();
        foreach (var x in s) x.Resting = true;
        host.Step();
        // Woken while disabled: called once enabled; disabled while woken and enabled at once: called on that tick.
        s[0].Enabled = false;
        s[0].Resting = false;
        s[1].Enabled = false;
        s[1].Enabled = true;
        s[1].Resting = false;
        // Destroyed while resting, then woken: never called again.
        s[2].Object.Destroy();
        s[2].Resting = false;
        host.Step();
        s[0].Enabled = true;
        host.Step();
        Assert.Equal(new[] { "S0 @1", "S1 @1", "S2 @1", "S1 @3", "S1 @4", "S0 @4" }, journal);
        Assert.Equal(new[] { "Other @1", "Other @2", "Other @3", "Other @4" }, other);
    }
}
