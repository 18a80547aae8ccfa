using System.Numerics;
using Engine;

namespace Desktop.Bench;

/// <summary>
/// The window benchmark's allocation row, taken in the steady state: the full park played on (as the
/// allocation test plays it) to seven and a half minutes of play, then ticks and drawn frames measured,
/// the ticks through the allocation probe so the figure names what allocated.
/// </summary>
internal static class SteadyAllocations
{
    /// <summary>Seconds of play (from loading) after which the steady state is measured: the settle and the allocation test's warm-up.</summary>
    public const double SteadySeconds = FullPark.SettleSeconds + 420;

    /// <summary>Seconds of ticks with a drawn frame after each, between the fast-forward and the measured frames.</summary>
    public const int CatchUpSeconds = 10;

    /// <summary>What the steady state allocated: in all over the measured ticks and frames, the most in one tick, when, and by whom.</summary>
    public sealed record Figures(long TickBytes, long FrameBytes, int Frames, long WorstTick, double At, string Sources, string FrameSources)
    {
        public string Describe() =>
            $"steady state after {At / 60:0.0} min of play {TickBytes / (double)Math.Max(1, Frames):0.00} B a tick (worst tick {WorstTick} B; {Sources}), drawing {FrameBytes / (double)Math.Max(1, Frames):0.00} B a frame ({FrameSources})";
    }

    /// <summary>One part of a drawn frame, measured on its own; the parts in order make the whole frame.</summary>
    public readonly record struct Phase(string Name, Action Draw);

    /// <summary>
    /// Runs the park on until <see cref="SteadySeconds"/> of play (played as <see cref="SteadyPlayer"/> plays
    /// it), then measures <paramref name="frames"/> ticks, each followed by a drawn frame.
    /// </summary>
    public static Figures Measure(World world, Phase[] frame, Func<bool> closing, int frames)
    {
        var player = new SteadyPlayer(world);
        // The benchmark's world makes no sound: its stand-in remembers plays, and a memory as short as the
        // allocation test's fills (and then reuses its records) within the fast-forward, as with a real device.
        if (Engine.Audio.AudioSystem.Of(world).Silent is { } silent) silent.Capacity = 256;
        while (world.Time < SteadySeconds && !closing())
        {
            player.BetweenSeconds();
            for (int i = 0; i < World.TicksPerSecond; i++) world.Step();
        }
        // The game draws a frame after every tick, so its renderer is never minutes behind the world: a few
        // seconds of ticks and frames let it take in what the fast-forward changed before anything is measured.
        for (int s = 0; s < CatchUpSeconds && !closing(); s++)
        {
            player.BetweenSeconds();
            for (int i = 0; i < World.TicksPerSecond; i++)
            {
                world.Step();
                for (int p = 0; p < frame.Length; p++) frame[p].Draw();
            }
        }
        double at = world.Time;
        long tickBytes = 0, frameBytes = 0, worst = 0;
        var phaseBytes = new long[frame.Length];
        int measured = 0;
        // The probe names what the ticks allocated; its own bookkeeping is kept out of the figures.
        var probe = new AllocationProbe();
        world.Probe = probe;
        for (; measured < frames && !closing(); measured++)
        {
            if (measured % World.TicksPerSecond == 0) player.BetweenSeconds();
            long b0 = probe.TotalBytes;
            probe.Begin();
            world.Step();
            probe.End("tick", "outside any call");
            long ticked = probe.TotalBytes - b0;
            for (int p = 0; p < frame.Length; p++)
            {
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                frame[p].Draw();
                long drawn = GC.GetAllocatedBytesForCurrentThread() - b1;
                phaseBytes[p] += drawn;
                frameBytes += drawn;
            }
            tickBytes += ticked;
            worst = Math.Max(worst, ticked);
        }
        world.Probe = null;
        var sources = probe.Sources();
        string named = sources.Count == 0 ? "nothing" : string.Join("; ", sources.Take(8).Select(x => x.ToString().Trim()));
        var parts = new System.Text.StringBuilder();
        for (int p = 0; p < frame.Length; p++)
            parts.Append(p == 0 ? "" : ", ").Append($"{frame[p].Name} {phaseBytes[p] / (double)Math.Max(1, measured):0.00} B");
        return new Figures(tickBytes, frameBytes, measured, worst, at, named, parts.ToString());
    }

    /// <summary>
    /// The player of the steady state, as the allocation test plays the park: stalls half sold are stocked up
    /// again, and every 15 s the player stands in the richest pile for 5 s, then goes back where it began, so
    /// the cash cycles (notes into the piles, onto the player, back to the pool) instead of piling up for good.
    /// </summary>
    private sealed class SteadyPlayer
    {
        private readonly List<Game.WendingMachineTicketCollectorTrigger> stalls;
        private readonly List<Game.CashCollectorTrigger> piles;
        private readonly Engine.Movement.CharacterMover? mover;
        private readonly Vector3 home;
        private int seconds;

        public SteadyPlayer(World world)
        {
            stalls = world.FindComponents<Game.WendingMachineTicketCollectorTrigger>(includeInactive: true);
            piles = world.FindComponents<Game.CashCollectorTrigger>();
            var rig = Game.GameplayScript_Handler.gsh?.player;
            mover = world.FindComponents<Engine.Movement.CharacterMover>().FirstOrDefault(m => m.Object.Tag == Game.GameTags.Player || (rig is not null && rig.Object == m.Object));
            home = mover?.Transform.Position ?? Vector3.Zero;
        }

        public void BetweenSeconds()
        {
            foreach (var stall in stalls)
                if (stall.stallObjectsToSale_Count < 50) stall.WriteStock(100);
            if (mover is null) return;
            int phase = seconds++ % 15;
            if (phase == 0)
            {
                Game.CashCollectorTrigger? richest = null;
                foreach (var p in piles)
                    if (p.Object.ActiveInHierarchy && p.cashCountInCollector > 0 && (richest is null || p.cashCountInCollector > richest.cashCountInCollector)) richest = p;
                if (richest is not null) mover.Transform.Position = richest.Transform.Position;
            }
            else if (phase == 5) mover.Transform.Position = home;
        }
    }
}
