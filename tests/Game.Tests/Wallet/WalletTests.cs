/*
 * Checks the cash wallet, StoreScriptHandler, together with the key-value Store it keeps its cash
 * in. Most tests call LoadWallet first, then change the cash through the wallet or behind its back
 * and compare what the two report. Store.GetInt gives the current value, while Store.Durable and
 * Store.Reopened show what has been saved. The balance is expected to stay between 0 and
 * int.MaxValue.
 */
using Engine;

namespace Game.Tests.Core;

public class WalletTests : GameTest
{
    /// <summary>
    /// Returns the static storeScript, not the component just added, so the tests use the instance
    /// that is reached through that field. The step comes first so that the wallet has started.
    /// </summary>
    private StoreScriptHandler LoadWallet()
    {
        Host.Load(w => w.CreateObject("Wallet").AddComponent<StoreScriptHandler>());
        Host.Step();
        return StoreScriptHandler.storeScript!;
    }

    [Fact]
    public void A_fresh_install_reads_zero_for_every_fixed_key()
    {
        var wallet = LoadWallet();
        Assert.Equal(0, wallet.getTotalEarnedCash());
        foreach (var key in GameConstants.AllKeys) Assert.Equal(0, Store.GetInt(key));
    }

    [Fact]
    public void Fixed_keys_are_all_distinct()
    {
        Assert.Equal(GameConstants.AllKeys.Count, GameConstants.AllKeys.Distinct(StringComparer.Ordinal).Count());
        // Values are stored under these strings, which need not match the constants' names
        // (IsScreenSwiped is "IsStringSwiped"). Changing one would leave the value a player has
        // already saved unread.
        Assert.Equal("TotalCashEarned", GameConstants.totalCashEarned);
        Assert.Equal("AllridesUnlocked", GameConstants.isAllridesUnlocked);
        Assert.Equal("IsStringSwiped", GameConstants.IsScreenSwiped);
    }

    [Fact]
    public void Credits_and_payments_apply_at_once_and_are_durable()
    {
        var wallet = LoadWallet();
        Assert.Equal(150, wallet.Credit(150));
        // No step or save call comes between, so Credit itself must have saved; Pay is checked the
        // same way through a reopened store.
        Assert.Equal(150, Store.Durable[GameConstants.totalCashEarned].Int);
        Assert.Equal(110, wallet.Pay(40));
        Assert.Equal(110, Store.Reopened().GetInt(GameConstants.totalCashEarned));
    }

    /// <summary>
    /// Unlike Credit and Pay, setTotalEarnedCash changes only the current value: the key is still
    /// absent from Durable.
    /// </summary>
    [Fact]
    public void The_absolute_write_does_not_save()
    {
        var wallet = LoadWallet();
        wallet.setTotalEarnedCash(500);
        Assert.Equal(500, wallet.getTotalEarnedCash());
        Assert.False(Store.Durable.ContainsKey(GameConstants.totalCashEarned));
    }

    /// <summary>
    /// In the second row the sum is 4,000,000,000, past int.MaxValue (2,147,483,647); plain int
    /// addition would wrap it to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100L, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000L, int.MaxValue)]
    [InlineData(0, long.MaxValue, int.MaxValue)]
    public void Credits_near_the_limit_clamp_instead_of_wrapping(int start, long credit, int expected)
    {
        var wallet = LoadWallet();
        wallet.setTotalEarnedCash(start);
        Assert.Equal(expected, wallet.Credit(credit));
    }

    [Fact]
    public void Payments_below_the_limit_clamp_too()
    {
        // The wallet's lower limit is 0: a value below it reads as 0, and a payment cannot go under it.
        var wallet = LoadWallet();
        // Without the limit, taking 100 from this value in int arithmetic would wrap round to
        // 2,147,483,553.
        wallet.setTotalEarnedCash(int.MinValue + 5);
        Assert.Equal(0, wallet.Pay(100));
        wallet.setTotalEarnedCash(30);
        Assert.Equal(0, wallet.Pay(100));
    }

    [Fact]
    public void Negative_amounts_are_ignored_and_logged()
    {
        var wallet = LoadWallet();
        wallet.Credit(100);
        Assert.Equal(100, wallet.Credit(-50));
        Assert.Equal(100, wallet.Pay(-50));
        Assert.True(Host.LogSink.Contains("negative", LogLevel.Warning));
    }

    [Fact]
    public void The_first_wallet_survives_the_scene_load_and_a_second_copy_destroys_itself()
    {
        // The second wallet sits in scene 1, so it starts while the first is already held in
        // storeScript and has to remove its own object.
        Host.Register(1, "second", w => w.CreateObject("Wallet again").AddComponent<StoreScriptHandler>());
        var wallet = LoadWallet();
        World.LoadSceneAsync(1);
        Host.Step(2);
        Assert.Same(wallet, StoreScriptHandler.storeScript);
        Assert.True(wallet.IsAlive);
        Assert.Null(World.Find("Wallet again"));
    }

    /// <summary>
    /// The wallet keeps what it read while the store is unchanged; whatever changes the stored cash, by whatever
    /// path, must be read at once (and a stored value out of range clamped, as ever).
    /// </summary>
    [Theory]
    [InlineData("written straight into the store", 777)]
    [InlineData("written as a float", 12)]
    [InlineData("another key written, then the cash", 40)]
    [InlineData("the key deleted", 0)]
    [InlineData("the store cleared", 0)]
    [InlineData("written out of range", 0)]
    [InlineData("written through the wallet", 900)]
    [InlineData("the same value written again", 500)]
    public void A_read_follows_every_change_of_the_stored_cash(string story, int expected)
    {
        var wallet = LoadWallet();
        Store.SetInt(GameConstants.totalCashEarned, 500);
        Assert.Equal(500, wallet.getTotalEarnedCash());
        // The second read may come from the value the wallet kept; the change below must then make
        // it read the store again.
        Assert.Equal(500, wallet.getTotalEarnedCash());
        switch (story)
        {
            case "written straight into the store": Store.SetInt(GameConstants.totalCashEarned, 777); break;
            case "written as a float": Store.SetFloat(GameConstants.totalCashEarned, 12.5f); break;
            case "another key written, then the cash":
                Store.SetInt("SomethingElse", 3);
                // Writing another key changes the store but not the cash, so the wallet must still
                // give 500 before the cash itself is written.
                Assert.Equal(500, wallet.getTotalEarnedCash());
                Store.SetInt(GameConstants.totalCashEarned, 40);
                break;
            case "the key deleted": Store.DeleteKey(GameConstants.totalCashEarned); break;
            case "the store cleared": Store.DeleteAll(); break;
            case "written out of range": Store.SetFloat(GameConstants.totalCashEarned, -3f); break;
            case "written through the wallet": wallet.setTotalEarnedCash(900); break;
            case "the same value written again": Store.SetInt(GameConstants.totalCashEarned, 500); break;
        }
        Assert.Equal(expected, wallet.getTotalEarnedCash());
        Assert.Equal(expected, wallet.getTotalEarnedCash());
        // The store must agree too: after -3 was written, it also reads 0 once the wallet has been
        // read.
        Assert.Equal(expected, Store.GetInt(GameConstants.totalCashEarned));
    }
}
