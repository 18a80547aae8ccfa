using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Motion;

namespace Engine.Tests.Scene;

/// <summary>Copies put back and taken again: they come back as their template made them, and a cycle allocates nothing.</summary>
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
        for (int i = 0; i < 90; i++) host.Step();
        // The old tween was ended when the copy went back.
        Assert.Equal(new Vector3(4, 5, 6), again.Transform.Position);
        var c = again.GetComponent<Counter>()!;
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
        for (int i = 0; i < 29; i++) host.Step();
        Assert.True(a.ActiveInHierarchy);
        host.Step();
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal(1, pool.Waiting(template));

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

        for (int r = 0; r < 80; r++) Round(r);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 80; r < 200; r++) Round(r);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(12, pool.Copies);
        Assert.Equal(12, pool.Waiting(template));
        Assert.Equal(0, world.ExceptionCount);
    }
}
