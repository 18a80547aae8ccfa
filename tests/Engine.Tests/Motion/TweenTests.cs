/*
 * Runs tweens on a headless host and checks where they put a transform or a value after a known
 * number of ticks. The sums rest on 60 ticks to a second: a one-second tween is halfway after
 * Step(30) and ends after Step(60). A test loads its objects, starts the tweens, steps the host
 * and then reads the state, so nothing advances between two Step calls. Midway values are compared
 * within a tolerance, while end values are mostly compared exactly, because a finished tween must
 * land on its target without rounding drift.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Motion;

namespace Engine.Tests.Motion;

public class TweenTests
{
    /// <summary>
    /// The box is assigned inside the Load callback and returned straight after, so this relies on
    /// Load running the callback before it returns. The null! only satisfies the compiler until
    /// then.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Box) Fixture(Vector3 start = default)
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Load(w =>
        {
            box = w.CreateObject("Box");
            box.Transform.Position = start;
        });
        return (host, box);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together. Use it for values
    /// computed partway along a curve, where float rounding differs; exact end values go through
    /// Assert.Equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Values of the standard curves (Back constant 1.70158) at a quarter, half and three quarters.
    public static TheoryData<Ease, float, float, float> Curves => new()
    {
        { Ease.Linear, 0.25f, 0.5f, 0.75f },
        { Ease.OutQuad, 0.4375f, 0.75f, 0.9375f },
        { Ease.InOutQuad, 0.125f, 0.5f, 0.875f },
        { Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f },
        { Ease.InOutBack, -0.0996818f, 0.5f, 1.0996818f },
    };

    /// <summary>
    /// The three fractions are read at ticks 15, 30 and 45 of 60. Vector3.Lerp does not clamp its
    /// amount, so the Back curves may overshoot: OutBack at half gives x = 1.1 + 2.6 * 1.0877 =
    /// 3.93, past the target's 3.7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void A_move_follows_its_curve_at_exact_instants_and_ends_exactly_on_the_target(Ease ease, float quarter, float half, float threeQuarters)
    {
        var from = new Vector3(1.1f, 2.2f, 0.3f);
        var to = new Vector3(3.7f, -1.3f, 2.9f);
        var (host, box) = Fixture(from);
        int completions = 0;
        box.Transform.MoveTo(to, 1f).SetEase(ease).OnComplete(() => completions++);

        host.Step(15);
        Near(Vector3.Lerp(from, to, quarter), box.Transform.Position);
        host.Step(15);
        Near(Vector3.Lerp(from, to, half), box.Transform.Position);
        host.Step(15);
        Near(Vector3.Lerp(from, to, threeQuarters), box.Transform.Position);
        Assert.Equal(0, completions);

        // The sixtieth tick must give the target itself, not a value near it, and raise the
        // completion once. The extra 60 ticks would expose a finished tween that is still being
        // run.
        host.Step(15);
        Assert.Equal(to, box.Transform.Position);
        Assert.Equal(1, completions);
        host.Step(60);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var (host, box) = Fixture();
        var tween = box.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, hence 7.5 of 10; a linear move would be at
        // 5.
        host.Step(30);
        Near(new Vector3(7.5f, 0, 0), box.Transform.Position);
    }

    [Fact]
    public void Local_move_rotation_scale_and_value_tweens_reach_their_halfway_and_end_values()
    {
        var host = new HeadlessHost();
        SceneObject parent = null!, child = null!, spinner = null!, turner = null!;
        host.Load(w =>
        {
            // The parent stands away from the origin so that local and world positions differ: a
            // local move that wrote world coordinates would lose the 100 on X.
            parent = w.CreateObject("Parent");
            parent.Transform.Position = new Vector3(100, 0, 0);
            child = w.CreateObject("Child", parent);
            child.Transform.LocalPosition = new Vector3(0, 0, 4);
            spinner = w.CreateObject("Spinner");
            turner = w.CreateObject("Turner");
        });
        float fill = 0.2f;
        child.Transform.LocalMoveTo(Vector3.Zero, 1f).SetEase(Ease.Linear);
        child.Transform.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        turner.Transform.RotateTo(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        // As orientations, 0 and 360 degrees are the same, so a shortest-way rotation would have
        // no arc to turn through. The Euler mode interpolates the angles instead and makes the
        // full turn.
        spinner.Transform.RotateTo(new Vector3(0, 360, 0), 1f, RotateMode.Euler).SetEase(Ease.Linear);
        Tween.To(host.World, () => fill, v => fill = v, 1f, 1f).SetEase(Ease.Linear);

        // Halfway on linear curves: local z from 4 to 0 gives 2, scale from 1 to 3 gives 2, yaw
        // from 0 to 90 gives 45, and fill gives 0.2 + 0.8 * 0.5 = 0.6.
        host.Step(30);
        Near(new Vector3(0, 0, 2), child.Transform.LocalPosition);
        Near(new Vector3(100, 0, 2), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Equal(45f, turner.Transform.EulerAngles.Y, 2);
        // Through the Euler angles, 0 to 360 is a full turn: halfway faces backwards.
        Assert.Equal(180f, spinner.Transform.EulerAngles.Y, 2);
        Assert.Equal(0.6f, fill, 5);

        host.Step(30);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f), child.Transform.LocalScale);
        Assert.Equal(90f, turner.Transform.EulerAngles.Y, 3);
        // Compared as an angle between orientations, because a full turn may read back as 0 or as
        // 360 degrees.
        Assert.True(MathUtil.Angle(Quaternion.Identity, spinner.Transform.Rotation) < 0.01f);
        Assert.Equal(1f, fill);
    }

    [Fact]
    public void Rotating_the_shortest_way_turns_through_the_smaller_arc()
    {
        var (host, box) = Fixture();
        // From 350 to 10 degrees the smaller arc is 20 degrees through 0, so halfway is the
        // identity. Interpolating the plain numbers would pass through 180 and face backwards.
        box.Transform.Rotation = MathUtil.Yaw(350f);
        box.Transform.RotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        Assert.True(MathUtil.Angle(box.Transform.Rotation, Quaternion.Identity) < 0.01f, box.Transform.EulerAngles.ToString());
    }

    [Theory]
    [InlineData(1, 0.5f, 2f, 2f)]   // the apex of a single hop
    [InlineData(1, 0.25f, 1f, 1.5f)] // a quarter of the way up the parabola: 4 q (1 - q) of the power
    [InlineData(2, 0.25f, 1f, 2f)]  // the apex of the first of two hops
    [InlineData(2, 0.5f, 2f, 0f)]   // landing between two hops
    public void A_jump_is_a_parabola_per_hop_over_the_straight_line(int hops, float at, float x, float y)
    {
        // The height depends on the fraction q within the current hop, while x follows the whole
        // move. With two hops at 0.25 of the time, q is 0.5, so y = 4 * 0.5 * 0.5 * 2 = 2 while x
        // = 4 * 0.25 = 1.
        var (host, box) = Fixture();
        box.Transform.JumpTo(new Vector3(4, 0, 0), 2f, hops, 1f).SetEase(Ease.Linear);
        host.Step((int)(at * 60));
        Near(new Vector3(x, y, 0), box.Transform.Position);
        // Steps beyond the end of the one-second jump, so the check also shows that it stays on
        // the target after landing.
        host.Step(60);
        Assert.Equal(new Vector3(4, 0, 0), box.Transform.Position);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_is_over()
    {
        var (host, box) = Fixture();
        var tween = box.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // The delay lasts 30 ticks. The box is moved after 15 of them, so a start captured when
        // the tween was created would be 0 instead of 2.
        host.Step(15);
        box.Transform.Position = new Vector3(2, 0, 0);
        host.Step(15);
        Assert.Equal(new Vector3(2, 0, 0), box.Transform.Position);
        // Thirty ticks into the move itself, the box is halfway from 2 to 10, which is 6. Delay
        // and duration add up to 90 ticks, so the tween is still active here and complete after
        // the next 30.
        host.Step(30);
        Near(new Vector3(6, 0, 0), box.Transform.Position);
        Assert.True(tween.IsActive);
        host.Step(30);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completion_and_kill_to_complete_jumps_to_the_end()
    {
        var (host, box) = Fixture();
        int completions = 0;
        var move = box.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Step(30);
        // A plain Kill leaves the box at the 5 it had reached. IsDone then says only that the
        // tween no longer runs; IsComplete tells whether it got to its end.
        move.Kill();
        host.Step(60);
        Near(new Vector3(5, 0, 0), box.Transform.Position);
        Assert.True(move.IsDone);
        Assert.False(move.IsComplete);
        Assert.Equal(0, completions);

        var scale = box.Transform.ScaleTo(4f, 1f).OnComplete(() => completions++);
        host.Step(10);
        // The end value and the callback are checked before another Step, so completing by Kill
        // must take effect inside the call. The count was 0 until now, so the 1 comes from this
        // tween alone.
        scale.Kill(complete: true);
        Assert.Equal(new Vector3(4f), box.Transform.LocalScale);
        Assert.Equal(1, completions);
        host.Step(60);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillAll_ends_only_the_tweens_of_that_transform()
    {
        var host = new HeadlessHost();
        SceneObject a = null!, b = null!;
        // All three tweens share one counter, so the final 1 can only be the move on b: the two
        // killed on a must add nothing.
        host.Load(w => { a = w.CreateObject("A"); b = w.CreateObject("B"); });
        int completions = 0;
        a.Transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        a.Transform.ScaleTo(2f, 1f).OnComplete(() => completions++);
        var other = b.Transform.MoveTo(new Vector3(0, 0, 10), 1f).OnComplete(() => completions++);
        host.Step(30);
        var stoppedAt = a.Transform.Position;

        // KillTweens returns how many tweens it ended, here the move and the scale. The position
        // was read just before, so the exact comparison later shows that a has not moved since.
        Assert.Equal(2, a.Transform.KillTweens());
        Assert.False(a.Transform.IsTweening());
        host.Step(60);

        Assert.Equal(stoppedAt, a.Transform.Position);
        Assert.True(other.IsComplete);
        Assert.Equal(new Vector3(0, 0, 10), b.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        var (host, box) = Fixture();
        int completions = 0;
        var tween = box.Transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        host.Step(20);
        // Destroyed a third of the way through. The tween must end like a killed one, done but not
        // complete, without raising an exception in the world and without staying in the motion
        // system's count.
        box.Destroy();
        host.Step(60);
        Assert.True(tween.IsDone);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.Equal(0, MotionSystem.Of(host.World).ActiveTweenCount);
    }

    /// <summary>
    /// Serves two tests: it starts a jump on another object from its own first frame, and it offers
    /// a routine that waits for a tween. Note must be set when the component is created, because
    /// OnFirstFrame uses it unchecked.
    /// </summary>
    private sealed class Thrower : Component
    {
        public SceneObject Note = null!;
        public int Landed;
        /// <summary>
        /// Starts at -1, which is no tick the routine could resume in, so a test can tell that it
        /// is still waiting.
        /// </summary>
        public long ResumedAt = -1;

        protected internal override void OnFirstFrame()
        {
            Note.Transform.JumpTo(new Vector3(0, 0, 5), 1f, 1, 0.5f).OnComplete(() => Landed++);
        }

        /// <summary>
        /// The body past the yield runs only when the wait is over, so the recorded tick is the one
        /// in which the routine resumed.
        /// </summary>
        public IEnumerator<WaitFor> AwaitMove(Tween tween)
        {
            yield return WaitFor.Done(tween);
            ResumedAt = World.Tick;
        }
    }

    [Fact]
    public void A_tween_keeps_running_when_the_object_that_started_it_is_hidden()
    {
        var host = new HeadlessHost();
        Thrower thrower = null!;
        host.Load(w =>
        {
            var note = w.CreateObject("Note");
            thrower = (Thrower)w.CreateObject("Pad").AddComponent(new Thrower { Note = note });
        });
        // Two ticks let OnFirstFrame start the jump before its owner is hidden. The jump lasts 30
        // ticks, so the 40 that follow are enough for it to land.
        host.Step(2);
        thrower.Object.SetActive(false);
        host.Step(40);
        Assert.Equal(1, thrower.Landed);
        Assert.Equal(new Vector3(0, 0, 5), thrower.Note.Transform.Position);
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_resumes_in_the_tick_after_it_completes()
    {
        var host = new HeadlessHost();
        Thrower waiter = null!;
        SceneObject box = null!;
        host.Load(w =>
        {
            box = w.CreateObject("Box");
            // The component starts its jump in this test too, so it is given an object of its own
            // to move; the box carries only the tween being waited for.
            waiter = (Thrower)w.CreateObject("Waiter").AddComponent(new Thrower { Note = w.CreateObject("Unused") });
        });
        var tween = box.Transform.MoveTo(new Vector3(1, 0, 0), 0.5f);
        waiter.StartRoutine(waiter.AwaitMove(tween));

        // Half a second is 30 ticks, so the tween completes in tick 30 with the routine still
        // waiting; one more step resumes it in tick 31.
        host.Step(30);
        Assert.True(tween.IsComplete);
        Assert.Equal(-1, waiter.ResumedAt);
        host.Step(1);
        Assert.Equal(31, waiter.ResumedAt);
    }

    [Fact]
    public void The_newer_of_two_tweens_on_a_camera_wins_where_they_overlap()
    {
        // The camera's return pan: a world move still running while a local move to the parent's origin starts.
        var host = new HeadlessHost();
        SceneObject rig = null!, cam = null!;
        host.Load(w =>
        {
            rig = w.CreateObject("CamParent");
            rig.Transform.Position = new Vector3(0, 5, -5);
            cam = w.CreateObject("Camera");
            cam.Transform.Position = new Vector3(20, 5, 20);
        });
        cam.Transform.MoveTo(new Vector3(10, 5, 10), 1f).SetEase(Ease.InOutBack);
        host.Step(40);
        // The parent is set before the local move, so that the local zero it heads for means the
        // rig's position. The older world move has 20 ticks left and runs out while the newer one
        // still has 40 to go.
        cam.SetParent(rig);
        cam.Transform.LocalMoveTo(Vector3.Zero, 1f).SetEase(Ease.InOutBack);
        host.Step(60);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_started_by_a_completion_begins_in_the_same_tick()
    {
        // The carried stack's ripple: shrink, and when that ends grow back.
        var (host, box) = Fixture();
        Tween? back = null;
        box.Transform.ScaleTo(0.8f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => back = box.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.Linear));
        // The callback runs within tick 30, so the new tween already exists while the scale reads
        // exactly 0.8.
        host.Step(30);
        Assert.NotNull(back);
        Assert.Equal(new Vector3(0.8f), box.Transform.LocalScale);
        // Half of the way back from 0.8 to 1 is 0.9. Had the second tween begun a tick late, it
        // would be at 14 of its 30 ticks, about 0.893, which the tolerance rejects.
        host.Step(15);
        Near(new Vector3(0.9f), box.Transform.LocalScale);
        host.Step(15);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }
}
