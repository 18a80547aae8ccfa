/*
 * Pins down when components get their callbacks: on scene load, on switching objects on and off,
 * on destruction and after an exception. Most tests build a small scene, step the host tick by
 * tick and compare the shared journal. Where the whole journal is compared, an extra or misplaced
 * call fails as surely as a missing one.
 */
namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneLoad_CreatesAll_ThenSwitchesOnAll_ThenFirstFramesByStartOrder()
    {
        var journal = new List<string>();
        var host = Fixture.Host(w =>
        {
            var a = w.CreateObject("a");
            a.Record(journal, "a", startOrder: 5);
            var b = w.CreateObject("b", a);
            b.Record(journal, "b");
            w.CreateObject("c").Record(journal, "c", startOrder: -1);
        });

        // Loading makes two full passes, so every object has been created before any is switched
        // on. First frames wait for the first step.
        Assert.Equal(new[] { "a:create", "b:create", "c:create", "a:on", "b:on", "c:on" }, journal);
        journal.Clear();
        host.Step();
        // First frames follow StartOrder, here -1, 0, 5, while ordinary frame calls keep to scene
        // order.
        Assert.Equal(new[] { "c:first", "b:first", "a:first", "a:frame", "b:frame", "c:frame" }, journal);
    }

    [Fact]
    public void LateActivation_CreatesOnce_FirstFrameOnce_SwitchOnEveryTime()
    {
        var journal = new List<string>();
        SceneObject hidden = null!;
        var host = Fixture.Host(w =>
        {
            hidden = w.CreateObject("hidden");
            hidden.SetActive(false);
            hidden.Record(journal, "h");
        });
        host.Step(3);
        Assert.Empty(journal);

        hidden.SetActive(true);
        Assert.Equal(new[] { "h:create", "h:on" }, journal);
        host.Step();
        // The journal was not cleared after activation, so the two earlier entries are still at
        // its front.
        Assert.Equal(new[] { "h:create", "h:on", "h:first", "h:frame" }, journal);

        journal.Clear();
        hidden.SetActive(false);
        hidden.SetActive(true);
        host.Step();
        // Switching off and on between ticks reports both changes, but neither creation nor the
        // first frame is repeated.
        Assert.Equal(new[] { "h:off", "h:on", "h:frame" }, journal);
    }

    [Fact]
    public void ChildOfHiddenParent_StaysDormantUntilParentShows()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        var host = Fixture.Host(w =>
        {
            parent = w.CreateObject("parent");
            parent.SetActive(false);
            // The child itself is active, so only its parent's state keeps it dormant.
            w.CreateObject("child", parent).Record(journal, "child");
        });
        host.Step();
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "child:create", "child:on" }, journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoFrameCalls_ButItsRoutinesRun()
    {
        var journal = new List<string>();
        Recorder rec = null!;
        var host = Fixture.Host(w => rec = w.CreateObject("o").Record(journal, "o"));
        host.Step();
        int resumed = 0;
        rec.StartRoutine(Loop());
        // The count rises only after a yield returns. Three steps must give 3, so reaching the
        // first yield may not use up a step of its own.
        IEnumerator<WaitFor> Loop() { while (true) { yield return WaitFor.NextFrame; resumed++; } }

        journal.Clear();
        rec.Enabled = false;
        host.Step(3);
        Assert.Equal(new[] { "o:off" }, journal);
        Assert.Equal(3, resumed);
    }

    [Fact]
    public void SecondSingletonDestroyingItselfInCreate_GetsNoFurtherCalls()
    {
        var journal = new List<string>();
        var host = Fixture.Host(w =>
        {
            w.CreateObject("first").Record(journal, "first");
            var second = w.CreateObject("second").Record(journal, "second");
            // The object destroys itself from inside its own creation callback, while the scene
            // load is still under way.
            second.OnCreateHook = r => r.Object.Destroy();
        });
        host.Step(2);
        // The second object gets no "on", and so no "off" either, but its "destroyed" still
        // arrives at the end of the first tick. The last entry belongs to the second tick.
        Assert.Equal(new[] { "first:create", "second:create", "first:on", "first:first", "first:frame", "second:destroyed", "first:frame" }, journal);
        Assert.Null(host.World.Find("second"));
    }

    [Fact]
    public void Destroy_ReadsAbsentAtOnce_AndIsGoneAtTheEndOfTheTick()
    {
        var journal = new List<string>();
        SceneObject o = null!;
        SceneObject child = null!;
        var host = Fixture.Host(w =>
        {
            o = w.CreateObject("o");
            o.Record(journal, "o");
            child = w.CreateObject("child", o);
        });
        host.Step();
        journal.Clear();

        o.Destroy();
        // Destroy makes the object, its child and its components read as absent straight away,
        // though the callbacks and the removal from the roots wait for the tick to end.
        Assert.False(o.Exists());
        Assert.False(child.Exists());
        Assert.False(o.GetComponent<Recorder>().Exists());
        Assert.Contains(o, host.World.Roots); // still attached until the end of the tick
        Assert.Empty(journal);

        host.Step();
        // There is no "o:frame" because an object marked for destruction gets no more frame calls.
        Assert.Equal(new[] { "o:off", "o:destroyed" }, journal);
        Assert.DoesNotContain(o, host.World.Roots);
    }

    [Fact]
    public void DestroyWithDelay_HappensThen_EvenIfTheRequesterIsGone()
    {
        SceneObject target = null!, requester = null!;
        var host = Fixture.Host(w => { target = w.CreateObject("target"); requester = w.CreateObject("requester"); });
        Component.Destroy(target, 1f);
        requester.Destroy();
        // A one-second delay lasts 60 ticks: the target is still there after 59 and gone after the
        // next one.
        host.Step(59);
        Assert.True(target.Exists());
        host.Step();
        Assert.False(target.Exists());
    }

    [Fact]
    public void FindAllWithTag_ReturnsActiveObjectsInSceneOrder()
    {
        var host = Fixture.Host(w =>
        {
            var a = w.CreateObject("a"); a.Tag = "NPC";
            var hidden = w.CreateObject("hidden"); hidden.Tag = "NPC"; hidden.SetActive(false);
            var b = w.CreateObject("b", a); b.Tag = "NPC";
            var c = w.CreateObject("c"); c.Tag = "NPC";
            w.CreateObject("d").Tag = "Player";
        });
        // The hidden object has the right tag but is left out as inactive. A nested object such as
        // "b" is found as well as the roots.
        Assert.Equal(new[] { "a", "b", "c" }, host.World.FindAllWithTag("NPC").Select(o => o.Name));
    }

    [Fact]
    public void ExceptionsInCalls_AreLoggedWithNames_AndTheGameGoesOn()
    {
        var journal = new List<string>();
        var host = Fixture.Host(w =>
        {
            var bad = w.CreateObject("bad").Record(journal, "bad");
            bad.OnFirstFrameHook = _ => throw new InvalidOperationException("boom");
            w.CreateObject("good").Record(journal, "good");
        });
        host.Step();
        Assert.Contains("good:first", journal);
        // The throw costs the object only that one call, and its frame call still comes in the
        // same tick.
        Assert.Contains("bad:frame", journal);
        // The log entry must name both the component type and the object, so that a failure can be
        // traced to its place in the scene.
        Assert.True(host.LogSink.Contains("Recorder on 'bad'", LogLevel.Error));
        Assert.True(host.LogSink.Contains("boom"));
    }
}
