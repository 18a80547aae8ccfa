using Engine.Device;

namespace Engine.Services.Ads;

/// <summary>
/// The world's local ad networks and what they share: the settings, the one full-screen overlay, the banner
/// strip, and the queue of answers still to come. Answers run in the input phase of the tick they are due
/// in, on the main thread, so ad events reach the game the way device events do. Loads are answered after
/// <see cref="AdStandInSettings.LoadDelaySeconds"/> of game time; the answers of a show come inside the
/// call that caused them or on the next tick (<see cref="AdStandInSettings.ReportInsideShow"/>).
/// Nothing here reads the wall clock: every delay is counted in the world's ticks.
/// </summary>
public sealed class AdStandIns : ITickSystem
{
    private readonly struct Pending(long due, long order, Action action)
    {
        public readonly long Due = due;
        public readonly long Order = order;
        public readonly Action Action = action;
    }

    private readonly List<Pending> pending = new();
    private long order;
    private LocalPrimaryAdNetwork? primary;
    private LocalSecondaryAdNetwork? secondary;

    private AdStandIns(World world)
    {
        World = world;
        Overlay = new AdOverlay(this);
        world.AddSystem(TickPhase.Input, this);
    }

    /// <summary>The world's stand-ins (made on first use).</summary>
    public static AdStandIns Of(World world) => world.GetOrAddService(w => new AdStandIns(w));

    /// <summary>The primary network the game should use: a service a host or test set, else the local stand-in.</summary>
    public static IPrimaryAdNetwork PrimaryOf(World world) =>
        world.GetService<IPrimaryAdNetwork>() ?? world.GetOrAddService<IPrimaryAdNetwork>(w => Of(w).Primary);

    /// <summary>The second network the game should use: a service a host or test set, else the local stand-in.</summary>
    public static ISecondaryAdNetwork SecondaryOf(World world) =>
        world.GetService<ISecondaryAdNetwork>() ?? world.GetOrAddService<ISecondaryAdNetwork>(w => Of(w).Secondary);

    public World World { get; }
    public AdStandInSettings Settings { get; set; } = new();
    public AdOverlay Overlay { get; }
    public LocalPrimaryAdNetwork Primary => primary ??= new LocalPrimaryAdNetwork(this);
    public LocalSecondaryAdNetwork Secondary => secondary ??= new LocalSecondaryAdNetwork(this);

    /// <summary>Answers still to come.</summary>
    public int PendingCount => pending.Count;

    /// <summary>The banner the window shows at its edge: the newest one that is loaded, shown and not destroyed.</summary>
    public LocalBannerView? VisibleBanner => primary?.VisibleBanner;

    internal Log Log => World.Log;

    /// <summary>Runs <paramref name="action"/> on the first tick at least <paramref name="seconds"/> from now (never in this one).</summary>
    public void Later(double seconds, Action action)
    {
        long due = World.Tick + World.TicksFor(seconds);
        var p = new Pending(due, order++, action);
        int i = pending.Count;
        while (i > 0 && pending[i - 1].Due > due) i--;
        pending.Insert(i, p);
    }

    /// <summary>The answer to a show or a click: at once, or on the next tick, as the settings say.</summary>
    public void Report(Action action)
    {
        if (Settings.ReportInsideShow) Run(action);
        else Later(0, action);
    }

    /// <summary>Whether a load gets an ad: never offline; else by the fill rate (the shared dice are rolled only for a share strictly between 0 and 1).</summary>
    public bool Fills(out AdError? error)
    {
        error = null;
        if (!DeviceInfo.Of(World).InternetReachable)
        {
            error = new AdError(AdError.NetworkError, "Network error: there is no internet connection.");
            return false;
        }
        double rate = Settings.FillRate;
        bool fills = rate >= 1 || (rate > 0 && World.Random.NextDouble() < rate);
        if (!fills) error = new AdError(AdError.NoFill, "No fill: the stand-in network had no ad to give.");
        return fills;
    }

    void ITickSystem.Tick(World world)
    {
        while (pending.Count > 0 && pending[0].Due <= world.Tick)
        {
            var next = pending[0];
            pending.RemoveAt(0);
            Run(next.Action);
        }
    }

    internal void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { World.ReportException(e, null, "ad event"); }
    }
}
