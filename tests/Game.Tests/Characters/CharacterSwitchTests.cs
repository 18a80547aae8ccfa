/*
 * Pins down the timing and the end state of a character switch, both in play and in the first
 * frame after loading. In play the old model goes at about 1 s, the new one appears at about 2 s,
 * and the joystick and stack return together at about 3 s. Timeline steps the world and notes when
 * each condition first holds; the other tests run past the end of the switch and look at what is
 * left. The remaining cases are overlapping switches, stored or requested indexes out of range,
 * and a switch while the trolley is pushed.
 */
using Engine;

namespace Game.Tests.Characters;

public class CharacterSwitchTests : GameTest
{
    private readonly CharacterFixture scene = new();

    private GameplayScript_Handler Start()
    {
        Host.Load(scene.Build);
        Host.Step();
        Host.RunFor(1.1); // the first frame's switch to the saved character is over
        return scene.Hub;
    }

    /// <summary>Steps tick by tick for <paramref name="seconds"/>, recording the seconds (since the call) at which each condition first held.</summary>
    private Dictionary<string, double> Timeline(double seconds, params (string Name, Func<bool> Holds)[] marks)
    {
        var seen = new Dictionary<string, double>();
        double start = World.Time;
        // Conditions that already hold are recorded as 0 before any step. One that never holds
        // gets no entry, so reading it by name afterwards throws and fails the test.
        foreach (var m in marks) if (m.Holds()) seen[m.Name] = 0;
        while (World.Time - start < seconds)
        {
            Host.Step();
            foreach (var m in marks)
                if (!seen.ContainsKey(m.Name) && m.Holds()) seen[m.Name] = World.Time - start;
        }
        return seen;
    }

    [Fact]
    public void A_switch_in_play_hides_the_joystick_and_stack_for_3_s_and_shows_the_new_model_at_2_s()
    {
        var hub = Start();
        hub.EnablePlayer(2, false);
        Assert.False(scene.Joystick.ActiveSelf);
        Assert.False(scene.Stack.ActiveSelf);
        // The hub and the walk animation point at the new animator at once, although its model
        // stays hidden for another 2 s.
        Assert.Same(scene.Models[2], hub.CurrentPlayerAnimatorController);
        Assert.Same(scene.Models[2], scene.Hub.player!.GetComponent<PlayerWalkAnimation>()!.animator);

        var t = Timeline(4,
            ("old model gone", () => scene.Shown().Length == 0),
            ("new model", () => scene.Shown().SequenceEqual([2])),
            ("joystick back", () => scene.Joystick.ActiveSelf),
            ("stack back", () => scene.Stack.ActiveSelf));
        // The windows allow for ticks of about 1/60 s, since a wait can only end on a tick.
        Assert.InRange(t["old model gone"], 0.98, 1.04);
        Assert.InRange(t["new model"], 1.98, 2.04);
        Assert.InRange(t["joystick back"], 2.98, 3.04);
        // Exact equality is meant: both must come back on the same tick.
        Assert.Equal(t["joystick back"], t["stack back"]);
        Assert.False(hub.IsSwitchingCharacter);
    }

    [Fact]
    public void The_first_frame_switches_to_the_saved_character_at_once_and_gives_the_joystick_back_after_1_s()
    {
        Store.SetInt(GameConstants.currentSelectedPlayer, 3);
        Host.Load(scene.Build);
        Host.Step();
        Assert.Equal([3], scene.Shown());
        Assert.False(scene.Joystick.ActiveSelf);
        var t = Timeline(2, ("joystick back", () => scene.Joystick.ActiveSelf), ("stack back", () => scene.Stack.ActiveSelf));
        // Counting starts after the first step, in which the switch began, so the 1 s wait may
        // read slightly short.
        Assert.InRange(t["joystick back"], 0.95, 1.04);
        Assert.Equal(t["joystick back"], t["stack back"]);
        Assert.Equal(3, scene.Hub.StartCharacter);
    }

    /// <summary>
    /// The fixture's characters here are 0 to 3, so 4 is the first index past the end. Each bad
    /// value must fall back to 0 with a warning and no error.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_saved_character_that_does_not_exist_starts_the_first_one_with_a_warning(int saved)
    {
        Store.SetInt(GameConstants.currentSelectedPlayer, saved);
        Host.Load(scene.Build);
        Host.Step();
        Assert.Equal([0], scene.Shown());
        Assert.Contains(Host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("currentSelectedPlayer"));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_second_switch_stops_the_first_so_no_two_models_ever_show()
    {
        var hub = Start();
        hub.EnablePlayer(1, false);
        Host.RunFor(1.5); // the first is between hiding the old model and showing its own
        hub.EnablePlayer(2, false);
        // Checked on every tick for 5 s, because a brief overlap would not show in the end state.
        // The first switch was due to show model 1 about 0.5 s into this loop, so a switch left
        // running would be caught.
        int most = 0;
        bool oneEverShown = false;
        for (int i = 0; i < 5 * 60; i++)
        {
            Host.Step();
            most = Math.Max(most, scene.Shown().Length);
            oneEverShown |= scene.Models[1].Object.ActiveSelf;
        }
        Assert.Equal(1, most);
        Assert.False(oneEverShown);
        Assert.Equal([2], scene.Shown());
        Assert.True(scene.Joystick.ActiveSelf);
        Assert.True(scene.Stack.ActiveSelf);
    }

    [Fact]
    public void A_switch_while_pushing_the_trolley_puts_the_new_models_hands_on_it()
    {
        var hub = Start();
        // Puts the player in the pushing state by hand: the flag on the player and the hand
        // control on the current model. The switch has to move the control to the new model and
        // turn it off on the old one.
        scene.Hub.player!.isFoodExporting = true;
        scene.Models[0].GetComponent<IKControl>()!.Enabled = true;
        hub.EnablePlayer(3, false);
        Host.RunFor(3.1);
        Assert.True(scene.Models[3].GetComponent<IKControl>()!.Enabled);
        Assert.False(scene.Models[0].GetComponent<IKControl>()!.Enabled);
    }

    [Fact]
    public void A_switch_to_a_character_that_does_not_exist_changes_nothing()
    {
        var hub = Start();
        hub.EnablePlayer(7, false);
        // Longer than a full switch, so a change that came late would be seen too.
        Host.RunFor(3.5);
        Assert.Equal([0], scene.Shown());
        Assert.True(scene.Joystick.ActiveSelf);
        Assert.Contains(Host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("switch to 7"));
    }
}
