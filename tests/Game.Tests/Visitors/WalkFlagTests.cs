using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;

namespace Game.Tests.Park;

/// <summary>
/// A walking visitor's poll keeps its walking flags on; set again to what they hold they change nothing, so they
/// are left alone. Whatever turns them off (or swaps the animator's controller, or gives the visitor food) must
/// be answered at the very next poll, as before.
/// </summary>
public class WalkFlagTests : GameTest
{
    private readonly VisitorFixture scene = new() { Rides = [new(3, true, 4)] };

    public enum Change { SetOffByOthers, WalkStopped, ControllerSwapped, ResetToDefaults, AnimatorSwitchedOffAndOn, FoodTaken, FoodTakenTwice, FoodTakenAndPutDown, Nothing }

    [Theory]
    [InlineData(Change.SetOffByOthers, 5)]
    [InlineData(Change.SetOffByOthers, 6)]
    [InlineData(Change.WalkStopped, 7)]
    [InlineData(Change.ControllerSwapped, 5)]
    [InlineData(Change.ControllerSwapped, 6)]
    [InlineData(Change.ResetToDefaults, 9)]
    [InlineData(Change.AnimatorSwitchedOffAndOn, 6)]
    [InlineData(Change.FoodTaken, 5)]
    [InlineData(Change.FoodTaken, 6)]
    [InlineData(Change.FoodTakenTwice, 5)]
    [InlineData(Change.FoodTakenAndPutDown, 5)]
    [InlineData(Change.FoodTakenAndPutDown, 6)]
    [InlineData(Change.Nothing, 5)]
    public void TheWalkingFlagsComeBackAtTheNextPoll_AndTheAnimatorChangesOnlyThen(Change change, int after)
    {
        Host.Load(scene.Build);
        Host.Step();
        var v = scene.Spawn(World, Vector3.Zero);
        Host.Step();
        var anim = v.GetComponent<Animator>()!;
        v.Move(new Vector3(15, 0, 0), Quaternion.Identity);
        long m = Host.Tick;
        // The poll looks every 0.025 s: every second tick from the move on.
        long nextPoll = m + (after % 2 == 1 ? after + 1 : after + 2);
        Host.Step(after);
        Assert.True(anim.GetBool(VisitorTags.IsWalking));
        Assert.False(anim.GetBool(VisitorTags.isDrinking));

        switch (change)
        {
            case Change.SetOffByOthers: anim.SetBool(VisitorTags.IsWalking, false); break;
            case Change.WalkStopped: v.stopWalkAnimation(); break;
            case Change.ControllerSwapped: anim.Controller = VisitorTemplates.Controllers()[1]; break;
            case Change.ResetToDefaults: anim.ResetToDefaults(); break;
            case Change.AnimatorSwitchedOffAndOn: anim.Enabled = false; anim.Enabled = true; break;
            case Change.FoodTaken: v.isEatingOrDrinking = true; break;
            case Change.FoodTakenTwice: v.isEatingOrDrinking = true; v.isEatingOrDrinking = true; break;
            case Change.FoodTakenAndPutDown: v.isEatingOrDrinking = true; v.isEatingOrDrinking = false; break;
        }
        bool walkingOff = change is not (Change.FoodTaken or Change.FoodTakenTwice or Change.FoodTakenAndPutDown or Change.Nothing);
        bool drinkingOn = change is Change.FoodTaken or Change.FoodTakenTwice;
        int version = anim.Version;
        for (long t = Host.Tick + 1; t <= nextPoll + 6; t++)
        {
            Host.Step();
            bool answered = t >= nextPoll;
            Assert.Equal(!walkingOff || answered, anim.GetBool(VisitorTags.IsWalking));
            Assert.Equal(drinkingOn && answered, anim.GetBool(VisitorTags.isDrinking));
            // The poll's calls move the animator's version only when they change a flag.
            bool moved = answered && (walkingOff || drinkingOn);
            Assert.Equal(moved ? version + 1 : version, anim.Version);
        }
        Assert.False(v.isReached);
    }
}
