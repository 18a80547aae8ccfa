using Engine;

namespace Game;

/// <summary>What the analytics SDK reports about its dependencies on the device.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>The analytics SDK's default app object.</summary>
public sealed class AnalyticsApp
{
    public string Name { get; init; } = "default";
}

/// <summary>
/// The analytics SDK's local stand-in: a dependency check that completes on a worker thread, the default
/// app object and the crash reporter. Tests replace <see cref="CheckAndFixDependenciesAsync"/> to fail or cancel.
/// </summary>
public sealed class AnalyticsPlatform
{
    public AnalyticsPlatform(CrashReporter crashes) => Crashlytics = crashes;

    public AnalyticsApp DefaultInstance { get; } = new();
    public CrashReporter Crashlytics { get; }

    public Func<Task<DependencyStatus>> CheckAndFixDependenciesAsync = () => Task.Run(() => DependencyStatus.Available);

    public static AnalyticsPlatform Of(World world) => world.GetOrAddService(w => new AnalyticsPlatform(CrashReporter.Of(w)));
}

/// <summary>
/// Starts the analytics SDK before its object's first frame. The check's continuation runs on a worker
/// thread and only records two facts: the SDK's default app object and fatal reporting of uncaught
/// exceptions. It hands nothing back to game code; a cancelled or failed check is logged by a routine on
/// the main thread (the log is not thread-safe) once the check is over.
/// </summary>
public sealed class AnalyticsManager : Component
{
    private volatile AnalyticsApp? appObject;

    /// <summary>The SDK's default app object once its dependencies are available; null before.</summary>
    public AnalyticsApp? app => appObject;

    /// <summary>The start-up's continuation (for tests and the shutdown path to wait on).</summary>
    public Task? StartupTask { get; private set; }

    protected override void OnFirstFrame() => InitializeAnalytics();

    /// <summary>Asks the SDK to check its dependencies and attaches the continuation.</summary>
    public void InitializeAnalytics()
    {
        var sdk = AnalyticsPlatform.Of(World);
        Task<DependencyStatus> check;
        try { check = sdk.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        StartupTask = check.ContinueWith(t =>
        {
            if (t.IsCanceled || t.IsFaulted) return;
            if (t.Result == DependencyStatus.Available)
            {
                appObject = sdk.DefaultInstance;
                sdk.Crashlytics.ReportUncaughtExceptionsAsFatal = true;
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        StartRoutine(LogOutcome(check));
    }

    private IEnumerator<WaitFor> LogOutcome(Task<DependencyStatus> check)
    {
        yield return WaitFor.Completion(check);
        if (check.IsCanceled) Log.Warning("Analytics start-up was cancelled");
        else if (check.IsFaulted) Log.Error("Analytics start-up met an error: " + (check.Exception?.GetBaseException().Message ?? "unknown"));
    }
}
