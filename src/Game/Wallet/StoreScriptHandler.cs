using Engine;

namespace Game;

/// <summary>
/// The wallet: the player's cash under "TotalCashEarned". It is a ledger: every credit and every payment is
/// applied to the stored wallet at once, as an amount, in 64-bit arithmetic clamped to 0 .. int.MaxValue, and
/// saved with the change that caused it. The cash bar only animates the shown number towards the wallet, so
/// overlapping credits and payments can never undo each other, and quitting at any moment keeps what was
/// collected. The first wallet survives scene loads; a later copy destroys itself.
/// </summary>
public sealed class StoreScriptHandler : Component
{
    /// <summary>The one live wallet of the world this thread runs.</summary>
    public static StoreScriptHandler? storeScript => Singleton.Of<StoreScriptHandler>();

    private int totalEarnedCash;
    // The store and its version as of the last read: while the store is unchanged, the read is what it was.
    private Engine.Prefs.MemoryPreferences? readFrom;
    private int readVersion;

    /// <summary>The last value read or written through this wallet (callers read <see cref="getTotalEarnedCash"/>).</summary>
    public int CachedCash => totalEarnedCash;

    protected override void OnCreate()
    {
        if (!Singleton.Serve(this))
        {
            Destroy(Object);
            return;
        }
        Object.KeepAcrossSceneLoads();
    }

    /// <summary>Reads the wallet from the store (0 when missing; a stored value outside 0 .. int.MaxValue, or not a number, is clamped).</summary>
    public int getTotalEarnedCash()
    {
        // Many read the wallet every tick; the store is looked into only when something in it changed.
        var store = Prefs;
        if (store is Engine.Prefs.MemoryPreferences known && ReferenceEquals(known, readFrom) && known.Version == readVersion) return totalEarnedCash;
        totalEarnedCash = Prefs.GetInt(GameConstants.totalCashEarned);
        float asFloat = Prefs.GetFloat(GameConstants.totalCashEarned);
        if (totalEarnedCash < 0 || !float.IsFinite(asFloat) || asFloat < 0 || asFloat > int.MaxValue)
        {
            int clamped = float.IsNaN(asFloat) || asFloat < 0 || totalEarnedCash < 0 ? 0 : int.MaxValue;
            Log.Warning($"Stored \"{GameConstants.totalCashEarned}\" = {asFloat.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0..{int.MaxValue}; using {clamped}");
            setTotalEarnedCash(clamped); // kept in memory, saved with the next change
        }
        if (store is Engine.Prefs.MemoryPreferences m)
        {
            readFrom = m;
            readVersion = m.Version;
        }
        return totalEarnedCash;
    }

    /// <summary>Writes an absolute wallet value without a save. Credits and payments use <see cref="Credit"/> and <see cref="Pay"/>.</summary>
    public void setTotalEarnedCash(int temp)
    {
        totalEarnedCash = temp;
        Prefs.SetInt(GameConstants.totalCashEarned, temp);
    }

    /// <summary>Adds <paramref name="amount"/> (not negative) to the wallet; saves unless the caller saves right after. Returns the new wallet.</summary>
    public int Credit(long amount, bool save = true)
    {
        if (amount < 0)
        {
            Log.Warning($"Wallet credit of a negative amount ({amount}) ignored");
            return getTotalEarnedCash();
        }
        return Apply(amount, save);
    }

    /// <summary>Takes <paramref name="amount"/> (not negative) from the wallet; saves unless the caller saves right after. Returns the new wallet.</summary>
    public int Pay(long amount, bool save = true)
    {
        if (amount < 0)
        {
            Log.Warning($"Wallet payment of a negative amount ({amount}) ignored");
            return getTotalEarnedCash();
        }
        return Apply(-amount, save);
    }

    private int Apply(long delta, bool save)
    {
        long next = Math.Clamp(getTotalEarnedCash() + delta, 0, int.MaxValue);
        setTotalEarnedCash((int)next);
        if (save) Prefs.Save();
        return totalEarnedCash;
    }
}
