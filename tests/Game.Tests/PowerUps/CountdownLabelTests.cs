/*
 * Checks the park's countdown texts at two levels: the formatting of a seconds value, and live
 * countdowns stepped through the simulated world. Label builds a text under its own hidden panel,
 * and StartCountdownTimer then shows that panel, writes the text and hides the panel when the time
 * is up. A countdown belongs to the text it was started with, so a reset names the text and leaves
 * other countdowns running.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Game.Tests.Park.PowerUps;

public class CountdownLabelTests : PowerUpTest
{
    /// <summary>
    /// Rounding has to come before the split into minutes and seconds: 179.6 becomes 180, which is
    /// 03:00, while splitting first would leave 59.6 seconds and show 02:60. Times below zero show
    /// as 00:00.
    /// </summary>
    [Theory]
    [InlineData(180.0, "03:00")]
    [InlineData(179.6, "03:00")]
    [InlineData(179.4, "02:59")]
    [InlineData(119.6, "02:00")]
    [InlineData(119.4, "01:59")]
    [InlineData(59.6, "01:00")]
    [InlineData(61.2, "01:01")]
    [InlineData(0.4, "00:00")]
    [InlineData(0.0, "00:00")]
    [InlineData(-2.0, "00:00")]
    [InlineData(3599.4, "59:59")]
    public void The_text_rounds_the_time_once_to_whole_seconds_and_never_shows_sixty(double secondsLeft, string shown) =>
        Assert.Equal(shown, CountdownLabel.Format(secondsLeft));

    private (UIText Text, SceneObject Panel) Label(string name)
    {
        var panel = World.CreateObject(name + " panel");
        var text = World.CreateObject(name, panel).AddComponent<UIText>();
        // Hidden at first, so a visible panel later proves that starting the countdown showed it.
        panel.SetActive(false);
        return (text, panel);
    }

    [Fact]
    public void A_countdown_of_180_s_counts_every_second_and_hides_its_panel_in_the_tick_its_time_is_up()
    {
        Start(agents: 0, adsReady: false);
        var (text, panel) = Label("Trial");
        var label = Park.StartCountdownTimer(180f, text, panel);
        double started = World.Time;
        bool waitOver = false;
        // A plain wait of the same length, started at the same world time, marks the tick in which
        // the panel has to go.
        Park.StartRoutine(Wait());
        IEnumerator<WaitFor> Wait()
        {
            yield return WaitFor.Seconds(180);
            waitOver = true;
        }

        Assert.True(panel.ActiveSelf);
        Assert.Equal("03:00", text.Text);
        var seen = new HashSet<string>();
        var pattern = new Regex("^[0-5][0-9]:[0-5][0-9]$");
        while (panel.ActiveSelf)
        {
            Host.Step();
            Assert.Matches(pattern, text.Text);
            seen.Add(text.Text);
            Assert.Equal(waitOver, !panel.ActiveSelf);
            // Also bounds the loop, which would otherwise spin for good if the panel stayed.
            Assert.True(World.Time - started < 181, "the countdown outlived its time");
        }
        Assert.Equal(181, seen.Count); // 03:00, 02:59 .. 00:00, each second once
        Assert.Equal("00:00", text.Text);
        Assert.False(label.IsRunning);
        Assert.True(waitOver);
    }

    [Fact]
    public void Each_text_has_its_own_countdown_so_one_callers_reset_never_freezes_anothers()
    {
        Start(agents: 0, adsReady: false);
        var (trialText, trialPanel) = Label("Trial");
        var (helperText, helperPanel) = Label("Helper");
        Park.StartCountdownTimer(180f, trialText, trialPanel);
        Host.RunFor(10);
        Park.StartCountdownTimer(300f, helperText, helperPanel);
        Host.RunFor(5);

        // A new trial resets its own countdown and starts again; the helper's runs on untouched.
        Park.RestCountdownTimer(trialText);
        string frozen = trialText.Text;
        Host.RunFor(3);
        Assert.Equal(frozen, trialText.Text);
        Assert.True(trialPanel.ActiveSelf, "a reset leaves the panel as it is");
        Park.StartCountdownTimer(180f, trialText, trialPanel);
        Assert.Equal("03:00", trialText.Text);
        // The helper's countdown has run 5 + 3 = 8 s, through the reset of the other one: 300 - 8
        // = 292 s, or 04:52.
        Assert.Equal("04:52", helperText.Text);

        Host.RunFor(180.1);
        Assert.False(trialPanel.ActiveSelf);
        Assert.True(helperPanel.ActiveSelf);
        Assert.True(Host.RunUntil(() => !helperPanel.ActiveSelf, 113));
        Assert.Equal("00:00", helperText.Text);
    }
}
