/*
 * Exercises ObjectPool in a headless world, where time passes only through host.Step. Take hands
 * out a copy of a template, Give switches it off and keeps it, at once or after a delay, and
 * Copies and Waiting count the result. Fixture supplies the world, the template and a holder to
 * hang copies under, and the Counter on the template shows which lifecycle calls a copy got. The
 * cases about allocation bring the pool to its size first, then compare the current thread's
 * allocated bytes before and after the measured part.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Motion;

namespace Engine.Tests.Scene;

/// <summary>Copies put back and taken again: they come back as their template made them, and a cycle allocates nothing.</summary>
[Collection(MeasuredAlone.Name)]
public class ObjectPoolTests
{
    /// <summary>Counts its calls: a pooled copy is switched on again, never created again.</summary>
    private sealed class Counter : Component
    {
        public int Creates, SwitchOns, SwitchOffs, FirstFrames, Frames;
        protected internal override void OnCreate() => Creates++;
        protected internal override void OnSwitchOn() => SwitchOns++;
        protected internal override void OnSwitchOff() => SwitchOffs++;
        protected internal override void OnFirstFrame() => FirstFrames++;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The template has a scale of 2, a component and a child, so a copy has a pose, counts and
    /// children to check. The holder stands at x = 10 to show which space Take works in: a copy
    /// taken at (4, 5, 6) under it must have that as its world position, not (14, 5, 6).
    /// </summary>
    private static (HeadlessHost Host, SceneObject Template, SceneObject Holder) Fixture()
    {
        SceneObject template = null!, holder = null!;
        var host = new HeadlessHost().Load(w =>
        {
            template = w.CreateTemplate("Note");
            template.Transform.LocalScale = new Vector3(2f);
            template.AddComponent<Counter>();
            w.CreateObject("Band", template).Transform.LocalPosition = new Vector3(0, 1, 0);
            holder = w.CreateObject("Pile");
            holder.Transform.Position = new Vector3(10, 0, 0);
        });
        return (host, template, holder);
    }

    [Fact]
    public void A_copy_put_back_comes_back_with_its_template_pose_switched_on_again_but_not_created_again()
    {
        var (host, template, holder) = Fixture();
        var pool = ObjectPool.Of(host.World);
        var note = pool.Take(template, new Vector3(1, 2, 3), Quaternion.Identity, holder);
        host.Step();
        note.Transform.LocalScale = new Vector3(0.1f);
        note.Transform.MoveTo(new Vector3(50, 0, 0), 1f);
        // Switched off by hand before it goes back, so Give meets a copy that is already off and
        // must not switch it off again: SwitchOffs is still 1 at the end.
        note.SetActive(false);
        pool.Give(note);
        Assert.Equal(1, pool.Waiting(template));
        Assert.False(note.ActiveInHierarchy);
        Assert.NotEqual(holder, note.Parent);
        host.Step();

        var again = pool.Take(template, new Vector3(4, 5, 6), Quaternion.Identity, holder);
        Assert.Same(note, again);
        Assert.Equal(holder, again.Parent);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 5, 6), again.Transform.Position);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        // At 60 ticks a second this is 1.5 seconds, longer than the one-second tween started
        // before the give, so a tween still running would have moved the copy to x = 50.
        for (int i = 0; i < 90; i++) host.Step();
        // The old tween was ended when the copy went back.
        Assert.Equal(new Vector3(4, 5, 6), again.Transform.Position);
        var c = again.GetComponent<Counter>()!;
        // Two switch-ons for two takes, but one create and one first frame, because the second
        // take reuses the same object.
        Assert.Equal((1, 2, 1, 1), (c.Creates, c.SwitchOns, c.SwitchOffs, c.FirstFrames));
        Assert.True(c.Frames > 80);
    }

    [Fact]
    public void Anything_the_pool_did_not_make_is_destroyed_and_a_copy_destroyed_elsewhere_is_never_handed_out()
    {
        var (host, template, _) = Fixture();
        var pool = ObjectPool.Of(host.World);
        var stranger = host.World.CreateObject("Stranger");
        pool.Give(stranger);
        Assert.False(stranger.IsAlive);

        var a = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        pool.Give(a);
        // Destroyed while it waits in the pool, so the next Take has to pass it over and make a
        // new copy.
        host.World.Destroy(a);
        host.Step();
        var b = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.True(b.IsAlive && b.ActiveInHierarchy);
    }

    [Fact]
    public void A_delayed_give_back_waits_its_time_and_a_new_scene_empties_the_pool()
    {
        var (host, template, _) = Fixture();
        var pool = ObjectPool.Of(host.World);
        var a = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        pool.Give(a, 0.5f);
        // Half a second is 30 ticks: after 29 the copy is still out, and the next step puts it
        // back.
        for (int i = 0; i < 29; i++) host.Step();
        Assert.True(a.ActiveInHierarchy);
        host.Step();
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal(1, pool.Waiting(template));

        // The load destroys the waiting copy, but the template still serves: the take below makes
        // a new copy from it.
        host.Load(w => w.CreateObject("Elsewhere"));
        host.Step();
        Assert.False(a.IsAlive);
        var b = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.True(b.IsAlive);
    }

    [Fact]
    public void A_cycle_of_takes_delayed_gives_back_destructions_and_sounds_allocates_nothing()
    {
        var (host, template, holder) = Fixture();
        var world = host.World;
        var pool = ObjectPool.Of(world);
        var clip = ClipSynth.Loop("click", new[] { 880f }, 0.05f);
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        AudioSystem.Of(world).Silent!.Capacity = 64;
        var tossed = new List<SceneObject>();

        // Each round takes 12 copies and gives them back after 0.2 seconds, about 12 ticks. The 20
        // steps at the end outlast that, so all are waiting again before the next round and the
        // pool never needs a thirteenth.
        void Round(int r)
        {
            for (int i = 0; i < 12; i++)
            {
                var note = pool.Take(template, new Vector3(i, 0, r), Quaternion.Identity, holder);
                note.Transform.JumpTo(new Vector3(i, 1, r), 1f, 1, 0.1f).ReuseWhenDone();
                pool.Give(note, 0.2f);
            }
            source.Play();
            source.PlayOneShot(clip);
            for (int i = 0; i < 20; i++) host.Step();
        }

        // The first 80 rounds let the pool and the lists grow to their working size; only the 120
        // after them are measured.
        for (int r = 0; r < 80; r++) Round(r);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 80; r < 200; r++) Round(r);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(12, pool.Copies);
        Assert.Equal(12, pool.Waiting(template));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Copies_filled_ahead_are_made_and_put_back_as_taken_ones_and_serve_that_many_takes_without_making_one()
    {
        var (host, template, holder) = Fixture();
        var world = host.World;
        var pool = ObjectPool.Of(world);
        pool.Fill(template, 5);
        Assert.Equal((5, 5), (pool.Copies, pool.Waiting(template)));
        // Ten copies will hang under the holder at once, twice as many as in the first round, so
        // room for them is made before measuring.
        holder.ReserveChildren(10);
        var taken = new List<SceneObject>(11);
        // One round of the five lets the world's own lists reach their size.
        for (int i = 0; i < 5; i++) taken.Add(pool.Take(template, new Vector3(i, 0, 0), Quaternion.Identity, holder));
        host.Step();
        foreach (var copy in taken) pool.Give(copy);
        taken.Clear();
        host.Step();
        // Fill makes this many more, whatever is already waiting: 5 waiting and 5 new give 10, not
        // a top-up to 5.
        pool.Fill(template, 5);
        Assert.Equal((10, 10), (pool.Copies, pool.Waiting(template)));

        // Ten out at once, five of them never out before, and all back again.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) taken.Add(pool.Take(template, new Vector3(i, 0, 0), Quaternion.Identity, holder));
        host.Step();
        foreach (var copy in taken) pool.Give(copy);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal((10, 10), (pool.Copies, pool.Waiting(template)));
        taken.Clear();
        for (int i = 0; i < 10; i++) taken.Add(pool.Take(template, new Vector3(i, 0, 0), Quaternion.Identity, holder));
        host.Step();
        foreach (var copy in taken)
        {
            var c = copy.GetComponent<Counter>()!;
            Assert.True(copy.ActiveInHierarchy);
            Assert.Equal(new Vector3(2f), copy.Transform.LocalScale);
            // The one child is the template's Band; reuse neither loses nor doubles it.
            Assert.Single(copy.Children);
            // Made once and switched on as a taken copy is; its first frame comes once it is out.
            Assert.Equal((1, 1), (c.Creates, c.FirstFrames));
        }
        // One more than was filled is made then; filling none changes nothing.
        taken.Add(pool.Take(template, Vector3.Zero, Quaternion.Identity, holder));
        Assert.Equal(11, pool.Copies);
        pool.Fill(template, 0);
        Assert.Equal(11, pool.Copies);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Putting_back_more_copies_at_once_than_ever_before_grows_neither_the_shelf_nor_the_waiting_stack()
    {
        var (host, template, holder) = Fixture();
        var pool = ObjectPool.Of(host.World);
        // A pile of 300 notes collected at once: every copy goes back in one tick, none having been back before.
        var notes = new List<SceneObject>(300);
        for (int i = 0; i < 300; i++) notes.Add(pool.Take(template, new Vector3(i, 0, 0), Quaternion.Identity, holder));
        host.Step();
        // The result is not used: asking here keeps whatever the first lookup may cost out of the
        // measured part.
        MotionSystem.Of(host.World);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // None of these copies has been back before, so the room for all 300 must exist before
        // this loop; a list that grew on Give would show up in the byte count.
        foreach (var copy in notes) pool.Give(copy);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(300, pool.Waiting(template));
        Assert.All(notes, c => Assert.False(c.ActiveInHierarchy));
    }
}
