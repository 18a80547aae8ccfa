/*
 * Steps a park scene in which the player walks into a cash treasure box, earns a reward and sees
 * the box leave and return. Start, from the base class, brings the scene up, so a test seeds Store
 * before calling it. WalkIntoBox then opens the screen and Reward pays. The saved key and the
 * amount Park holds are checked separately because they can differ.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Services.Ads;
using Engine.UI;
using Game.Tests.Park.PowerUps;

namespace Game.Tests.Park.Treasure;

public class CashTreasureTests : PowerUpTest
{
    private SceneObject Box => Park.cashTreasureBoxes[0]!;
    private TreasureTrigger Trigger => Box.GetComponentInChildren<TreasureTrigger>()!;
    private int Wallet => Store.GetInt(GameConstants.totalCashEarned);
    private int Saved => Store.GetInt(GameConstants.cashTreasureBoxPref);

    private void WalkIntoBox()
    {
        Rig.Transform.Position = Box.Transform.Position;
        Host.Step();
        Host.Step();
    }

    private string ShownAmount => Trigger.treasureCashAmount_Txt!.Text;

    /// <summary>
    /// Pays one reward, then runs for up to 5 s until a rewarded or a rewarded interstitial ad can
    /// be shown; either is enough.
    /// </summary>
    private void Reward()
    {
        Park.showCashTreasureBoxRewardedVideo();
        Assert.True(Host.RunUntil(() => AdsManager.Instance!._rewardedAd?.CanShowAd() == true || AdsManager.Instance._rewardedInterstitialAd?.CanShowAd() == true, 5));
    }

    [Fact]
    public void A_new_players_first_reward_grows_220_to_330_pays_it_and_saves_it()
    {
        Start(agents: 0);
        Assert.Equal(220, Saved);
        Assert.Equal(1, Store.GetInt(GameConstants.FirstTimeEntry));
        WalkIntoBox();
        Assert.True(Trigger.treasureScreen!.ActiveSelf);
        Assert.Equal("220", ShownAmount);

        Reward();
        Assert.Equal(330, Saved);
        Assert.Equal(330, Wallet);
        Assert.Equal(330, Park.cashAmountInTreasureBox);
        Assert.Contains(AnalyticsEvents.Video_Watched_For_Cash_Reward, EventNames(Analytics));
    }

    [Fact]
    public void During_the_double_reward_the_key_keeps_the_grown_amount_and_the_bonus_stays_in_memory()
    {
        Start(agents: 0, wallet: 50);
        Park.UserWatcVideoForDoubleReward();
        Assert.True(Park.IsDoubleRewardTime);
        Reward();
        Assert.Equal(330, Saved);
        // The key grows to 220 x 1.5 = 330, while double time pays a fifth more, 330 x 1.2 = 396,
        // on top of the 50 in the wallet.
        Assert.Equal(50 + 396, Wallet);
        Assert.Equal(396, Park.cashAmountInTreasureBox);

        // If double time lasts about 180 s, the 125 s after it bring the total to 305 s, past the
        // 300 s the boxes stay away.
        Assert.True(Host.RunUntil(() => !Park.IsDoubleRewardTime, 181));
        Host.RunFor(125); // the boxes are back
        WalkIntoBox();
        Assert.Equal("396", ShownAmount);
        Reward();
        // Growth starts from the 396 in memory, giving 396 x 1.5 = 594; the saved 330 would give
        // 495.
        Assert.Equal(594, Saved);
        Assert.Equal(50 + 396 + 594, Wallet);
    }

    [Theory]
    [InlineData(false, 600000, 500000)]
    [InlineData(true, 720000, 600000)]
    public void A_treasure_of_400_000_pays_600_000_once_and_then_the_cap_on_every_reward(bool doubled, int firstPay, int laterPay)
    {
        // With the entry flag set the player is a returning one, so Start keeps the seeded 400000
        // instead of writing 220.
        Store.SetInt(GameConstants.FirstTimeEntry, 1);
        Store.SetInt(GameConstants.cashTreasureBoxPref, 400000);
        Start(agents: 0);
        if (doubled) Park.UserWatcVideoForDoubleReward();
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = Wallet;
            Reward();
            paid.Add(Wallet - before);
        }
        // The first reward is 400000 x 1.5 = 600000, paid in full although 500000 is saved. Later
        // ones pay the 500000 cap. Double time adds a fifth to each: 720000 and 600000.
        Assert.Equal([firstPay, laterPay, laterPay], paid);
        Assert.Equal(500000, Saved);
    }

    [Fact]
    public void Ten_notes_fly_from_the_box_and_land_one_by_one_on_the_carried_stack_which_then_ripples()
    {
        Start(agents: 0);
        WalkIntoBox();
        Rig.Transform.Position = Box.Transform.Position + new Vector3(0f, 0f, -3f);
        Reward();
        Assert.Equal(10, Park.TreasureNotesInFlight);
        var from = Trigger.cashAnimationStartPosition!.Transform.Position;
        Assert.True(Vector3.Distance(from, Box.Transform.Position + new Vector3(0f, 1.4f, 0f)) < 0.01f, $"the notes start at {from}, not over the box");
        int stack = Rig.cashStack.Count;
        var counts = new List<int>();
        bool rippled = false;
        double rippleAt = 0, start = World.Time;
        // The 5 s bound ends the loop if a note never lands, so the count check below fails
        // instead of the test hanging.
        while (Park.TreasureNotesInFlight > 0 && World.Time - start < 5)
        {
            Host.Step();
            counts.Add(Rig.cashStack.Count - stack);
            if (!rippled && Rig.isAnimating) { rippled = true; rippleAt = World.Time - start; }
        }
        Assert.Equal(10, Rig.cashStack.Count - stack);
        Assert.Equal(10, Park.TreasureNotesLanded);
        for (int i = 1; i < counts.Count; i++) Assert.InRange(counts[i] - counts[i - 1], 0, 10);
        Assert.True(counts.Distinct().Count() >= 2, "the notes land over several ticks");
        // The ripple may start only after the last note has landed, when the loop is already over.
        if (!rippled) rippled = Host.RunUntil(() => Rig.isAnimating, 2);
        Assert.True(rippled);
    }

    [Fact]
    public void The_boxes_go_half_a_second_after_the_reward_closing_their_screen_and_come_back_300_s_later()
    {
        Start(agents: 0);
        WalkIntoBox();
        var screen = Trigger.treasureScreen!;
        Assert.True(screen.ActiveSelf);
        Reward();
        Assert.True(Park.cashTreasureBoxTimer!.ActiveSelf);
        Host.RunFor(0.45);
        Assert.True(Box.ActiveSelf);
        Host.RunFor(0.1);
        Assert.All(Park.cashTreasureBoxes, b => Assert.False(b!.ActiveSelf));
        Assert.False(screen.ActiveSelf);

        // The 300 s run from the boxes' leaving at 0.5 s: 0.55 + 299.9 = 300.45 falls just short
        // of 300.5, and 0.1 s more passes it.
        Host.RunFor(299.9);
        Assert.False(Box.ActiveSelf);
        Host.RunFor(0.1);
        Assert.All(Park.cashTreasureBoxes, b => Assert.True(b!.ActiveSelf));
        Assert.False(Park.cashTreasureBoxTimer.ActiveSelf);

        // The player stood in the box all along: it opens again for a fresh entry.
        Rig.Transform.Position = new Vector3(0f, 0f, 60f);
        // This step lets the box see the player outside; without it, moving out and back would
        // happen between two steps and count as no new entry.
        Host.Step();
        WalkIntoBox();
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void A_negative_saved_treasure_starts_again_at_220()
    {
        // Marks a returning player, so the 220 comes from rejecting the negative amount and not
        // from the first-entry path.
        Store.SetInt(GameConstants.FirstTimeEntry, 1);
        Store.SetInt(GameConstants.cashTreasureBoxPref, -5000);
        Start(agents: 0, adsReady: false);
        Assert.Equal(220, Park.cashAmountInTreasureBox);
        Assert.Equal(220, Saved);
        Assert.True(Host.LogSink.Contains("negative", LogLevel.Warning));
    }
}
