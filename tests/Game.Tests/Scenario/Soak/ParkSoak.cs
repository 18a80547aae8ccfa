using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Xunit.Abstractions;

namespace Game.Tests.Scenario.Soak;

/// <summary>
/// Something the soak's player does in the park: it says whether it has something to do now, and does it
/// through the scripted player (walking, standing, driving, clicking), never by calling game code.
/// </summary>
public interface ISoakActivity
{
    string Name { get; }
    /// <summary>True when there is something for this activity to do right now.</summary>
    bool Wants(ParkSoak soak);
    /// <summary>Does it; every wait is bounded.</summary>
    void Play(ParkSoak soak);
}

/// <summary>
/// A rule of the park that holds throughout a played session. <see cref="EveryTick"/> is for bookkeeping
/// that must see every change (keep it cheap); <see cref="EverySecond"/> asserts; <see cref="AtEnd"/> runs
/// once after the session.
/// </summary>
public interface ISoakCheck
{
    string Name { get; }
    void EveryTick(ParkSoak soak) { }
    void EverySecond(ParkSoak soak);
    void AtEnd(ParkSoak soak) { }
}

/// <summary>What a session did, printed at its end. Features add their own counts to <see cref="More"/>.</summary>
public sealed class SoakFigures
{
    public int Trips, FlightTrips, Dropped, Admitted, Left, PadsOpened, Restored;
    public long CashEarned, CashSpent;
    public double LongestStaySeconds;
    public readonly List<string> PadsOpenedInOrder = new();
    public readonly SortedDictionary<string, int> Plays = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, long> More = new(StringComparer.Ordinal);

    public override string ToString()
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"trips {Trips} (flights {FlightTrips}); visitors dropped {Dropped}, restored {Restored}, admitted {Admitted}, left {Left}; ");
        s.Append(CultureInfo.InvariantCulture, $"pads opened {PadsOpened}; cash earned {CashEarned}, spent {CashSpent}; longest stay {LongestStaySeconds:0} s");
        foreach (var (k, v) in More) s.Append(CultureInfo.InvariantCulture, $"; {k} {v}");
        if (PadsOpenedInOrder.Count > 0) s.Append("\npads: ").Append(string.Join(", ", PadsOpenedInOrder));
        if (Plays.Count > 0) s.Append("\nplayed: ").Append(string.Join(", ", Plays.Select(p => $"{p.Key} {p.Value}")));
        return s.ToString();
    }
}

/// <summary>
/// A played session on the real park: a scripted player picks, again and again, the first activity of
/// <see cref="Activities"/> that has something to do (so their order is their priority), while every check
/// of <see cref="Checks"/> watches the park. A feature joins the soak by adding its activity (where it
/// belongs in the order) and its checks, for example
/// <c>soak.Activities.Insert(soak.IndexOf&lt;ServeRides&gt;(), new RestockStalls())</c>.
/// </summary>
public sealed class ParkSoak
{
    private readonly ITestOutputHelper? output;

    public ParkSoak(HeadlessHost host, ITestOutputHelper? output = null)
    {
        Host = host;
        this.output = output;
        Player = new ScriptedPlayer(host);
    }

    /// <summary>The usual session: every activity and check the park has so far.</summary>
    public static ParkSoak Standard(HeadlessHost host, ITestOutputHelper? output = null)
    {
        var soak = new ParkSoak(host, output);
        soak.Activities.AddRange([new AnswerTouristPanel(), new OpenPads(), new HireVip(), new HireCollector(), new CollectPiles(), new CollectArtist(), new RestockStalls(), new HireStallAssistants(), new ServeGate(), new ServeStalls(), new ServeRides(), new DriveTrip(), new CollectPiles { MinValue = 1 }, new WalkUnderTheArch()]);
        soak.Checks.AddRange([new NoErrors(), new EveryVisitorInOnePlace(), new QueuesHaveBooths(), new HeadCounts(), new WalletLedger(), new StayBound(), new ParkReads(), new StallsBooked(), new HelperBooks()]);
        soak.Activities.Insert(0, new AnswerReviewPrompt());
        soak.Activities.InsertRange(soak.IndexOf<OpenPads>(), [new ToggleSettings(), new ChooseACharacter(), new TryACharacter()]);
        soak.Checks.Add(new OneCharacterShown());
        soak.Checks.Add(new PooledCopies());
        PowerUpSoak.Join(soak);
        TownTrips.Join(soak);
        SolidSoak.Join(soak);
        soak.Activities.InsertRange(soak.IndexOf<AnswerTouristPanel>() + 1, [new CloseHireScreen(), new ServeOverdue()]);
        return soak;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScriptedPlayer Player { get; }
    public SoakFigures Figures { get; } = new();
    public List<ISoakActivity> Activities { get; } = new();
    public List<ISoakCheck> Checks { get; } = new();

    public GameplayScript_Handler Hub => GameplayScript_Handler.gsh ?? throw new InvalidOperationException("no hub");
    public ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh ?? throw new InvalidOperationException("no park manager");
    public int Cash => StoreScriptHandler.storeScript!.getTotalEarnedCash();

    public T Activity<T>() where T : ISoakActivity => Activities.OfType<T>().First();
    public T Check<T>() where T : ISoakCheck => Checks.OfType<T>().First();
    public int IndexOf<T>() where T : ISoakActivity => Activities.FindIndex(a => a is T);

    /// <summary>Plays <paramref name="minutes"/> of game time, then runs the end checks and prints the figures.</summary>
    public void Run(double minutes)
    {
        Player.EveryTick = () => { foreach (var c in Checks) c.EveryTick(this); };
        Player.EverySecond = () => { foreach (var c in Checks) c.EverySecond(this); };
        double end = World.Time + minutes * 60;
        while (World.Time < end)
        {
            ISoakActivity? next = null;
            foreach (var a in Activities)
                if (a.Wants(this)) { next = a; break; }
            if (next is null)
            {
                Player.Wait(1);
                continue;
            }
            Figures.Plays[next.Name] = Figures.Plays.GetValueOrDefault(next.Name) + 1;
            next.Play(this);
        }
        foreach (var c in Checks) c.AtEnd(this);
        Report();
    }

    /// <summary>Prints the figures into the test's output.</summary>
    public void Report() => output?.WriteLine($"Played park, {World.Time / 60:0.0} game minutes: {Figures}");
}
