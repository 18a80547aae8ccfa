/*
 * Checks how analytics events travel from AdsManager.CustomAnalytics to the sink, how
 * AnalyticsManager starts up, and what CrashReporter writes. Services are looked up per world, so
 * a test sets its sink, data directory or dependency check on World before the code that uses it
 * runs. Tests that write files share the dataDir field, a path of their own under the temp folder
 * that Dispose removes.
 */
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Game.Tests.Services;

public class AnalyticsTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID keeps their files apart. The folder
    /// is only named here, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "parktown-tests-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        base.Dispose();
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        /// <summary>
        /// Counted before the throw, so a failed send still shows that the event arrived.
        /// </summary>
        public int Calls;
        public void Send(string name, IReadOnlyDictionary<string, string>? parameters = null)
        {
            Calls++;
            throw new IOException("disk full");
        }
    }

    [Fact]
    public void The_hub_sends_no_event_while_the_ad_service_is_absent()
    {
        var scene = new HubFixture { WithAds = false };
        Host.Load(scene.Build);
        Host.Step();
        Assert.Empty(Analytics.Events);

        // The same scene with the ad service does send Game_Start, which shows that the empty list
        // above comes from the missing service. It runs in a second host because events belong to
        // a world.
        var withAds = new HubFixture();
        using var host = new Engine.Hosting.HeadlessHost();
        host.Load(withAds.Build);
        host.Step();
        Assert.Equal([AnalyticsEvents.Game_Start], ((LocalAnalyticsSink)LocalAnalyticsSink.Of(host.World)).Events.Select(e => e.Name));
    }

    [Fact]
    public void A_throwing_sink_does_not_propagate()
    {
        var sink = new ThrowingSink();
        // The sink must be in place before the scene loads, because the hub sends an event in its
        // first frame. That one and "Anything" make the two calls expected below.
        World.SetService<IAnalyticsSink>(sink);
        var scene = new HubFixture();
        Host.Load(scene.Build);
        Host.Step();
        AdsManager.Instance!.CustomAnalytics("Anything");
        Assert.Equal(2, sink.Calls);
        Assert.Equal(0, World.ExceptionCount);
        Assert.True(scene.Hub.IsStarted); // the first frame went on past its event
        // The failure is swallowed without a trace: no exception counted and no log line.
        Assert.False(Host.LogSink.Contains("disk full"));
    }

    [Fact]
    public void Events_are_appended_as_json_lines_to_the_data_directory()
    {
        GameData.Of(World).Directory = dataDir;
        Host.Load(w => w.CreateObject("Ads").AddComponent<AdsManager>());
        // Sixty steps bring the world's clock to 1.0, the time the first event must carry.
        Host.Step(60);
        AdsManager.Instance!.CustomAnalytics("Passenger_Droped");
        AdsManager.Instance.CustomAnalytics("Name with \"quotes\"");

        // The file is read straight after the calls, with no further step, so each event has to be
        // written as it is sent.
        var lines = File.ReadAllLines(Path.Combine(dataDir, LocalAnalyticsSink.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Passenger_Droped", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(1.0, first.RootElement.GetProperty("time").GetDouble(), 3);
        using var second = JsonDocument.Parse(lines[1]);
        // Parsing gives the quotes back only if the sink escaped them when writing the line.
        Assert.Equal("Name with \"quotes\"", second.RootElement.GetProperty("name").GetString());
        Assert.Equal(2, Analytics.Events.Count);
    }

    [Fact]
    public void The_ad_service_survives_the_scene_load_and_a_second_copy_destroys_itself()
    {
        Host.Register(1, "park", w => w.CreateObject("Ads again").AddComponent<AdsManager>());
        Host.Load(w => w.CreateObject("Ads").AddComponent<AdsManager>());
        var ads = AdsManager.Instance;
        World.LoadSceneAsync(1);
        Host.Step(2);
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.Exists());
        Assert.Null(World.Find("Ads again"));
    }

    /// <summary>
    /// Starts an AnalyticsManager and waits for its start-up to end. A given check has to replace
    /// the platform's before the load, since the start-up calls it. The wait blocks the thread that
    /// steps the world, so the task must be able to finish without another step, or it fails after
    /// ten seconds.
    /// </summary>
    private AnalyticsManager StartAnalytics(Func<Task<DependencyStatus>>? check = null)
    {
        if (check is not null) AnalyticsPlatform.Of(World).CheckAndFixDependenciesAsync = check;
        AnalyticsManager manager = null!;
        Host.Load(w => manager = w.CreateObject("Analytics").AddComponent<AnalyticsManager>());
        Host.Step();
        Assert.True(manager.StartupTask!.Wait(TimeSpan.FromSeconds(10)));
        Host.Step();
        return manager;
    }

    [Fact]
    public void The_start_up_records_the_app_and_fatal_crash_reports_off_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts equal to the main thread's ID, so the last assertion also fails if the check was
        // never called.
        int checkThread = mainThread;
        var manager = StartAnalytics(() => Task.Run(() =>
        {
            checkThread = Environment.CurrentManagedThreadId;
            return DependencyStatus.Available;
        }));
        Assert.Same(AnalyticsPlatform.Of(World).DefaultInstance, manager.app);
        Assert.True(CrashReporter.Of(World).ReportUncaughtExceptionsAsFatal);
        Assert.NotEqual(mainThread, checkThread);
    }

    /// <summary>
    /// The second value is a piece of text that must be logged exactly once; null means that
    /// nothing mentioning Analytics may be logged.
    /// </summary>
    public static TheoryData<string, string?> Outcomes => new()
    {
        { "unavailable", null },
        { "cancelled", "cancelled" },
        { "failed", "met an error: no services" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Other_outcomes_record_nothing_and_log_at_most_one_line(string outcome, string? logged)
    {
        // Each task is already complete when returned: one with a result other than Available, one
        // cancelled and one faulted.
        Func<Task<DependencyStatus>> check = outcome switch
        {
            "unavailable" => () => Task.FromResult(DependencyStatus.UnavailableMissing),
            "cancelled" => () => Task.FromCanceled<DependencyStatus>(new CancellationToken(true)),
            _ => () => Task.FromException<DependencyStatus>(new InvalidOperationException("no services")),
        };
        var manager = StartAnalytics(check);
        Host.Step(2);
        Assert.Null(manager.app);
        Assert.False(CrashReporter.Of(World).ReportUncaughtExceptionsAsFatal);
        if (logged is null) Assert.DoesNotContain(Host.LogEntries, e => e.Message.Contains("Analytics", StringComparison.Ordinal));
        else Assert.Equal(1, Host.LogSink.Count(logged));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_crash_reporter_appends_each_report_to_the_crash_log()
    {
        GameData.Of(World).Directory = dataDir;
        var reporter = CrashReporter.Of(World);
        // The flag is read at each Record: this report is marked ERROR, and the one after the flag
        // is set FATAL. Both must be in the file, so the second may not overwrite the first.
        reporter.Record(new InvalidOperationException("first"));
        reporter.ReportUncaughtExceptionsAsFatal = true;
        reporter.Record(new ArgumentException("second"));
        var text = File.ReadAllText(Path.Combine(dataDir, CrashReporter.FileName));
        Assert.Contains("ERROR System.InvalidOperationException: first", text);
        Assert.Contains("FATAL System.ArgumentException: second", text);
        Assert.Equal(2, reporter.RecordedCount);
    }
}
