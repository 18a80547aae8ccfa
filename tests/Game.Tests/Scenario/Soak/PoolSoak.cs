using Engine;

namespace Game.Tests.Scenario.Soak;

/// <summary>
/// Cash notes, carried bundles and emojis go round through the object pool: what a pile counts and what the
/// player carries is always a live, shown copy (never one put back on the pool's shelf), and the copies made
/// stay bounded by what the park shows at once; no pile shows more notes than its cap, however long it waits.
/// </summary>
public sealed class PooledCopies : ISoakCheck
{
    public string Name => "pooled copies";
    private List<CashCollectorTrigger>? piles;
    private int most;
    private int mostInAPile;

    public void EverySecond(ParkSoak soak)
    {
        piles ??= soak.World.FindComponents<CashCollectorTrigger>(includeInactive: true).ToList();
        int shown = 0;
        foreach (var pile in piles)
        {
            if (!pile.IsAlive || !pile.Object.ActiveInHierarchy) continue;
            mostInAPile = Math.Max(mostInAPile, pile.NotesShown);
            Assert.True(pile.NotesShown <= CashCollectorTrigger.MaxShownObjects, $"pile '{pile.Name}' shows {pile.NotesShown} notes, past its cap");
            foreach (var note in pile.CashObjects)
            {
                if (!note.IsAlive) continue; // a pile drops lost notes itself at its next pay-out
                Assert.True(note.Parent == pile.Object && note.ActiveInHierarchy, $"pile '{pile.Name}' counts a note that is not shown on it ({note.Parent?.Name})");
                shown++;
            }
        }
        var rig = soak.Hub.player!;
        foreach (var bundle in rig.cashStack)
            Assert.True(bundle.IsAlive && bundle.Parent == rig.CashParent, $"the carried stack holds a bundle that is not on the player ({bundle.Parent?.Name})");
        var pool = ObjectPool.Of(soak.World);
        most = Math.Max(most, pool.Copies);
        // Every copy is in use or waiting: never more than the piles can show, the stack can carry and the air can hold.
        int bound = piles.Count * CashCollectorTrigger.MaxShownObjects + rig.maxCashStacks + 1000;
        Assert.True(pool.Copies <= bound, $"{pool.Copies} pooled copies alive ({shown} notes shown in piles)");
    }

    public void AtEnd(ParkSoak soak)
    {
        soak.Figures.More["pooled copies (most)"] = most;
        soak.Figures.More["notes shown by one pile (most)"] = mostInAPile;
        soak.Figures.More["pooled copies waiting at the end"] = ObjectPool.Of(soak.World).Copies - ShownCopies(soak);
    }

    private int ShownCopies(ParkSoak soak)
    {
        int n = soak.Hub.player!.cashStack.Count + CashFlights.Of(soak.World).InFlight;
        foreach (var pile in piles ?? []) n += pile.CashObjects.Count;
        return n;
    }
}
