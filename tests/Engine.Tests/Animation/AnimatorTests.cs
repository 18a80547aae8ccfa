/*
 * Checks how an Animator keeps its state, parameters and hand goals on a headless host. Fixture
 * loads one object with an Animator that uses the Visitor controller unless another is given; the
 * tests then drive it directly or by stepping the host. The controller supplies names and
 * defaults, while current values belong to the animator. HandleGrip stands for a component that
 * places a hand, and it counts how often it is asked.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// IsHappy defaults to true so that going back to the defaults can be told apart from clearing
    /// every flag to false.
    /// </summary>
    private static AnimatorController Visitor() =>
        new AnimatorController("Visitor", "Idle")
            .WithStates("Walking", "Sitting")
            .WithBool("IsWalking")
            .WithBool("IsHappy", true);

    private static (HeadlessHost Host, Animator Animator) Fixture(AnimatorController? controller = null)
    {
        var host = new HeadlessHost();
        Animator animator = null!;
        host.Load(w =>
        {
            animator = w.CreateObject("Visitor").AddComponent<Animator>();
            animator.Controller = controller ?? Visitor();
        });
        return (host, animator);
    }

    [Fact]
    public void It_starts_in_the_default_state_with_default_values()
    {
        var (_, animator) = Fixture();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.GetBool("IsWalking"));
        Assert.True(animator.GetBool("IsHappy"));
    }

    [Fact]
    public void Switching_the_object_on_again_restores_the_default_state_and_values()
    {
        var (host, animator) = Fixture();
        animator.Play("Sitting");
        animator.SetBool("IsWalking", true);
        animator.SetBool("IsHappy", false);
        host.Step();

        animator.Object.SetActive(false);
        // Switching off leaves the state as it was; the reset happens when the object is switched
        // on again.
        Assert.Equal("Sitting", animator.CurrentState);
        animator.Object.SetActive(true);

        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.GetBool("IsWalking"));
        Assert.True(animator.GetBool("IsHappy"));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("walking")] // names are exact
    public void Playing_an_unknown_or_empty_state_does_nothing(string? name)
    {
        var (_, animator) = Fixture();
        animator.Play("Walking");
        // The state name alone would not show a restart of Walking, so the version must stay the
        // same too.
        int version = animator.Version;
        animator.Play(name);
        Assert.Equal("Walking", animator.CurrentState);
        Assert.Equal(version, animator.Version);
    }

    [Fact]
    public void A_parameter_the_controller_lacks_is_ignored_and_reported_once()
    {
        var (host, animator) = Fixture();
        animator.SetBool("IsDancing", true);
        animator.SetBool("IsDancing", true);
        Assert.False(animator.GetBool("IsDancing"));
        // The parameter is set twice but leaves one log line, so a script that sets it each frame
        // does not flood the log.
        Assert.Equal(1, host.LogSink.Count("no parameter 'IsDancing'"));
    }

    [Fact]
    public void Swapping_the_controller_starts_from_its_defaults()
    {
        var (_, animator) = Fixture();
        animator.SetBool("IsWalking", true);
        animator.Play("Walking");

        // This controller shares no state or parameter name with Visitor, so anything left over
        // from the old one would show.
        var board = new AnimatorController("HoverBoard", "Board_Idle").WithStates("Board_Ride").WithBool("IsRiding", true);
        animator.Controller = board;

        Assert.Same(board, animator.Controller);
        Assert.Equal("Board_Idle", animator.CurrentState);
        Assert.True(animator.GetBool("IsRiding"));
        // A parameter the new controller lacks reads as false, even though it was true before the
        // swap.
        Assert.False(animator.GetBool("IsWalking"));
        // Walking was a valid state a moment ago but is unknown to the new controller, so the call
        // is ignored.
        animator.Play("Walking");
        Assert.Equal("Board_Idle", animator.CurrentState);
    }

    [Fact]
    public void Two_animators_sharing_a_controller_keep_their_own_values()
    {
        // Both animators hold the same controller object, so a value stored in it would leak from
        // a to b.
        var shared = Visitor();
        var host = new HeadlessHost();
        Animator a = null!, b = null!;
        host.Load(w =>
        {
            a = w.CreateObject("A").AddComponent<Animator>();
            b = w.CreateObject("B").AddComponent<Animator>();
            a.Controller = shared;
            b.Controller = shared;
        });
        a.SetBool("IsWalking", true);
        a.Play("Walking");
        Assert.False(b.GetBool("IsWalking"));
        Assert.Equal("Idle", b.CurrentState);
    }

    private sealed class HandleGrip : Component
    {
        public Vector3 Handle;
        public int Calls;

        protected internal override void OnHandPlacement()
        {
            Calls++;
            // The goal is set anew on each call; when the calls stop, nothing renews it.
            GetComponent<Animator>()!.SetHandGoal(AvatarHand.Right, Handle, 1f);
        }
    }

    [Fact]
    public void Hand_goals_are_asked_for_each_late_phase_from_switched_on_components_only()
    {
        var (host, animator) = Fixture();
        // The component is handed over ready made, so its handle is in place before the first
        // call.
        var grip = (HandleGrip)animator.Object.AddComponent(new HandleGrip { Handle = new Vector3(1, 2, 3) });
        host.Step(3);
        Assert.Equal(3, grip.Calls);
        Assert.Equal(new HandGoal(new Vector3(1, 2, 3), 1f, Quaternion.Identity), animator.GetHandGoal(AvatarHand.Right));
        Assert.Equal(0f, animator.GetHandGoal(AvatarHand.Left).Weight);

        grip.Enabled = false;
        // One step without the grip is enough to drop the right hand's weight from 1 to 0, so
        // goals do not outlive the component that sets them.
        host.Step();
        Assert.Equal(3, grip.Calls);
        Assert.Equal(0f, animator.GetHandGoal(AvatarHand.Right).Weight);
    }

    [Fact]
    public void A_hand_placer_added_after_the_first_ticks_and_the_one_on_a_copy_are_each_asked_once_a_tick()
    {
        var (host, animator) = Fixture();
        host.Step(2);
        // The host has already ticked twice, so a list of hand placers gathered once at the start
        // would miss this one.
        var grip = (HandleGrip)animator.Object.AddComponent(new HandleGrip { Handle = new Vector3(1, 2, 3) });
        host.Step();
        Assert.Equal(1, grip.Calls);
        Assert.Equal(1f, animator.GetHandGoal(AvatarHand.Right).Weight);

        var copy = host.World.Instantiate(animator.Object);
        var copiedGrip = copy.GetComponent<HandleGrip>()!;
        copiedGrip.Handle = new Vector3(4, 5, 6);
        // Counting from here makes the check independent of the number the copy starts with.
        int copiedBefore = copiedGrip.Calls;
        host.Step(2);
        // One call from before plus two steps makes 3; a higher count would mean that the copy's
        // arrival had the original asked twice.
        Assert.Equal(3, grip.Calls);
        Assert.Equal(copiedBefore + 2, copiedGrip.Calls);
        Assert.Equal(new Vector3(4, 5, 6), copy.GetComponent<Animator>()!.GetHandGoal(AvatarHand.Right).Position);
        Assert.Equal(new Vector3(1, 2, 3), animator.GetHandGoal(AvatarHand.Right).Position);
    }
}
