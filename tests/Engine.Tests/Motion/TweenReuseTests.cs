/*
 * Checks the pool behind tweens marked with ReuseWhenDone: when they return to it, that they come
 * back in a clean state, and that using them allocates nothing. Tests read the motion system's
 * count of spares and, for the cost, the bytes allocated on the current thread before and after a
 * run. A marked tween becomes a spare once it has completed, was killed or lost its target; an
 * unmarked one does not.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Motion;
using Engine.Tests.Scene;

namespace Engine.Tests.Motion;

/// <summary>Fire-and-forget tweens are reused once they ended: a cycle of them allocates nothing, and a reused one behaves as new.</summary>
[Collection(MeasuredAlone.Name)]
public class TweenReuseTests
{
    [Fact]
    public void Forgotten_tweens_are_reused_after_they_end_and_a_cycle_of_them_allocates_nothing()
    {
        var host = new HeadlessHost();
        var boxes = new List<SceneObject>();
        host.Load(w => { for (int i = 0; i < 20; i++) boxes.Add(w.CreateObject("Box" + i)); });
        var system = MotionSystem.Of(host.World);
        int completed = 0;
        // One delegate is made here, ahead of the measured part. A lambda created inside the
        // rounds could allocate and spoil the count.
        Action done = () => completed++;

        void Round(int r)
        {
            foreach (var b in boxes)
            {
                b.Transform.MoveTo(new Vector3(r, 0, 0), 0.1f).SetEase(Ease.Linear).OnComplete(done).ReuseWhenDone();
                b.Transform.ScaleTo(1f + r % 2, 0.05f).ReuseWhenDone();
            }
            // The longer tween lasts 0.1 s, or 6 ticks, so 10 ticks let all 40 end and return
            // before the next round takes them.
            for (int i = 0; i < 10; i++) host.Step();
        }

        // The first round is a warm-up that makes the 40 tweens, two for each of 20 boxes; only
        // later rounds are measured.
        Round(1);
        Assert.Equal(40, system.SpareCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 2; r < 12; r++) Round(r);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Still 40, so ten more rounds were served from the same tweens.
        Assert.Equal(40, system.SpareCount);
        // The warm-up counts too: rounds 1 to 11, with 20 completions each.
        Assert.Equal(20 * 11, completed);
        foreach (var b in boxes)
        {
            Assert.Equal(new Vector3(11, 0, 0), b.Transform.Position);
            // The last round is 11, an odd number, so the scale is 1 + 1 = 2.
            Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_reused_tween_starts_clean_and_a_kept_tween_is_never_reused()
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Load(w => box = w.CreateObject("Box"));
        var system = MotionSystem.Of(host.World);
        int first = 0, second = 0;
        var forgotten = box.Transform.MoveTo(new Vector3(5, 0, 0), 0.1f).SetEase(Ease.InOutBack).SetDelay(0.2f).OnComplete(() => first++).ReuseWhenDone();
        var kept = box.Transform.ScaleTo(3f, 0.1f);
        // The marked tween needs 0.2 s of delay and 0.1 s of motion, 18 ticks in all, so both
        // tweens are over well before 40.
        for (int i = 0; i < 40; i++) host.Step();
        Assert.Equal(1, system.SpareCount);
        Assert.True(kept.IsComplete);

        // The reused one has the default ease, no delay and no old completion action.
        var again = box.Transform.MoveTo(new Vector3(0, 0, 0), 0.5f).OnComplete(() => second++);
        // The old reference now names the new run. Whoever keeps a marked tween after it has ended
        // may therefore be reading or changing somebody else's.
        Assert.Same(forgotten, again);
        Assert.Equal(Ease.OutQuad, again.Ease);
        Assert.False(again.IsDone);
        for (int i = 0; i < 15; i++) host.Step();
        Assert.InRange(box.Transform.Position.X, 0.01f, 4.99f);
        for (int i = 0; i < 20; i++) host.Step();
        Assert.Equal(Vector3.Zero, box.Transform.Position);
        // The first count stays at 1, so the earlier completion action did not come along into the
        // second run.
        Assert.Equal((1, 1), (first, second));
        // Not marked: it stays out of the spares and keeps reading as complete.
        Assert.Equal(0, system.SpareCount);
        Assert.True(kept.IsComplete && again.IsComplete);
    }

    [Fact]
    public void A_forgotten_tween_killed_or_whose_target_died_is_reused_without_running_its_action()
    {
        var host = new HeadlessHost();
        SceneObject a = null!, b = null!;
        host.Load(w => { a = w.CreateObject("A"); b = w.CreateObject("B"); });
        var system = MotionSystem.Of(host.World);
        int ran = 0;
        a.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => ran++).ReuseWhenDone();
        b.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => ran++).ReuseWhenDone();
        host.Step();
        a.Transform.KillTweens();
        host.World.Destroy(b);
        // Both tweens would need 60 ticks to complete, so the few ticks here return them only
        // because of the kill and the destruction.
        for (int i = 0; i < 3; i++) host.Step();
        Assert.Equal(2, system.SpareCount);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Tweens_reserved_ahead_serve_that_many_forgotten_tweens_at_once_without_allocating_and_behave_as_new()
    {
        var host = new HeadlessHost();
        var boxes = new List<SceneObject>();
        host.Load(w => { for (int i = 0; i < 30; i++) boxes.Add(w.CreateObject("Box" + i)); });
        var system = MotionSystem.Of(host.World);
        // The number is a total to have in existence, not an amount to add, which is why the later
        // request for 10 has no effect.
        system.ReserveTweens(60);
        Assert.Equal((60, 60), (system.TweensMade, system.SpareCount));
        // Asking for fewer than exist changes nothing.
        system.ReserveTweens(10);
        Assert.Equal(60, system.TweensMade);
        int completed = 0;
        Action done = () => completed++;

        // The first time the park runs this many at once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in boxes)
        {
            b.Transform.MoveTo(new Vector3(3, 0, 0), 0.2f).SetEase(Ease.InOutQuad).OnComplete(done).ReuseWhenDone();
            // The delay of 0.3 s lets the 0.2 s move finish first, so the two do not fight over
            // the position. Both exist from the start, which makes 60 tweens at once, and the jump
            // is over after 24 ticks.
            b.Transform.JumpTo(new Vector3(0, 0, 4), 1f, 1, 0.1f).SetDelay(0.3f).ReuseWhenDone();
        }
        for (int i = 0; i < 40; i++) host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(60, system.TweensMade);
        Assert.Equal(30, completed);
        Assert.All(boxes, b => Assert.Equal(new Vector3(0, 0, 4), b.Transform.Position));
        // All sixty running at once take the reserve; one more than that is made then.
        foreach (var b in boxes) b.Transform.ScaleTo(2f, 1f).ReuseWhenDone();
        foreach (var b in boxes) b.Transform.ScaleTo(3f, 1f).ReuseWhenDone();
        Assert.Equal((60, 0), (system.TweensMade, system.SpareCount));
        // With no spare left, asking for one more is not refused: a new tween is made and the
        // total grows to 61.
        boxes[0].Transform.ScaleTo(4f, 1f).ReuseWhenDone();
        Assert.Equal(61, system.TweensMade);
    }
}
