/*
 * Checks that the static manager references and the ride-unlock signal belong to one world at a
 * time, although callers read them without naming a world. The tests load hosts through Park, step
 * one of them, and expect the statics to answer for the world stepped last on that thread. Further
 * tests cover a duplicate hub, a destroyed manager and four threads running worlds at once.
 */
using Engine.Hosting;

namespace Game.Tests.Common;

/// <summary>Each world has its own managers and its own ride-unlock signal, whichever thread runs it.</summary>
public class ManagersPerWorldTests
{
    /// <summary>
    /// The step after Load gives the new managers a first tick, so callers get a host whose statics
    /// are already filled.
    /// </summary>
    private static HeadlessHost Park(out HubFixture scene)
    {
        var host = new HeadlessHost(seed: 7);
        scene = new HubFixture();
        host.Load(scene.Build);
        host.Step();
        return host;
    }

    [Fact]
    public void Two_hosts_in_one_thread_each_see_their_own_managers()
    {
        using var a = Park(out var sceneA);
        using var b = Park(out var sceneB);

        a.Step();
        Assert.Same(sceneA.Hub, GameplayScript_Handler.gsh);
        Assert.Same(a.World, ParkManagerScript_Handler.pmsh!.World);
        Assert.Same(a.World, StoreScriptHandler.storeScript!.World);
        Assert.Same(a.World, SoundManager._SoundManager!.World);
        Assert.Same(a.World, AdsManager.Instance!.World);

        b.Step();
        Assert.Same(sceneB.Hub, GameplayScript_Handler.gsh);
        Assert.Same(b.World, ParkManagerScript_Handler.pmsh!.World);
        Assert.Same(b.World, StoreScriptHandler.storeScript!.World);
        Assert.Same(b.World, SoundManager._SoundManager!.World);
        Assert.Same(b.World, AdsManager.Instance!.World);

        // Both hubs stayed: a second world's manager is no second copy of the first's.
        Assert.True(sceneA.Hub.IsAlive);
        Assert.True(sceneB.Hub.IsAlive);
    }

    [Fact]
    public void A_second_copy_in_the_same_world_destroys_itself_and_the_first_keeps_serving()
    {
        using var host = Park(out var scene);
        // The newcomer is the one that goes: the hub registered first stays registered, and the
        // duplicate is dead after the next step.
        var second = host.World.CreateObject("Second hub").AddComponent<GameplayScript_Handler>();
        host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(scene.Hub, GameplayScript_Handler.gsh);

        // Once the first goes, the world has no hub until a new one is created.
        host.World.Destroy(scene.Hub.Object);
        host.Step();
        Assert.Null(GameplayScript_Handler.gsh);
        var third = host.World.CreateObject("Third hub").AddComponent<GameplayScript_Handler>();
        Assert.Same(third, GameplayScript_Handler.gsh);
    }

    [Fact]
    public void A_pad_opening_in_one_world_is_never_heard_in_another()
    {
        using var a = Park(out _);
        using var b = Park(out _);
        // The counter is saved per host, so it shows which park manager handled a signal: raising
        // it for b must add 1 there and 0 in a.
        int heardInA = ParkCounter(a), heardInB = ParkCounter(b);

        RideUnlocks.Of(b.World).Raise();
        Assert.Equal(heardInA, ParkCounter(a));
        Assert.Equal(heardInB + 1, ParkCounter(b));

        // A world whose park manager went listens no more.
        a.World.Destroy(ParkManagerOf(a).Object);
        a.Step();
        Assert.False(RideUnlocks.Of(a.World).HasHandlers);
        Assert.True(RideUnlocks.Of(b.World).HasHandlers);
    }

    [Fact]
    public void Worlds_stepped_side_by_side_on_their_own_threads_keep_their_own_managers()
    {
        // Failures are collected instead of asserted, because an exception on a plain thread ends
        // the process rather than failing the test.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            using var host = Park(out var scene);
            for (int t = 0; t < 120; t++)
            {
                host.Step();
                if (!ReferenceEquals(GameplayScript_Handler.gsh, scene.Hub)) failures.Add($"world {i}, tick {t}: another hub");
                if (ParkManagerScript_Handler.pmsh?.World != host.World) failures.Add($"world {i}, tick {t}: another park manager");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(failures);
    }

    private static ParkManagerScript_Handler ParkManagerOf(HeadlessHost host)
    {
        // The property pmsh takes no host, so this read must come first: the caller relies on it
        // to select the right world after b was loaded last.
        _ = host.World;
        return ParkManagerScript_Handler.pmsh!;
    }

    private static int ParkCounter(HeadlessHost host) => host.Prefs.GetInt(GameConstants.UnlockedRides);
}
