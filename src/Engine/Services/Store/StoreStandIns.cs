using Engine.Device;

namespace Engine.Services.Store;

/// <summary>
/// The world's local store: an update check that answers "no update" unless the settings say otherwise, and
/// a review service whose prompt is an in-game dialog (<see cref="Dialog"/>) answering success or failure.
/// Answers come after <see cref="StoreStandInSettings.DelaySeconds"/> of game time, in the input phase of
/// the tick they are due in, like the ad stand-ins; nothing here reads the wall clock.
/// </summary>
public sealed class StoreStandIns : ITickSystem, IAppUpdateService, IReviewService
{
    private readonly struct Pending(long due, long order, Action action)
    {
        public readonly long Due = due;
        public readonly long Order = order;
        public readonly Action Action = action;
    }

    private readonly List<Pending> pending = new();
    private long order;
    private StoreRequest<bool>? launch;

    private StoreStandIns(World world)
    {
        World = world;
        Dialog = new ReviewDialog(this);
        world.AddSystem(TickPhase.Input, this);
    }

    /// <summary>The world's stand-ins (made on first use).</summary>
    public static StoreStandIns Of(World world) => world.GetOrAddService(w => new StoreStandIns(w));

    /// <summary>The update service the game should use: one a host or test set, else the local stand-in.</summary>
    public static IAppUpdateService UpdatesOf(World world) => world.GetService<IAppUpdateService>() ?? Of(world);

    /// <summary>The review service the game should use: one a host or test set, else the local stand-in.</summary>
    public static IReviewService ReviewsOf(World world) => world.GetService<IReviewService>() ?? Of(world);

    public World World { get; }
    public StoreStandInSettings Settings { get; set; } = new();
    public ReviewDialog Dialog { get; }

    /// <summary>How many update checks, immediate updates, review preparations and launches were asked for.</summary>
    public int UpdateChecks { get; private set; }
    public int UpdatesStarted { get; private set; }
    public int Preparations { get; private set; }
    public int Launches { get; private set; }

    private void Later(Action action)
    {
        long due = World.Tick + Math.Max(1, World.TicksFor(Settings.DelaySeconds));
        var p = new Pending(due, order++, action);
        int i = pending.Count;
        while (i > 0 && pending[i - 1].Due > due) i--;
        pending.Insert(i, p);
    }

    public StoreRequest<AppUpdateInfo> GetAppUpdateInfo()
    {
        UpdateChecks++;
        var request = new StoreRequest<AppUpdateInfo>();
        Later(() =>
        {
            if (!DeviceInfo.Of(World).InternetReachable) request.Fail("the store cannot be reached");
            else if (Settings.Update == UpdateAnswer.Fail) request.Fail("the store's update check failed");
            else request.Succeed(new AppUpdateInfo(Settings.Update == UpdateAnswer.Available, Settings.Update == UpdateAnswer.Available ? 9999 : 0));
        });
        return request;
    }

    public StoreRequest<bool> StartImmediateUpdate(AppUpdateInfo info, bool allowAssetPackDeletion)
    {
        UpdatesStarted++;
        World.Log.Info($"Store stand-in: immediate update to version code {info.AvailableVersionCode} asked for");
        var request = new StoreRequest<bool>();
        Later(() => request.Fail("the stand-in store has no update to install"));
        return request;
    }

    public StoreRequest<ReviewInfo> RequestReviewFlow()
    {
        Preparations++;
        var request = new StoreRequest<ReviewInfo>();
        Later(() =>
        {
            if (Settings.PrepareFails) request.Fail("the store refused to prepare a review");
            else if (!DeviceInfo.Of(World).InternetReachable) request.Fail("the store cannot be reached");
            else request.Succeed(new ReviewInfo());
        });
        return request;
    }

    public StoreRequest<bool> LaunchReviewFlow(ReviewInfo info)
    {
        Launches++;
        var request = new StoreRequest<bool>();
        if (info.Used)
        {
            Later(() => request.Fail("this review information was used already"));
            return request;
        }
        info.Used = true;
        switch (Settings.Review)
        {
            case ReviewAnswer.Success: Later(() => request.Succeed(true)); break;
            case ReviewAnswer.Failure: Later(() => request.Succeed(false)); break;
            case ReviewAnswer.Error: Later(() => request.Fail("the review prompt could not be shown")); break;
            default:
                if (!Dialog.Open())
                {
                    Later(() => request.Fail("a review prompt is already showing"));
                    break;
                }
                launch = request;
                break;
        }
        return request;
    }

    /// <summary>The dialog was answered: the launch that opened it ends with the player's choice.</summary>
    internal void Answered(bool rated)
    {
        var request = launch;
        launch = null;
        request?.Succeed(rated);
    }

    void ITickSystem.Tick(World world)
    {
        while (pending.Count > 0 && pending[0].Due <= world.Tick)
        {
            var next = pending[0];
            pending.RemoveAt(0);
            try { next.Action(); }
            catch (Exception e) { World.ReportException(e, null, "store answer"); }
        }
    }
}
