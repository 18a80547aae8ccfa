/*
 * Checks the cash bundles stacked behind the player, the ripple that runs through them, the guide
 * line to a destination and the hands' hold on the trolley. Each test first calls Start, where a
 * wallet amount given also sets the height of the stack, then acts on Rig or Hub and steps Host by
 * hand. Results are therefore counted in ticks, and a pop or a ripple has to be stepped through
 * before its end can be asserted. AssertInvariant ties the number of bundles to the moving spawn
 * point and is repeated after pushes and pops.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Tests.Core.Money;

public class CarryRigTests : MoneyTest
{
    private Vector3 Bottom => Rig.originalSpawnPosition!.Transform.Position;
    /// <summary>
    /// The next free slot rather than the last bundle: with 10 bundles it lies 10 offsets above
    /// Bottom, and on an empty stack the two coincide.
    /// </summary>
    private Vector3 Top => Rig.CashSpawnPosition!.Transform.Position;

    /// <summary>
    /// Count, spawn point and parent must change together; a pop that forgot to lower the spawn
    /// point would leave a gap under the next bundle.
    /// </summary>
    private void AssertInvariant()
    {
        Assert.True(Vector3.Distance(Bottom + Rig.cashStack.Count * Rig.CashOffsetValue, Top) < 1e-3f);
        Assert.All(Rig.cashStack, b => Assert.Same(Rig.CashParent, b.Parent));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(57, 57)]
    [InlineData(100, 100)]
    [InlineData(5000, 100)]
    public void The_stack_starts_with_one_bundle_per_unit_of_cash_up_to_100(int wallet, int bundles)
    {
        Start(wallet);
        Assert.Equal(bundles, Rig.cashStack.Count);
        AssertInvariant();
    }

    [Fact]
    public void The_101st_push_is_ignored_and_the_top_stays()
    {
        Start(100);
        var top = Top;
        Rig.SpawnCashStackBehindPlayer();
        Assert.Equal(100, Rig.cashStack.Count);
        Assert.Equal(top, Top);
    }

    [Fact]
    public void Pops_take_one_bundle_per_tick_and_stop_at_an_empty_stack()
    {
        Start(10);
        // The first bundle goes within the call itself, so 10 becomes 9 before any step.
        Rig.RemoveCashFromStack(30);
        Assert.Equal(9, Rig.cashStack.Count);
        for (int left = 8; left >= 0; left--)
        {
            Host.Step();
            Assert.Equal(left, Rig.cashStack.Count);
            AssertInvariant();
        }
        // 20 of the 30 requested pops are still unmet here; they must neither throw nor disturb
        // the empty stack.
        Host.Step(3);
        Assert.Empty(Rig.cashStack);
    }

    [Fact]
    public void Two_pop_requests_take_turns()
    {
        Start(10);
        Rig.RemoveCashFromStack(2);
        Rig.RemoveCashFromStack(2);
        // Each request pops once at its call (10 to 8) and once on the next tick (8 to 6), so
        // neither waits for the other to finish.
        Assert.Equal(8, Rig.cashStack.Count);
        Host.Step();
        Assert.Equal(6, Rig.cashStack.Count);
        Host.Step(3);
        Assert.Equal(6, Rig.cashStack.Count);
    }

    [Fact]
    public void Paying_a_ride_at_once_empties_the_stack_and_the_next_note_stacks_from_the_bottom()
    {
        Start(100);
        Hub.ResetCashBehindPlayer();
        Host.Step();
        Assert.Empty(Rig.cashStack);
        Assert.Empty(Rig.CashParent!.Children);
        Rig.SpawnCashStackBehindPlayer();
        Assert.True(Vector3.Distance(Bottom, Rig.cashStack.Peek().Transform.Position) < 1e-3f);
        AssertInvariant();
    }

    [Fact]
    public void A_ripple_runs_bottom_up_once_and_a_second_request_meanwhile_does_nothing()
    {
        Start(100);
        Rig.CashShakeAnimation();
        var bottom = Rig.CashParent!.Children[0].Transform;
        var third = Rig.CashParent.Children[2].Transform;
        Host.Step();
        Assert.True(bottom.LocalScale.X < 1f);
        // The third bundle's turn comes four ticks after the first one's, so it is still at full
        // size.
        Assert.Equal(1f, third.LocalScale.X);
        Rig.CashShakeAnimation();
        Assert.True(Host.RunUntil(() => !Rig.isAnimating, 5));
        // 100 bundles two ticks apart: the last starts at tick 1 + 99 * 2 = 199, about 3.3 s at 60
        // ticks per second.
        Assert.InRange(World.Time, 3.0, 3.6);
        Host.RunFor(0.2);
        Assert.All(Rig.CashParent.Children, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
    }

    [Fact]
    public void A_ripple_run_again_shrinks_each_bundle_on_the_same_tick_after_its_start()
    {
        Start(20);
        List<long> Ripple()
        {
            var bundles = Rig.CashParent!.Children;
            // Ticks counted from the request; 0 means not shrunk yet, which is unambiguous because
            // the earliest possible value is 1.
            var shrunk = new long[bundles.Count];
            long t0 = World.Tick;
            Rig.CashShakeAnimation();
            // The limit of 600 ticks makes a ripple that never ends fail the test instead of
            // hanging it.
            while (Rig.isAnimating && World.Tick - t0 < 600)
            {
                Host.Step();
                for (int i = 0; i < bundles.Count; i++)
                    if (shrunk[i] == 0 && bundles[i].Transform.LocalScale.X < 1f) shrunk[i] = World.Tick - t0;
            }
            // Lets the last bundles grow back; one still small would be recorded at tick 1 of the
            // second run.
            Host.RunFor(0.2);
            return shrunk.ToList();
        }

        var first = Ripple();
        var second = Ripple();
        Assert.Equal(20, first.Count);
        Assert.Equal(first, second);
        Assert.Equal(1, first[0]);
        // One bundle after the other, 0.03 s (two ticks) apart.
        for (int i = 1; i < first.Count; i++) Assert.Equal(2, first[i] - first[i - 1]);
    }

    [Fact]
    public void Random_rotations_are_whole_degrees_below_the_upper_bound()
    {
        Start();
        for (int i = 0; i < 2000; i++)
        {
            var e = Rig.RandomEuler(0, 360);
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.True(a >= 0 && a < 360 && a == MathF.Floor(a));
        }
    }

    [Fact]
    public void The_guide_line_follows_the_path_and_survives_a_missing_or_destroyed_target()
    {
        Start();
        var line = Rig.LineRendrer!;
        var renderer = line.lineRenderer!;
        Rig.EnableLineRender(null);
        Host.RunFor(1);
        Assert.Equal(0, renderer.PointCount);
        // A whole second without a path gives one message, not one per tick.
        Assert.Single(Host.LogEntries, e => e.Message == DrawLineRendrer.NoPath);

        var target = World.CreateObject("Booth");
        target.Transform.Position = new Vector3(10f, 0f, 10f);
        line.destination = target;
        Host.Step(2);
        Assert.True(renderer.PointCount >= 2);
        Assert.True(Vector3.Distance(renderer.GetPoint(renderer.PointCount - 1), target.Transform.Position) < 0.6f);

        World.Destroy(target);
        Host.RunFor(1);
        Assert.Equal(0, renderer.PointCount);
        // Finding a path in between rearms the message, so losing the target adds exactly one
        // more.
        Assert.Equal(2, Host.LogEntries.Count(e => e.Message == DrawLineRendrer.NoPath));

        var again = World.CreateObject("Pad");
        again.Transform.Position = new Vector3(-5f, 0f, 5f);
        line.destination = again;
        Host.Step(2);
        Assert.True(renderer.PointCount >= 2);

        Rig.DisableLineRender();
        Assert.Null(line.destination);
        Assert.False(line.Object.ActiveSelf);
        // Read after switching off, so an unchanged count shows that no path is computed any more.
        int computed = line.Computations;
        Host.RunFor(1);
        Assert.Equal(computed, line.Computations);
    }

    /// <summary>
    /// A weight of -1 is no real weight but marks the case with a missing left target.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, -1f)]
    public void Hands_reach_for_the_trolley_handles_while_switched_on(bool ikActive, bool withTargets, float weight)
    {
        Start();
        var animator = GameplayScript_Handler.gsh!.playerAnimatorController[0]!; // the character in use
        var ik = animator.GetComponent<IKControl>()!;
        Rig.FoodTrolly!.SetActive(true);
        ik.ikActive = ikActive;
        if (!withTargets) ik.leftHandObj = null;
        ik.Enabled = true;
        Host.Step();
        var right = animator.GetHandGoal(AvatarHand.Right);
        if (weight < 0f)
        {
            // Only the left target was removed, yet the right hand must let go too.
            Assert.Equal(0f, right.Weight);
            return;
        }
        Assert.Equal(weight, right.Weight);
        if (weight == 1f) Assert.True(Vector3.Distance(ik.rightHandObj!.Transform.Position, right.Position) < 1e-4f);

        ik.Enabled = false;
        Host.Step();
        Assert.Equal(0f, animator.GetHandGoal(AvatarHand.Left).Weight);
    }
}
