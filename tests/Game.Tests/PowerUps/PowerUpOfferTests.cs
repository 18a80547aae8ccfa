/*
 * Covers the two video offers, faster visitors and double reward, and the power-ups they start.
 * The offers take turns until a power-up is bought, stay hidden while either power-up runs, and
 * start again about 1 s after the last one ends. A repeated purchase extends its power-up to 180 s
 * from the latest purchase, so the end of the earlier one must change nothing. The park's counter
 * of started alternations shows whether the offers were restarted once or several times.
 */
using Engine.Services.Ads;

namespace Game.Tests.Park.PowerUps;

public class PowerUpOfferTests : PowerUpTest
{
    [Fact]
    public void From_the_first_frame_the_speed_offer_shows_at_15_s_and_the_offers_swap_every_15_s()
    {
        Start(adsReady: false);
        // Checks just before and just after 15, 30 and 45 s pin each swap to its moment.
        RunToSinceStart(14.9);
        Assert.False(SpeedOffer.ActiveSelf);
        Assert.False(DoubleOffer.ActiveSelf);
        RunToSinceStart(15.05);
        Assert.True(SpeedOffer.ActiveSelf);
        Assert.False(DoubleOffer.ActiveSelf);
        RunToSinceStart(29.9);
        Assert.True(SpeedOffer.ActiveSelf);
        RunToSinceStart(30.05);
        Assert.False(SpeedOffer.ActiveSelf);
        Assert.True(DoubleOffer.ActiveSelf);
        RunToSinceStart(45.05);
        Assert.True(SpeedOffer.ActiveSelf);
        Assert.False(DoubleOffer.ActiveSelf);
        // The counter goes up when an alternation starts, not at each swap.
        Assert.Equal(1, Park.OfferAlternationsStarted);
    }

    [Fact]
    public void Faster_visitors_set_every_agent_to_one_and_a_half_times_the_default_once_and_the_latest_purchase_decides_the_end()
    {
        Start();
        // Tells a speed taken from the default from one taken from the agent's own: 3.4 × 1.5 =
        // 5.1, while 2 × 1.5 would be 3.
        Agents[1].Speed = 2f; // a visitor slower than the rest
        RunToSinceStart(16);
        Park.UserWatchVideoForAISpeedIncrease();
        Assert.True(Park.isAiSpeedIncrease);
        Assert.False(SpeedOffer.ActiveSelf);
        Assert.False(Park.IsOfferAlternating);
        Assert.All(Agents, a => Assert.Equal(5.1f, a.Speed, 3));
        Assert.True(SpeedPanel.ActiveSelf);

        Host.RunFor(60);
        // Joins while the speed-up runs and is left out of the next check; at the end it too must
        // have the default 3.4, not its own 2.5.
        var newcomer = AddAgent(2.5f);
        Park.UserWatchVideoForAISpeedIncrease();
        Assert.All(Agents.Take(3), a => Assert.Equal(5.1f, a.Speed, 3)); // never 1.5 × 1.5
        Assert.Equal("03:00", Park.AiSpeedTimer!.Text);

        Host.RunFor(120.1); // the first purchase's time is up: it ends nothing
        Assert.True(Park.isAiSpeedIncrease);
        Assert.True(SpeedPanel.ActiveSelf);
        Assert.Equal(5.1f, Agents[0].Speed, 3);

        // The second purchase came 60 s after the first and 120.1 s have passed since, so 59.9 s
        // remain.
        Assert.True(Host.RunUntil(() => !Park.isAiSpeedIncrease, 61));
        Assert.False(SpeedPanel.ActiveSelf); // the countdown ends in the same tick
        Assert.All(Agents, a => Assert.Equal(3.4f, a.Speed, 3));
        Assert.Equal(3.4f, newcomer.Speed, 3);

        Assert.False(DoubleOffer.ActiveSelf);
        // The other power-up's offer comes first after the 1 s pause; after a double reward it is
        // the speed offer.
        double after = SecondsUntil(() => DoubleOffer.ActiveSelf, 2);
        Assert.InRange(after, 0.99, 1.02);
        Assert.False(SpeedOffer.ActiveSelf);
        // One start with the park and one after the power-up: two purchases lead to a single
        // restart.
        Assert.Equal(2, Park.OfferAlternationsStarted);
    }

    [Fact]
    public void A_second_double_reward_is_not_ended_by_the_first_ones_end()
    {
        Start();
        Park.UserWatcVideoForDoubleReward();
        Assert.True(Park.IsDoubleRewardTime);
        Assert.True(DoublePanel.ActiveSelf);
        Host.RunFor(100);
        Park.UserWatcVideoForDoubleReward();
        // 100 + 80.1 s is past the first reward's 180 s, and leaves 99.9 s of the second.
        Host.RunFor(80.1);
        Assert.True(Park.IsDoubleRewardTime);
        Assert.True(Host.RunUntil(() => !Park.IsDoubleRewardTime, 101));
        Assert.False(DoublePanel.ActiveSelf);
        double after = SecondsUntil(() => SpeedOffer.ActiveSelf, 2);
        Assert.InRange(after, 0.99, 1.02);
    }

    [Fact]
    public void Overlapping_power_ups_restart_the_offers_once_only_after_the_last_one_ends()
    {
        Start();
        Park.UserWatchVideoForAISpeedIncrease();
        Host.RunFor(30);
        Park.UserWatcVideoForDoubleReward();
        // Read after both purchases, so the checks below count only the restarts that follow them.
        int started = Park.OfferAlternationsStarted;

        Assert.True(Host.RunUntil(() => !Park.isAiSpeedIncrease, 151));
        // Long enough for a restart made too early to show an offer, and still 10 s short of the
        // double reward's end.
        Host.RunFor(20);
        Assert.False(Park.IsOfferAlternating);
        Assert.False(SpeedOffer.ActiveSelf);
        Assert.False(DoubleOffer.ActiveSelf);
        Assert.Equal(started, Park.OfferAlternationsStarted);

        Assert.True(Host.RunUntil(() => !Park.IsDoubleRewardTime, 31));
        Assert.True(Park.IsOfferAlternating);
        Assert.Equal(started + 1, Park.OfferAlternationsStarted);
        Host.RunFor(1.05);
        Assert.True(SpeedOffer.ActiveSelf);
        Assert.False(DoubleOffer.ActiveSelf);
        // 16.05 s after the restart: the 1 s pause and one full turn of 15 s are over, so the
        // offers have swapped.
        Host.RunFor(15);
        Assert.False(SpeedOffer.ActiveSelf);
        Assert.True(DoubleOffer.ActiveSelf);
    }

    [Fact]
    public void Without_visitors_the_speed_up_still_runs_its_time_and_its_countdown()
    {
        Start(agents: 0);
        Park.UserWatchVideoForAISpeedIncrease();
        Assert.True(SpeedPanel.ActiveSelf);
        // With no agent to change, the flag and the countdown must still last the full 180 s.
        double took = SecondsUntil(() => !Park.isAiSpeedIncrease, 181);
        Assert.InRange(took, 179.98, 180.02);
        Assert.False(SpeedPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(AdShowOutcome.Skip)]
    [InlineData(AdShowOutcome.Fail)]
    public void A_video_not_watched_to_the_end_changes_nothing(AdShowOutcome outcome)
    {
        Start();
        RunToSinceStart(16);
        // Set after Start, which sets the outcome to Complete.
        Ads.Outcome = outcome;
        Park.UserWatchVideoForAISpeedIncrease();
        Park.UserWatcVideoForDoubleReward();
        Park.showHoverBoardRewardedVideo();
        Park.showCashTreasureBoxRewardedVideo();
        Host.RunFor(2);

        Assert.False(Park.isAiSpeedIncrease);
        Assert.False(Park.IsDoubleRewardTime);
        Assert.All(Agents, a => Assert.Equal(3.4f, a.Speed, 3));
        // About 18 s in, the speed offer shown at 15 s is still in its turn, so a video not
        // watched must not have stopped the alternation.
        Assert.True(Park.IsOfferAlternating);
        Assert.True(SpeedOffer.ActiveSelf);
        Assert.False(SpeedPanel.ActiveSelf);
        Assert.False(Park.IsBoardRideRunning);
        Assert.False(Park.IsBoardFromVideo);
        Assert.False(Rig.hoverBoard!.ActiveSelf);
        Assert.True(BoardTreasure.ActiveSelf);
        Assert.Equal(0, Park.TreasureRewards);
        // The wallet began empty, so any cash from the treasure box would show here.
        Assert.Equal(0, Store.GetInt(GameConstants.totalCashEarned));

        Park.IsHoverBoardActiveFromWatchVideo(); // a character change afterwards keeps the walking pose
        Assert.Equal(System.Numerics.Vector3.Zero, Model.Transform.LocalPosition);
    }
}
