using System.Diagnostics;
using Desktop.Bench;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// The real park scene made full (<see cref="FullPark"/>), headless: the loading ticks, the tick back to back,
/// the bytes allocated per tick in the steady state, and the process's peak memory. It also writes the full
/// park's save into a temporary folder, for a screenshot of the game with <c>--data-dir</c>. The frame and the
/// tick interleaved with drawing are measured by the game's <c>--bench-render</c>.
/// <c>dotnet run -c Release --project bench/Bench -- figures FullPark</c>
/// </summary>
public sealed class FullParkFigures : IFigures
{
    public string Name => "FullPark: the real park, everything open, 150 inside, 100 outside, 30 at the stops";

    public void Run(FigureReport report)
    {
        var keys = FullPark.SaveKeys();
        var host = new HeadlessHost(seed: 3);
        var world = host.World;
        // The load: the scene's build tick and the ticks after it, the slowest of them.
        foreach (var (k, v) in keys) world.Prefs.SetInt(k, v);
        Content.GameScenes.Register(world);
        world.LoadScene(Content.GameScenes.ParkIndex);
        double slowest = 0, first = 0;
        for (int i = 0; i < 120; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i == 0) first = ms;
            slowest = Math.Max(slowest, ms);
        }
        report.Note($"loading: first tick {first:F1} ms, slowest of the first 120 ticks {slowest:F1} ms (budget 100 ms)");
        foreach (var b in world.FindComponents<Game.TicketBooth>(includeInactive: true)) b.StartHired();
        // The stalls are kept stocked (the player below fills up a stall half sold), or their queues would fill
        // and the park would stand still.
        foreach (var stall in world.FindComponents<Game.WendingMachineTicketCollectorTrigger>(includeInactive: true)) stall.WriteStock(PilePlayer.StallStock);
        FullPark.AddInside(world);
        FullPark.AddOutside(world);
        for (int s = 0; s < 6; s++)
        {
            for (int i = 0; i < (int)(FullPark.SettleSeconds * 10); i++) world.Step();
            report.Note($"after {(s + 1) * FullPark.SettleSeconds / 6:0} s: " + FullPark.Describe(world));
        }

        var rounds = new List<double>();
        for (int r = 0; r < 5; r++)
        {
            var samples = new double[600];
            for (int i = 0; i < samples.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(samples);
            rounds.Add(samples[samples.Length / 2]);
        }
        rounds.Sort();
        report.Note($"tick back to back: median {rounds[rounds.Count / 2]:F3} ms, rounds {rounds[0]:F3}-{rounds[^1]:F3} ms");

        // Allocation: the park played as a player plays it (the richest pile collected every 15 s, so notes
        // go round pile, flight, carried stack and pool), warmed up for minutes, then a minute measured.
        var player = new PilePlayer(world);
        // Headless stand-ins the window does not have: the silent audio's list of plays (a short one, which
        // fills and then reuses its records) and the in-memory log's debug lines.
        Engine.Audio.AudioSystem.Of(world).Silent!.Capacity = 256;
        world.Log.Minimum = Engine.LogLevel.Info;
        for (int s = 0; s < 420; s++) { player.BetweenSeconds(); for (int i = 0; i < 60; i++) world.Step(); }
        long worst = 0, total = 0;
        const int Ticks = 3600;
        for (int i = 0; i < Ticks; i++)
        {
            if (i % 60 == 0) player.BetweenSeconds();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += b;
            worst = Math.Max(worst, b);
        }
        report.Note($"allocations per tick, full park steady state (played): {total / (double)Ticks:F1} B mean, {worst} B in the worst tick (budget 0)");

        // Where they come from: the next minute, every call of the tick measured.
        var probe = new Engine.AllocationProbe();
        world.Probe = probe;
        for (int i = 0; i < Ticks; i++)
        {
            if (i % 60 == 0) player.BetweenSeconds();
            probe.Begin();
            world.Step();
            probe.End("tick", "outside any call");
        }
        world.Probe = null;
        report.Note($"allocations by source over {Ticks} probed ticks: {probe.TotalBytes / (double)Ticks:F1} B per tick");
        foreach (var src in probe.Sources()) report.Note($"  {src.Bytes / (double)Ticks,8:F1} B/tick  {src}");

        // Never collected: the player stays away, every pile filled to the most notes it shows, so each further
        // payment's note lands and goes back to the pool. Warmed up for two minutes, then a minute measured.
        player.GoHome();
        var allPiles = world.FindComponents<Game.CashCollectorTrigger>();
        foreach (var pile in allPiles)
        {
            if (!pile.Object.ActiveInHierarchy || pile.gridObjectPrefab is not { IsAlive: true }) continue;
            var from = pile.Transform.Position + System.Numerics.Vector3.UnitY;
            while (pile.NotesShown < Game.CashCollectorTrigger.MaxShownObjects) pile.TakePayment(1, from, pile.gridObjectPrefab);
        }
        for (int i = 0; i < 120 * 60; i++) world.Step();
        var pool = Engine.ObjectPool.Of(world);
        int copiesBefore = pool.Copies;
        long payments = 0;
        foreach (var pile in allPiles) payments -= pile.cashCountInCollector;
        worst = 0; total = 0;
        for (int i = 0; i < Ticks; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += b;
            worst = Math.Max(worst, b);
        }
        int most = 0;
        foreach (var pile in allPiles) { payments += pile.cashCountInCollector; most = Math.Max(most, pile.NotesShown); }
        report.Note($"allocations per tick, never collected: {total / (double)Ticks:F1} B mean, {worst} B in the worst tick; cash paid into the piles in the minute {payments}, most notes shown by a pile {most} (cap {Game.CashCollectorTrigger.MaxShownObjects}), pool copies {copiesBefore} -> {pool.Copies}");
        report.Note($"peak memory (headless, no drawing): {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");

        var dir = Path.Combine(Path.GetTempPath(), "parktown-full-park");
        Directory.CreateDirectory(dir);
        report.Note($"full park save: {FullPark.WriteSave(dir)} (parktown --data-dir {dir} --screenshot shot.png)");
    }
}

/// <summary>The player of the allocation run: it fills up stalls half sold, and every 15 s it stands in the richest pile for 5 s, then goes back.</summary>
internal sealed class PilePlayer
{
    /// <summary>A full stall (its count texts are made once).</summary>
    public const int StallStock = 100;
    private readonly List<Game.CashCollectorTrigger> piles;
    private readonly List<Game.WendingMachineTicketCollectorTrigger> stalls;
    private readonly Engine.Transform? player;
    private readonly System.Numerics.Vector3 home;
    private int seconds;

    public PilePlayer(Engine.World world)
    {
        piles = world.FindComponents<Game.CashCollectorTrigger>();
        stalls = world.FindComponents<Game.WendingMachineTicketCollectorTrigger>(includeInactive: true);
        var rig = Game.GameplayScript_Handler.gsh?.player;
        player = rig?.Transform;
        home = player?.Position ?? default;
    }

    /// <summary>Back to where the player started, away from every pile.</summary>
    public void GoHome()
    {
        if (player is not null) player.Position = home;
    }

    public void BetweenSeconds()
    {
        foreach (var stall in stalls)
            if (stall.stallObjectsToSale_Count < StallStock / 2) stall.WriteStock(StallStock);
        if (player is null) return;
        int phase = seconds++ % 15;
        if (phase == 5) { player.Position = home; return; }
        if (phase != 0) return;
        Game.CashCollectorTrigger? richest = null;
        foreach (var p in piles)
            if (p.Object.ActiveInHierarchy && p.cashCountInCollector > 0 && (richest is null || p.cashCountInCollector > richest.cashCountInCollector)) richest = p;
        if (richest is not null) player.Position = richest.Transform.Position;
    }
}
