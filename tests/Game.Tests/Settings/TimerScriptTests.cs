/*
 * Tests the countdown label as a pure function and the running timer, which rewrites its text as
 * time passes and switches its own object off at zero.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Settings;

public class TimerScriptTests : GameTest
{
    private TimerScript timer = null!;
    private UIText text = null!;

    private void Start(float seconds)
    {
        Host.Load(world =>
        {
            var o = world.CreateObject("Countdown");
            timer = o.AddComponent<TimerScript>();
            text = world.CreateObject("Text", o).AddComponent<UIText>();
            text.Text = "from the scene";
            timer.timerText = text;
            timer.timeToBeHide = seconds;
        });
    }

    /// <summary>
    /// The limits: 3599.6 rounds to 3600 and shows 60 minutes, as there is no hours part, and a
    /// negative time is held at zero.
    /// </summary>
    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(59.6f, "01:00")] // rounded once, then split: never "00:60"
    [InlineData(59.4f, "00:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(3599.6f, "60:00")]
    [InlineData(-3f, "00:00")]
    public void The_label_rounds_to_whole_seconds_before_splitting_them(float seconds, string label) =>
        Assert.Equal(label, TimerScript.Label(seconds));

    [Fact]
    public void The_label_is_written_after_the_first_wait_and_the_object_hides_when_the_time_is_used_up()
    {
        Start(90f);
        Assert.Equal("from the scene", text.Text);
        Host.Step(2);
        Assert.Equal("01:30", text.Text);
        Host.RunFor(30);
        Assert.Equal("01:00", text.Text);
        // Two steps, 30 s and 59.9 s make about 89.93 s, just short of 90; the next 0.2 s crosses
        // it.
        Host.RunFor(59.9);
        Assert.True(timer.Object.ActiveSelf);
        Host.RunFor(0.2);
        Assert.False(timer.Object.ActiveSelf);
    }

    [Fact]
    public void Switching_it_on_again_starts_again_from_the_top()
    {
        Start(10f);
        Host.RunFor(6);
        timer.Object.SetActive(false);
        timer.Object.SetActive(true);
        Host.Step(2);
        Assert.Equal("00:10", text.Text);
        // Had the countdown resumed with the 4 s left over, it would have hidden by now; from a
        // fresh 10 s it is still running.
        Host.RunFor(9.5);
        Assert.True(timer.Object.ActiveSelf);
    }
}
