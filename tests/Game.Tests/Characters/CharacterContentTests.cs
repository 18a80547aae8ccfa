/*
 * Loads the real park from a save with the tutorial just done, then checks the character line-up
 * and a switch to another character.
 */
using Engine;
using Engine.Input;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Characters;

/// <summary>The characters as the park builds them.</summary>
public class CharacterContentTests : GameTest
{
    [Fact]
    public void The_park_has_eight_looks_seven_on_offer_and_a_switch_takes_the_joystick_and_stack_away()
    {
        // The store must be filled before the park loads, since loading reads it.
        PlayedParkSoakTestsStore();
        LoadPark(Host);
        Host.RunFor(1.2);
        var hub = GameplayScript_Handler.gsh!;
        Assert.Equal(8, hub.playerAnimatorController.Length);
        Assert.Equal(8, hub.PlayerModelsForPopup.Length);
        Assert.Equal(7, hub.PlayerModelsInsideTheEnv.Length);
        Assert.All(hub.PlayerModelsInsideTheEnv, m => Assert.True(m!.ActiveInHierarchy));
        // Starts at 1: character 0 has no model standing in the park, hence eight looks but seven
        // on offer.
        for (int k = 1; k < 8; k++) Assert.True(hub.CanOfferCharacter(k));

        hub.EnablePlayer(4, false);
        // Joystick and stack are still hidden 1.5 s after the switch and must be back by 3.5 s.
        Host.RunFor(1.5);
        Assert.False(InputState.Of(World).IsJoystickShown);
        Assert.False(hub.player!.CashParent!.ActiveInHierarchy);
        Host.RunFor(2);
        Assert.True(InputState.Of(World).IsJoystickShown);
        Assert.True(hub.player.CashParent.ActiveInHierarchy);
        Assert.True(hub.playerAnimatorController[4]!.Object.ActiveSelf);
        Assert.Empty(Host.Errors);
    }

    private void PlayedParkSoakTestsStore() => Scenario.PlayedParkSoakTests.TutorialJustDone(Store);
}
