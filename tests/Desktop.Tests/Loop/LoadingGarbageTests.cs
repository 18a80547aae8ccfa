using Desktop.Loop;
using Engine.Hosting;

namespace Desktop.Tests.Loop;

public class LoadingGarbageTests
{
    /// <summary>
    /// The collection after loading comes once, after the park's first frames and not in the start-up scene
    /// before it, nor when the park is loaded again; the garbage the park's build dropped is gone after it.
    /// </summary>
    [Fact]
    public void One_collection_follows_the_parks_first_frames_and_returns_what_its_build_dropped()
    {
        WeakReference dropped = null!;
        var host = new HeadlessHost();
        host.Register(0, "startup", w => w.CreateObject("loading"));
        host.Register(1, "park", w =>
        {
            w.CreateObject("ground");
            dropped = Build();
        });
        var garbage = new LoadingGarbage(sceneIndex: 1);
        var collectedAt = new List<int>();
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                host.Step();
                if (garbage.Drawn(host.World)) collectedAt.Add(frame);
            }
        }
        host.LoadScene(0);
        Frames(20);
        Assert.Empty(collectedAt);
        host.LoadScene(1);
        Frames(LoadingGarbage.FramesAfterFirst);
        Assert.Empty(collectedAt);
        Frames(1);
        Assert.Equal([20 + LoadingGarbage.FramesAfterFirst], collectedAt);
        Assert.True(garbage.Done);
        Assert.False(dropped.IsAlive);

        // Back to the start-up scene and into the park again: no second collection.
        host.LoadScene(0);
        Frames(5);
        host.LoadScene(1);
        Frames(3 * LoadingGarbage.FramesAfterFirst);
        Assert.Single(collectedAt);
    }

    /// <summary>
    /// What the park's build keeps (made just before, young) is in the oldest generation after the collection:
    /// a young collection in play then leaves it alone instead of going through the whole park again.
    /// </summary>
    [Fact]
    public void What_the_park_keeps_is_in_the_oldest_generation_after_the_collection()
    {
        object kept = null!;
        var host = new HeadlessHost();
        host.Register(0, "park", w =>
        {
            w.CreateObject("ground");
            kept = new int[64];
        });
        var garbage = new LoadingGarbage(sceneIndex: 0);
        host.LoadScene(0);
        for (int i = 0; i <= LoadingGarbage.FramesAfterFirst; i++)
        {
            host.Step();
            garbage.Drawn(host.World);
        }
        Assert.True(garbage.Done);
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(kept));
    }

    /// <summary>What a stage builds and drops: a large table, in its own frame so nothing on the stack holds it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Build() => new(new byte[1 << 20]);
}
