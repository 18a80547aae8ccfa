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

    /// <summary>
    /// Runs the park on until <see cref="SteadySeconds"/> of play (stalls half sold are stocked up again, as a
    /// player would), then measures the loop's ticks and frames: bytes per tick, per frame, the most in one tick,
    /// and the seconds of play at which the measuring began.
    /// </summary>
    public static (double Tick, double Frame, long WorstTick, double At, string Sources) Measure(World world, Action draw, Func<bool> closing, int frames)
    {
        var player = new SteadyPlayer(world);
        while (world.Time < SteadySeconds && !closing())
        {
            player.BetweenSeconds();
            for (int i = 0; i < World.TicksPerSecond; i++) world.Step();
        }
        double at = world.Time;
        long tickBytes = 0, frameBytes = 0, worst = 0;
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
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            draw();
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
            tickBytes += ticked;
            worst = Math.Max(worst, ticked);
        }
        world.Probe = null;
        double n = Math.Max(1, measured);
        var sources = probe.Sources();
        string named = sources.Count == 0 ? "nothing" : string.Join("; ", sources.Take(8).Select(x => x.ToString().Trim()));
        return (tickBytes / n, frameBytes / n, worst, at, named);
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
