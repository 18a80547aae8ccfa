/*
 * Checks what a returning player sees and can do in the real park, then tests a few look rules on
 * their own. The park tests store a finished tutorial and a cash amount, launch, and wait until
 * the player can walk before they act. LookPartsTests calls the sight-line, arrival-text and
 * shadow calculations directly, with no world. RideObstacleTests launches the park with an open
 * carousel and pushes the player against its deck.
 */
using System.Numerics;
using Engine;
using Engine.Movement;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Scenario;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Look;

/// <summary>
/// What a returning player sees on the real park: labelled counters, a player-high cash stack with its
/// tag, a clear camera pan, sparks that end, pads that take the player on their rim, the gate's arch that
/// fades when it hides the player, and a shadow mark on everything that stands and moves.
/// </summary>
public class ParkAtAGlanceTests : GameTest
{
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;
    private ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh!;

    /// <summary>
    /// The keys must be saved before the launch, since the park reads them while starting. Waiting
    /// for CanWalk keeps a test from steering before the player can be moved.
    /// </summary>
    private ScriptedPlayer Returning(int wallet)
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Store.SetInt(GameConstants.totalCashEarned, wallet);
        Store.Save();
        LaunchToPark(Host);
        var player = new ScriptedPlayer(Host);
        player.Until(() => player.CanWalk, 10, "the player can walk");
        return player;
    }

    /// <summary>
    /// Collects the other non-blank texts under the counter's parent, leaving out the counter
    /// itself, so a number cannot pass for its own label. Inactive texts are included.
    /// </summary>
    private static string[] Captions(UIText count) =>
        count.Object.Parent!.GetComponentsInChildren<UIText>(includeInactive: true)
            .Where(t => t != count && !string.IsNullOrWhiteSpace(t.Text)).Select(t => t.Text).ToArray();

    [Fact]
    public void Every_counter_at_the_top_says_what_it_counts()
    {
        Returning(1234);
        var visitors = World.Find("Park canvas")!.Find("Visitors inside")!.Find("Visitors inside text")!.GetComponent<UIText>()!;
        Assert.Contains("VISITORS", Captions(visitors));
        Assert.Contains("RIDES", Captions(Park.ParkOpenRides!));
        Assert.Equal("0/16", Park.ParkOpenRides!.Text);
        var passengers = World.FindComponents<PassengerCounter>(includeInactive: true).Single();
        Assert.Contains("PASSENGERS", Captions(passengers.text!));
        // Each counter's badge sits on its panel, not over the number.
        foreach (var panel in new[] { visitors.Object.Parent!, Park.ParkOpenRides!.Object.Parent!, passengers.Object })
            Assert.Contains(panel.GetComponentsInChildren<UIImage>(includeInactive: true), i => i.Object != panel && i.Picture is not null);
    }

    [Fact]
    public void A_full_stack_stands_player_high_with_the_wallet_on_a_tag_and_a_small_one_has_no_tag()
    {
        Returning(1234);
        var rig = Hub.player!;
        var cap = World.FindComponents<CarryStackCap>().Single();
        Assert.Equal(rig.maxCashStacks, rig.cashStack.Count);
        var bundles = rig.CashParent!.Children;
        Assert.Equal(CarryStackCap.Visible, bundles.Count(b => b.ActiveSelf));
        // The count above fixes how many bundles show; this line fixes which ones, namely the
        // first in the list, so the stack has no gaps.
        Assert.All(bundles.Take(CarryStackCap.Visible), b => Assert.True(b.ActiveSelf));
        // Measured from the player's own height, so the result does not depend on the ground
        // level.
        float top = bundles.Where(b => b.ActiveSelf).Max(b => b.Transform.Position.Y) - rig.Transform.Position.Y;
        Assert.InRange(top, 1f, 2.2f);
        Assert.True(cap.tag!.ActiveInHierarchy);
        Assert.Equal("1.2K", cap.tagText!.Text);

        // Spending down to a small stack shows every bundle and drops the tag.
        rig.RemoveCashFromStack(95);
        Host.RunFor(2);
        // The stack was full before, so 95 removed and 5 left means that a full stack holds 100.
        Assert.Equal(5, rig.cashStack.Count);
        // Only living bundles are looked at, because removed ones may still be listed as children.
        Assert.All(rig.CashParent.Children.Where(b => b.IsAlive), b => Assert.True(b.ActiveSelf));
        Assert.False(cap.tag.ActiveSelf);
    }

    [Fact]
    public void A_camera_pan_blocks_clicks_without_dimming_the_screen()
    {
        Returning(1234);
        Hub.cameraMoveToDesriedPos(Hub.ride1_UnlockTriggerPoint);
        Host.Step();
        var mask = Hub.MaskImage!.GetComponent<UIImage>()!;
        Assert.True(mask.Object.ActiveInHierarchy);
        Assert.True(mask.RaycastTarget && mask.BlocksEveryCanvas);
        // The mask is active and catches clicks, yet fully transparent. Hiding it to avoid the
        // dimming would also let the clicks through, which the last assertion rules out.
        Assert.Equal(0f, mask.Color.A);
        Assert.False(Host.Click(World.FindComponents<UIButton>().First(b => b.Object.Name == "Drone button" || b.Interactable)));
    }

    [Fact]
    public void The_drone_view_puts_the_counters_away_with_the_cash_bar_and_brings_them_back()
    {
        Returning(1234);
        // Both panels are fetched while they are visible and kept, so the later checks look at the
        // same objects after they are hidden.
        var counter = World.Find("Park canvas")!.Find("Visitors inside")!;
        var rides = Park.ParkOpenRides!.Object.Parent!;
        Hub.DroneModeActive();
        // Gives the move into the drone view time to finish; the flag on the next line confirms
        // that it did.
        Host.RunFor(4);
        Assert.True(Hub.isDroneMode);
        Assert.False(Hub.CommonGamePlayUI!.ActiveInHierarchy);
        Assert.False(counter.ActiveInHierarchy);
        Assert.False(rides.ActiveInHierarchy);
        Hub.DroneModeDisable();
        Host.Step();
        Assert.True(counter.ActiveInHierarchy && rides.ActiveInHierarchy && Hub.CommonGamePlayUI.ActiveInHierarchy);
    }

    [Fact]
    public void The_opening_sparks_of_a_pad_end_after_their_burst()
    {
        var player = Returning(5000);
        var pad = Hub.ride1_UnlockTriggerPoint!.GetComponent<UnlockRideTrigger_Handler>()!;
        var sparks = pad.rideOpen_Particles!;
        player.StandIn(pad.Object, () => Ride(Park, 0).isUnlocked, "the first ride opens");
        Assert.True(sparks.ActiveInHierarchy);
        // The sparks are given their full duration plus 0.2 s, so the check falls just after the
        // burst should end.
        player.Wait(OpeningSparks.Duration + 0.2);
        Assert.False(sparks.ActiveSelf);
        // Ten more seconds on the pad show that the sparks do not start again while the player
        // stays there.
        player.Wait(10);
        Assert.False(sparks.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0f, 0f)]
    [InlineData(0f, -1.0f)]
    [InlineData(0.75f, 0.75f)]
    public void Standing_on_a_pad_s_rim_starts_its_fill(float dx, float dz)
    {
        var player = Returning(5000);
        var pad = Hub.ride1_UnlockTriggerPoint!.GetComponent<UnlockRideTrigger_Handler>()!;
        var rim = pad.Transform.Position + new Vector3(dx, 0, dz);
        player.WalkTo(rim, "the pad's rim", within: 0.15f);
        // Filling may already be over when the condition is checked, so an unlocked ride counts as
        // well.
        player.Until(() => pad.IsFilling || Ride(Park, 0).isUnlocked, 1.5, "the pad starts to fill");
    }

    [Fact]
    public void The_gate_arch_fades_while_it_hides_the_player_and_comes_back_after()
    {
        var player = Returning(1234);
        var fade = World.Find("Park gate")!.GetComponent<SightFade>()!;
        var arch = fade.shapes[0]!;
        Assert.Equal(1f, arch.Color.A);
        var gate = World.Find("Park gate")!.Transform.Position;
        // Four units past the gate the arch stands between camera and player; at 16 units, used
        // below, it no longer does.
        player.WalkTo(gate + new Vector3(0, 0, 4f), "just inside the gate", within: 0.4f);
        // The fade takes time, so the alpha is compared only after a second of standing still.
        player.Wait(1);
        Assert.True(fade.IsSeeThrough);
        Assert.Equal(SightFade.SeeThroughAlpha, arch.Color.A, 3);
        player.WalkTo(gate + new Vector3(0, 0, 16f), "well inside the park", within: 0.6f);
        player.Wait(1);
        Assert.False(fade.IsSeeThrough);
        Assert.Equal(1f, arch.Color.A);
    }

    [Fact]
    public void Characters_vehicles_and_booths_carry_a_shadow_and_copies_of_visitors_keep_it()
    {
        // Four visitors are stored so that the park has some to check. An All assertion passes on
        // an empty list, which is why the visitor list is also asserted not to be empty.
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 4);
        var player = Returning(1234);
        player.Wait(2);
        Assert.NotNull(Hub.player!.Object.GetComponentInChildren<ShadowCaster>());
        Assert.All(World.FindComponents<AIPerson_Park>(), v => Assert.NotNull(v.Object.GetComponentInChildren<ShadowCaster>(includeInactive: true)));
        Assert.NotEmpty(World.FindComponents<AIPerson_Park>());
        // The name filter limits the check to objects called exactly "Bus"; other bus controllers
        // are not covered by it.
        Assert.All(World.FindComponents<BusController>(includeInactive: true).Where(b => b.Object.Name == "Bus"), b => Assert.NotNull(b.Object.GetComponent<ShadowCaster>()));
        for (int i = 0; i < 4; i++) Assert.NotNull(World.Find("Gate booth " + i)!.Find("Booth")!.GetComponent<ShadowCaster>());
    }
}

/// <summary>
/// Calls the calculations behind the look directly, without a host or a scene, so a failure here
/// points at the rule itself and not at the park's set-up.
/// </summary>
public class LookPartsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]   // straight through the middle
    [InlineData(0f, 5f, 0f, false)]  // above it
    [InlineData(3f, 0f, 0f, false)]  // beside it
    [InlineData(0f, 0f, 2f, false)]  // stops short of it
    public void The_sight_line_test_finds_a_box_only_between_its_ends(float x, float y, float zEnd, bool crosses)
    {
        var a = new Vector3(x, y, -10f);
        // zEnd 0 stands for a line that runs on to z = 10. Any other value is negated, so 2 ends
        // the line at z = -2, short of the box's near face at -0.5.
        var b = new Vector3(x, y, zEnd == 0f ? 10f : -zEnd);
        Assert.Equal(crosses, SightFade.Crosses(a, b, new Vector3(-2, -1, -0.5f), new Vector3(2, 1, 0.5f)));
    }

    [Theory]
    [InlineData(0, true, "Nobody was aboard this time")]
    [InlineData(0, false, "Nobody was aboard!")]
    [InlineData(1, true, "1 passenger heads for the gate.")]
    [InlineData(5, false, "5 passengers head for the gate.")]
    public void The_arrival_note_tells_what_the_drop_did(int dropped, bool tutorialDone, string starts)
    {
        Assert.StartsWith(starts, ArrivalNote.For(dropped, tutorialDone));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 0f)]
    [InlineData(-600f, 0f)]
    public void A_shadow_fades_as_its_object_rises(float height, float strength)
    {
        Assert.Equal(strength, new ShadowCaster { FadeHeight = 6f }.StrengthAt(height), 3);
    }
}

/// <summary>
/// Guards the carousel deck in two ways: the navigation data must mark it as not walkable, and a
/// player steered straight at it must be kept outside its radius.
/// </summary>
public class RideObstacleTests : GameTest
{
    [Fact]
    public void The_player_cannot_walk_onto_an_open_carousel_s_deck()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        // Saved as open before the launch, so the carousel is already standing when the park
        // starts.
        Store.SetInt("Ride_CarouselOpen", 1);
        Store.Save();
        RealScenes.LaunchToPark(Host);
        var player = new ScriptedPlayer(Host);
        player.Until(() => player.CanWalk, 10, "the player can walk");
        var deck = World.Find("Carousel model")!.Transform.Position;
        var nav = Engine.Navigation.NavigationWorld.Of(World);
        Assert.False(nav.IsWalkable(deck + new Vector3(2f, 0, 0)));
        // The two probes lie 2 and 4.5 units from the centre, so both fall inside the deck radius
        // of 5, one near the middle and one near the edge.
        Assert.False(nav.IsWalkable(deck + new Vector3(0, 0, -4.5f)));
        // Pushing the stick straight at it from the front never puts the player on it.
        player.WalkTo(deck + new Vector3(0, 0, -9f), "in front of the deck", within: 0.6f);
        // The position is checked after each of the 240 steps, so even a brief slip onto the deck
        // is caught, not just the final place.
        for (int i = 0; i < 240; i++)
        {
            Host.SetJoystick(0f, 1f);
            Host.Step();
            var on = player.Position - deck;
            // Only x and z count, so a difference in height between player and deck cannot hide an
            // overlap.
            Assert.True(MathF.Sqrt(on.X * on.X + on.Z * on.Z) >= DeckRadius, $"the player stands on the deck at {on}");
        }
        Host.ReleaseJoystick();
    }

    /// <summary>
    /// Horizontal distance from the model's centre that the player must keep. The walk starts about
    /// 9 units away, so the test begins well outside it.
    /// </summary>
    private const float DeckRadius = 5f;
}
