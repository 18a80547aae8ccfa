using Engine;

namespace Game.Tests.Core;

public class WalletTests : GameTest
{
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
        Assert.Equal("TotalCashEarned", GameConstants.totalCashEarned);
        Assert.Equal("AllridesUnlocked", GameConstants.isAllridesUnlocked);
        Assert.Equal("IsStringSwiped", GameConstants.IsScreenSwiped);
    }

    [Fact]
    public void Credits_and_payments_apply_at_once_and_are_durable()
    {
        var wallet = LoadWallet();
        Assert.Equal(150, wallet.Credit(150));
        Assert.Equal(150, Store.Durable[GameConstants.totalCashEarned].Int);
        Assert.Equal(110, wallet.Pay(40));
        Assert.Equal(110, Store.Reopened().GetInt(GameConstants.totalCashEarned));
    }

    [Fact]
    public void The_absolute_write_does_not_save()
    {
        var wallet = LoadWallet();
        wallet.setTotalEarnedCash(500);
        Assert.Equal(500, wallet.getTotalEarnedCash());
        Assert.False(Store.Durable.ContainsKey(GameConstants.totalCashEarned));
    }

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
        Host.Register(1, "second", w => w.CreateObject("Wallet again").AddComponent<StoreScriptHandler>());
        var wallet = LoadWallet();
        World.LoadSceneAsync(1);
        Host.Step(2);
        Assert.Same(wallet, StoreScriptHandler.storeScript);
        Assert.True(wallet.IsAlive);
        Assert.Null(World.Find("Wallet again"));
    }
}
