/*
 * Runs two hosts side by side on one thread, then one host across two threads, to check which
 * world World.Current names after each kind of call. Hosts are used in turn so that the current
 * world has to change between calls.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Hosting;

/// <summary>A host's entry points make its world the calling thread's current one, whichever host ran last.</summary>
public class HeadlessHostTests
{
    private sealed class Seen : Component
    {
        public World? CurrentAtClick;
        public void Clicked() => CurrentAtClick = World.Current;
    }

    [Fact]
    public void Reading_stepping_loading_and_clicking_each_make_the_hosts_world_current()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // Arguments are evaluated left to right, so b's world is read before World.Current is.
        Assert.Same(b.World, World.Current);

        a.Step();
        Assert.Same(a.World, World.Current);

        b.Load(w => w.CreateObject("Empty"));
        Assert.Same(b.World, World.Current);

        a.RunUntil(() => true);
        Assert.Same(a.World, World.Current);

        UIButton button = null!;
        Seen seen = null!;
        b.Load(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UICanvas>();
            var o = w.CreateObject("Button", canvas);
            button = o.AddComponent<UIButton>();
            seen = o.AddComponent<Seen>();
            button.Place(UIAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
            button.OnClick.Bind(seen.Clicked);
        });
        b.Step();
        // Leaves a's world current, so the click on b has to switch back before the handler runs.
        // The handler records the world it sees at that moment.
        a.Step();
        Assert.True(b.Click(button));
        Assert.Same(b.World, seen.CurrentAtClick);
    }

    [Fact]
    public void A_world_read_on_another_thread_is_current_there_too()
    {
        using var host = new HeadlessHost();
        World? seenThere = null;
        var t = new Thread(() =>
        {
            _ = host.World;
            seenThere = World.Current;
        });
        t.Start();
        // Join makes sure the other thread has written its result before it is compared here, on
        // the test's own thread.
        t.Join();
        Assert.Same(host.World, seenThere);
    }
}
