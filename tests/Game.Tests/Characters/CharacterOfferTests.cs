/*
 * Covers the timed character trial: the offer pop-up, the video that earns a trial, the countdown
 * and the return to the stored character. Scene tests load the fixture through Start, then reach
 * the hub by calling it directly (Trial), by playing an ad from the watch button, or by moving the
 * player into a model's trigger. Time moves only when Host steps, so expected clock texts are
 * worked out from the RunFor calls since the trial began. The tag and list-range theories call
 * static methods and need no scene.
 */
using System.Numerics;
using Engine;
using Game.Tests.Ads;

namespace Game.Tests.Characters;

public class CharacterOfferTests : GameTest
{
    private readonly CharacterFixture scene = new();

    /// <summary>
    /// The first step begins the switch to the stored character, and 1.1 s lets it finish, so a
    /// test's own switch does not start on top of it. Anything the first frame reads from Store
    /// must be set before this call.
    /// </summary>
    private GameplayScript_Handler Start()
    {
        Host.Load(scene.Build);
        Host.Step();
        Host.RunFor(1.1);
        return scene.Hub;
    }

    /// <summary>
    /// Earns a trial without playing an ad. The reward call takes no index, so the character comes
    /// from the pop-up opened just before it; the order matters.
    /// </summary>
    private void Trial(GameplayScript_Handler hub, int k)
    {
        hub.OpenPlayerChangePopUp(k);
        hub.RewardForPlayerChangeVideo();
    }

    [Fact]
    public void A_trial_switches_for_180_s_with_a_countdown_and_then_back_to_the_saved_character()
    {
        Store.SetInt(GameConstants.currentSelectedPlayer, 1);
        var hub = Start();
        Trial(hub, 2);
        Assert.False(scene.Popup.ActiveSelf);
        Assert.False(scene.PopupCamera.ActiveSelf);
        Assert.True(scene.CountdownPanel.ActiveSelf);
        // Long enough for the whole 3 s switch. The countdown has run since the reward, so 176.9 s
        // are left, shown rounded up as 177 s, or 02:57.
        Host.RunFor(3.1);
        Assert.Equal([2], scene.Shown());
        Assert.Equal("02:57", scene.Countdown.Text);
        // Brings the trial to 179.8 s, just inside its 180 s.
        Host.RunFor(180 - 3.1 - 0.2);
        Assert.True(hub.IsCharacterTrialRunning);
        // 0.3 s passes the end (180.1 s in all), and 3.1 s lets the switch back to the stored
        // character finish.
        Host.RunFor(0.3 + 3.1);
        Assert.Equal([1], scene.Shown());
        Assert.False(hub.IsCharacterTrialRunning);
        Assert.False(scene.CountdownPanel.ActiveSelf);
        Assert.Equal(1, Store.GetInt(GameConstants.currentSelectedPlayer)); // a trial never changes the choice
        Assert.Contains(AnalyticsEvents.New_Skin_Video_Watched, EventNames(Analytics));
    }

    [Fact]
    public void A_second_trial_100_s_into_the_first_ends_180_s_after_it_with_one_countdown()
    {
        var hub = Start();
        Trial(hub, 1);
        Host.RunFor(100);
        Trial(hub, 3);
        Host.RunFor(3.1);
        Assert.Equal([3], scene.Shown());
        Assert.Equal("02:57", scene.Countdown.Text);

        // Past the first trial's end: nothing switches back, the countdown keeps going.
        Host.RunFor(80);
        Assert.Equal([3], scene.Shown());
        Assert.True(scene.CountdownPanel.ActiveSelf);
        // One countdown: it counts the second trial's time (96.9 s left shows as 01:37), not the first's.
        Assert.Equal("01:37", scene.Countdown.Text);

        // 83.1 s of the second trial are used (3.1 + 80), so this stops at 179.8 s; the 0.4 s
        // further down crosses its end at 180.2 s.
        Host.RunFor(180 - 83.1 - 0.2);
        Assert.True(hub.IsCharacterTrialRunning);
        Assert.True(scene.CountdownPanel.ActiveSelf);
        Host.RunFor(0.4);
        Assert.False(hub.IsCharacterTrialRunning);
        Assert.False(scene.CountdownPanel.ActiveSelf);
        Host.RunFor(3.1);
        // Nothing was stored in this test, so the trial returns to character 0.
        Assert.Equal([0], scene.Shown());
    }

    [Fact]
    public void The_parks_model_of_the_trialled_character_is_away_for_30_s()
    {
        var hub = Start();
        Trial(hub, 2);
        // Park models are one index behind the characters, because character 0 has none: character
        // 2 stands at index 1.
        Assert.False(scene.ParkModels[1].ActiveSelf);
        Assert.True(scene.ParkModels[0].ActiveSelf);
        // 29.9 s and then 30.1 s bracket the moment the model returns.
        Host.RunFor(29.9);
        Assert.False(scene.ParkModels[1].ActiveSelf);
        Host.RunFor(0.2);
        Assert.True(scene.ParkModels[1].ActiveSelf);
    }

    [Theory]
    [InlineData(AdAnswer.WatchAndClose, true)]
    [InlineData(AdAnswer.Skip, false)]
    public void The_watch_button_starts_the_trial_only_when_the_video_is_watched(AdAnswer answer, bool trial)
    {
        var hub = Start();
        Host.RunFor(2); // the stand-in networks have loaded their ads
        hub.OpenPlayerChangePopUp(1);
        hub.UserClikedYesToWatchPlayerChangeVideo();
        new AdPlayer(Host, answer).PlayOut();
        // Leaves room for the full switch after a watched video, so the shown model is settled
        // when it is checked.
        Host.RunFor(3.2);
        Assert.Equal(trial, hub.IsCharacterTrialRunning);
        Assert.Equal(trial ? [1] : [0], scene.Shown());
        Assert.Equal(!trial, scene.Popup.ActiveSelf); // a skipped video leaves the offer open
    }

    [Fact]
    public void Walking_into_a_models_trigger_offers_it_and_walking_out_closes_the_offer()
    {
        var hub = Start();
        // This spot lies in the trigger of character 2, which is also Triggers[1] in the tag test
        // below.
        scene.MovePlayer(new Vector3(20, 0, 0));
        Host.Step(2);
        Assert.True(scene.Popup.ActiveSelf);
        Assert.True(scene.PopupCamera.ActiveSelf);
        Assert.Equal([2], Enumerable.Range(0, 4).Where(i => scene.PopupModels[i].ActiveSelf));
        Assert.Equal(2, hub.OfferedCharacter);
        scene.MovePlayer(CharacterFixture.Away);
        Host.Step(2);
        Assert.False(scene.Popup.ActiveSelf);
        Assert.False(scene.PopupCamera.ActiveSelf);
        Assert.All(scene.PopupModels, m => Assert.False(m.ActiveSelf));
    }

    [Theory]
    [InlineData("player9")]  // beyond every list
    [InlineData("player0")]  // character 0 has no model in the park
    [InlineData("Player1")]
    [InlineData("player")]
    [InlineData("player-1")]
    [InlineData("player 1")]
    [InlineData("playerone")]
    public void A_trigger_whose_tag_names_no_character_in_the_park_logs_and_offers_nothing(string tag)
    {
        Start();
        // The tag is replaced after loading but before the player arrives, so the trigger has to
        // act on the tag it carries at that moment.
        scene.Triggers[1].Object.Tag = tag;
        scene.MovePlayer(new Vector3(20, 0, 0));
        Host.Step(2);
        Assert.False(scene.Popup.ActiveSelf);
        Assert.Contains(Host.LogEntries, e => e.Level == LogLevel.Warning && e.Message == "Invalid player tag format: " + tag);
    }

    [Theory]
    [InlineData("player1", 1)]
    [InlineData("player3", 3)]
    [InlineData("player12", 12)]
    [InlineData("player007", 7)]
    [InlineData("player", null)]
    [InlineData("player+1", null)]
    [InlineData("player1x", null)]
    [InlineData("xplayer1", null)]
    [InlineData("", null)]
    public void Tags_read_as_player_and_a_whole_number(string tag, int? k)
    {
        // Leading zeros are accepted (player007 gives 7), while a sign, trailing text or a missing
        // number is refused. The out value is compared only when reading succeeds.
        Assert.Equal(k.HasValue, PlayerChangeTrigger.TryReadTag(tag, out int read));
        if (k.HasValue) Assert.Equal(k.Value, read);
    }

    /// <summary>
    /// An index fits when it is at least 1, below the pop-up and animator counts, and k - 1 is
    /// below the park model count. With three park models, 3 uses index 2 and fits; with two it
    /// does not, however long the other lists are.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 4, 3, true)]
    [InlineData(3, 4, 4, 3, true)]
    [InlineData(0, 4, 4, 3, false)]  // no park model stands for character 0
    [InlineData(4, 4, 4, 3, false)]  // no pop-up model
    [InlineData(3, 4, 3, 3, false)]  // no animator
    [InlineData(3, 4, 4, 2, false)]  // no park model
    [InlineData(3, 8, 8, 2, false)]
    public void A_character_is_offered_only_when_it_fits_every_list(int k, int popups, int animators, int parkModels, bool fits) =>
        Assert.Equal(fits, CharacterOffer.Fits(k, popups, animators, parkModels));

    [Fact]
    public void Losing_the_connection_closes_the_offer()
    {
        var hub = Start();
        hub.OpenPlayerChangePopUp(1);
        // Runs the connection-lost handlers directly, so no network state has to be simulated.
        hub.ConnectionLost.Run(hub.Log);
        Assert.False(scene.Popup.ActiveSelf);
        Assert.All(scene.PopupModels, m => Assert.False(m.ActiveSelf));
    }
}
