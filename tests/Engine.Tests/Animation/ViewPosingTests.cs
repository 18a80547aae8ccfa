using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Scene;

namespace Engine.Tests.Animation;

/// <summary>
/// Characters are posed only where a view drawn in the last frame can see them (their root within the margin of
/// one). The fixture: people standing or strolling along the X axis, and a view told by hand that sees the box
/// from x = -10 to 10 (y from -10 to 10, any depth). Every pose that is made must be exactly the one a world with
/// no view at all (a headless host) makes at the same tick.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class ViewPosingTests
{
    private sealed class Person
    {
        public SceneObject Root = null!;
        public Animator Animator = null!;
        public CharacterPoser Poser = null!;
        public Grip Grip = null!;
        public SceneObject[] Limbs = [];
        /// <summary>Set walking once the world is loaded (switching on starts an animator from its defaults).</summary>
        public bool Walking;
    }

    /// <summary>Reaches for a handle ahead of the character (a hand placer), counting how often it is asked.</summary>
    private sealed class Grip : Component
    {
        public int Asked;

        protected internal override void OnHandPlacement()
        {
            Asked++;
            var a = GetComponent<Animator>()!;
            var at = Transform.Position;
            a.SetHandGoal(AvatarHand.Right, at + new Vector3(0.3f, 1.5f, 0.8f), 1f);
            a.SetHandGoal(AvatarHand.Left, at + new Vector3(-0.3f, 1.5f, 0.8f), 0.5f);
        }
    }

    /// <summary>Moves its object along X at a steady pace from where it starts, every tick.</summary>
    private sealed class Stroll : Component
    {
        public float From, Pace;

        protected internal override void OnFrame() => Transform.Position = new Vector3(From + Pace * (float)World.Time, 0f, 0f);
    }

    private static readonly AnimatorController Controller =
        new AnimatorController("Visitor", "Idle").WithStates("Walking").WithBool("IsWalking").WithBool("IsSitting");

    private static Person Add(World w, string name, float x, bool walking = false, float pace = 0f, bool grip = false)
    {
        var (root, animator, poser, limbs) = PrimitivePerson.Build(w, name, x, Controller);
        var p = new Person { Root = root, Animator = animator, Poser = poser, Limbs = limbs };
        p.Grip = p.Root.AddComponent<Grip>();
        p.Grip.Enabled = grip;
        if (pace != 0f) p.Root.AddComponent(new Stroll { From = x, Pace = pace });
        p.Walking = walking;
        return p;
    }

    /// <summary>A world of people made by <paramref name="build"/>; with <paramref name="seen"/> the view box is told before the first tick.</summary>
    private static (HeadlessHost Host, Person[] People) Scene(Func<World, Person[]> build, bool seen)
    {
        var host = new HeadlessHost();
        Person[] people = [];
        host.Load(w => people = build(w));
        foreach (var p in people)
            if (p.Walking) p.Animator.SetBool("IsWalking", true);
        if (seen) SeeBox(host.World, -10f, 10f);
        return (host, people);
    }

    /// <summary>Tells a frame with one view that sees x from <paramref name="minX"/> to <paramref name="maxX"/>.</summary>
    private static int SeeBox(World world, float minX, float maxX)
    {
        var views = DrawnViews.Of(world);
        views.BeginFrame();
        views.Add(Matrix4x4.CreateOrthographicOffCenter(minX, maxX, -10f, 10f, -100f, 100f));
        return views.EndFrame();
    }

    private static bool AtRest(Person p) =>
        p.Limbs.All(l => l.Transform.LocalRotation == Quaternion.Identity) && p.Limbs[0].Transform.LocalPosition == new Vector3(0, 0.9f, 0);

    private static void AssertSamePose(Person expected, Person actual, string when)
    {
        Assert.Equal(expected.Poser.CurrentPose, actual.Poser.CurrentPose);
        foreach (var (theirs, mine) in expected.Limbs.Zip(actual.Limbs))
            Assert.True(theirs.Transform.LocalRotation == mine.Transform.LocalRotation, $"{when}, {actual.Root.Name} {mine.Name}: {mine.Transform.LocalRotation} against {theirs.Transform.LocalRotation}");
        Assert.Equal(expected.Limbs[0].Transform.LocalPosition, actual.Limbs[0].Transform.LocalPosition);
    }

    [Theory]
    [InlineData("in the middle of the view", 0f, true)]
    [InlineData("just past the view's edge, within the margin", 13f, true)]
    [InlineData("past the margin", 14.5f, false)]
    [InlineData("far away", 60f, false)]
    [InlineData("far away on the other side", -60f, false)]
    public void A_character_is_posed_only_in_or_near_a_view(string where, float x, bool posed)
    {
        var (host, people) = Scene(w => [Add(w, "Walker", x, walking: true, grip: true), Add(w, "Stander", x)], seen: true);
        var (refHost, reference) = Scene(w => [Add(w, "Walker", x, walking: true, grip: true), Add(w, "Stander", x)], seen: false);
        host.Step(30);
        refHost.Step(30);

        for (int i = 0; i < people.Length; i++)
        {
            if (posed) AssertSamePose(reference[i], people[i], where);
            else Assert.True(AtRest(people[i]), $"{people[i].Root.Name} {where} was posed");
            Assert.False(AtRest(reference[i]), "with no view every character poses");
        }
        Assert.Equal(posed ? reference[0].Grip.Asked : 0, people[0].Grip.Asked);
    }

    [Theory]
    [InlineData("no view was ever told", false, true)]
    [InlineData("a frame was told with no view in it", true, false)]
    [InlineData("the views were forgotten", true, true)]
    public void With_no_view_told_every_character_poses_and_a_frame_without_views_poses_none(string story, bool told, bool posed)
    {
        var (host, people) = Scene(w => [Add(w, "Near", 0f, walking: true), Add(w, "Far", 60f)], seen: false);
        var views = DrawnViews.Of(host.World);
        if (told)
        {
            SeeBox(host.World, -10f, 10f);
            host.Step(5);
            Assert.False(AtRest(people[0]));
            Assert.True(AtRest(people[1]));
            views.BeginFrame();
            Assert.Equal(0, views.EndFrame());
        }
        if (story.Contains("forgotten")) views.Forget();
        var (refHost, reference) = Scene(w => [Add(w, "Near", 0f, walking: true), Add(w, "Far", 60f)], seen: false);
        host.Step(20);
        refHost.Step(told ? 25 : 20);

        Assert.Equal(refHost.Time, host.Time);
        if (posed)
            for (int i = 0; i < people.Length; i++) AssertSamePose(reference[i], people[i], story);
        else
        {
            Assert.True(AtRest(people[1]), "the far one was never posed");
            Assert.False(people[0].Limbs.Zip(reference[0].Limbs).All(p => p.First.Transform.LocalRotation == p.Second.Transform.LocalRotation),
                "the near one keeps the pose it had when the views went");
        }
    }

    /// <summary>
    /// People strolling through the view and out of it, one each way, one reaching for a handle: at every tick
    /// where one is near the view it looks exactly like the same person in a world without views.
    /// </summary>
    [Fact]
    public void Characters_walking_in_and_out_of_view_pose_at_every_tick_in_view_exactly_as_if_never_skipped()
    {
        Person[] Build(World w) =>
        [
            Add(w, "Coming in", 40f, walking: true, pace: -2f, grip: true),
            Add(w, "Going out", -2f, walking: true, pace: -1.5f),
            Add(w, "Passing through", -30f, walking: true, pace: 2.5f, grip: true),
        ];
        var (host, people) = Scene(Build, seen: true);
        var (refHost, reference) = Scene(Build, seen: false);
        int[] posedTicks = new int[people.Length];
        bool[] wasAway = new bool[people.Length];
        for (int tick = 0; tick < 60 * 20; tick++)
        {
            host.Step();
            refHost.Step();
            for (int i = 0; i < people.Length; i++)
            {
                float x = people[i].Root.Transform.Position.X;
                if (MathF.Abs(x) <= 10f + AnimationSystem.ViewMargin - 0.1f)
                {
                    AssertSamePose(reference[i], people[i], $"tick {tick} at x = {x:0.00}");
                    posedTicks[i]++;
                }
                else if (MathF.Abs(x) > 10f + AnimationSystem.ViewMargin + 0.1f) wasAway[i] = true;
            }
        }
        Assert.All(posedTicks, n => Assert.True(n > 60, $"{n} ticks in view"));
        Assert.All(wasAway, Assert.True);
        // The hand placer is asked while its character is near the view, and not on the ticks before.
        Assert.InRange(people[0].Grip.Asked, 1, reference[0].Grip.Asked - 60 * 10);
    }

    /// <summary>Whatever changed while a character was out of view is followed on its first pose back in view.</summary>
    [Theory]
    [InlineData("a leg swapped for another object")]
    [InlineData("its rest captured again")]
    [InlineData("sat down")]
    [InlineData("slowed down")]
    [InlineData("its poser switched off and on")]
    [InlineData("hidden and shown again")]
    [InlineData("its hand placer switched on")]
    public void A_change_made_while_out_of_view_is_followed_on_coming_back(string change)
    {
        var (host, people) = Scene(w => [Add(w, "Away", 50f, walking: true)], seen: true);
        var (refHost, reference) = Scene(w => [Add(w, "Away", 50f, walking: true)], seen: false);
        host.Step(20);
        refHost.Step(20);
        Assert.True(AtRest(people[0]));
        foreach (var p in new[] { people[0], reference[0] })
            Change(p, change);
        host.Step(20);
        refHost.Step(20);

        var oldLeg = people[0].Root.Find("Body/LeftLeg")!;
        foreach (var p in new[] { people[0], reference[0] }) p.Root.Transform.Position = new Vector3(2f, 0f, 0f);
        host.Step();
        refHost.Step();
        AssertSamePose(reference[0], people[0], change);
        if (change.Contains("leg"))
        {
            Assert.NotSame(oldLeg, people[0].Poser.LeftLeg);
            Assert.Equal(Quaternion.Identity, oldLeg.Transform.LocalRotation);
            Assert.NotEqual(Quaternion.Identity, people[0].Poser.LeftLeg!.Transform.LocalRotation);
        }
        host.Step(13);
        refHost.Step(13);
        AssertSamePose(reference[0], people[0], change + ", later");
    }

    private static void Change(Person p, string change)
    {
        switch (change)
        {
            case "a leg swapped for another object":
                var spare = p.Root.World.CreateObject("Spare leg", p.Limbs[0]);
                p.Poser.LeftLeg = spare;
                // The old leg is the poser's no more; the new one is what the comparisons look at.
                p.Limbs = [p.Limbs[0], p.Limbs[1], p.Limbs[2], p.Limbs[3], spare, p.Limbs[5]];
                break;
            case "its rest captured again":
                // Both start the new rest from the same limbs, whatever was posed before.
                p.Poser.Enabled = false;
                foreach (var limb in p.Limbs) limb.Transform.LocalRotation = Quaternion.Identity;
                p.Limbs[0].Transform.LocalPosition = new Vector3(0, 0.9f, 0);
                p.Limbs[2].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, -40));
                p.Poser.Enabled = true;
                p.Poser.CaptureRest();
                break;
            case "sat down":
                p.Animator.SetBool("IsWalking", false);
                p.Animator.SetBool("IsSitting", true);
                break;
            case "slowed down":
                p.Poser.Speed = 0.4f;
                break;
            case "its poser switched off and on":
                p.Poser.Enabled = false;
                p.Limbs[3].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(33f, 0f, 0f));
                p.Poser.Enabled = true;
                break;
            case "hidden and shown again":
                p.Root.SetActive(false);
                p.Root.SetActive(true);
                p.Animator.SetBool("IsWalking", true);
                break;
            case "its hand placer switched on":
                p.Grip.Enabled = true;
                break;
        }
    }

    /// <summary>
    /// A frame whose view jumps to characters left unposed (a camera cut, a picture camera shown) poses them before
    /// the renderer reads the world: exactly as the world without views posed them in the last tick, hands too.
    /// </summary>
    [Fact]
    public void A_view_cut_to_unposed_characters_poses_them_at_once_as_the_last_tick_would_have()
    {
        Person[] Build(World w) => [Add(w, "Reacher", 80f, walking: true, grip: true), Add(w, "Sitter", 84f), Add(w, "Still away", 200f)];
        var (host, people) = Scene(Build, seen: true);
        var (refHost, reference) = Scene(Build, seen: false);
        people[1].Animator.SetBool("IsSitting", true);
        reference[1].Animator.SetBool("IsSitting", true);
        host.Step(37);
        refHost.Step(37);
        Assert.True(AtRest(people[0]) && AtRest(people[1]));
        int asked = people[0].Grip.Asked;

        Assert.Equal(2, SeeBox(host.World, 70f, 90f));
        for (int i = 0; i < 2; i++) AssertSamePose(reference[i], people[i], "on the cut");
        Assert.True(AtRest(people[2]));
        Assert.Equal(asked + 1, people[0].Grip.Asked);
        // Telling the same frame again poses no one twice.
        Assert.Equal(0, SeeBox(host.World, 70f, 90f));

        host.Step(9);
        refHost.Step(9);
        for (int i = 0; i < 2; i++) AssertSamePose(reference[i], people[i], "after the cut");
    }

    /// <summary>
    /// A character leaving moves the ones after it up in the rows: those left unposed out of view must still be the
    /// ones a cut poses, each exactly as the world without views posed it, while the one seen before it stays as it was.
    /// </summary>
    [Theory]
    [InlineData("the first one in view leaves", 0)]
    [InlineData("one between the unposed leaves", 2)]
    public void A_view_cut_after_a_character_left_poses_exactly_the_ones_left_unposed(string story, int gone)
    {
        Person[] Build(World w) => [Add(w, "In view", 0f, walking: true), Add(w, "Away", 80f, walking: true), Add(w, "Also away", 82f), Add(w, "Far", 84f, walking: true), Add(w, "Seen", 5f)];
        var (host, people) = Scene(Build, seen: true);
        var (refHost, reference) = Scene(Build, seen: false);
        host.Step(20);
        refHost.Step(20);
        Assert.True(people.Skip(1).Take(3).All(AtRest), story);
        people[gone].Root.Destroy();
        reference[gone].Root.Destroy();
        host.Step();
        refHost.Step();
        var seen = people[4].Limbs.Select(l => l.Transform.LocalRotation).ToArray();

        Assert.Equal(gone == 0 ? 3 : 2, SeeBox(host.World, 70f, 90f));
        for (int i = 1; i < 4; i++)
            if (i != gone) AssertSamePose(reference[i], people[i], $"{story}: on the cut");
        Assert.Equal(seen, people[4].Limbs.Select(l => l.Transform.LocalRotation));
        host.Step(5);
        refHost.Step(5);
        for (int i = 1; i < 4; i++)
            if (i != gone) AssertSamePose(reference[i], people[i], $"{story}: after the cut");
    }

    /// <summary>At its first placement from the fifth tick on, gives the character another right arm and aims it fully at a handle.</summary>
    private sealed class ArmSwapper : Component
    {
        public SceneObject? Spare;

        protected internal override void OnHandPlacement()
        {
            if (Spare is not null || World.Tick < 5) return;
            var poser = GetComponent<CharacterPoser>()!;
            Spare = World.CreateObject("Spare arm", poser.Body);
            Spare.Transform.LocalPosition = new Vector3(0.3f, 0.6f, 0);
            poser.RightArm = Spare;
            GetComponent<Animator>()!.SetHandGoal(AvatarHand.Right, Transform.Position + new Vector3(0.3f, 1.5f, 0.8f), 1f);
        }
    }

    /// <summary>
    /// A placement made while posing on coming into view may give the character other limbs: the pose reaches with the
    /// arm the character has now, exactly as where the placement came before the pose.
    /// </summary>
    [Fact]
    public void A_placement_that_swaps_an_arm_while_posing_on_coming_into_view_reaches_with_the_new_arm()
    {
        Person[] Build(World w)
        {
            var p = Add(w, "Reacher", 80f);
            p.Root.AddComponent<ArmSwapper>();
            return [p];
        }
        var (host, people) = Scene(Build, seen: true);
        var (refHost, reference) = Scene(Build, seen: false);
        host.Step(5);
        refHost.Step(4);
        Assert.Null(people[0].Root.GetComponent<ArmSwapper>()!.Spare);

        Assert.Equal(1, SeeBox(host.World, 70f, 90f));
        refHost.Step();
        var mine = people[0].Root.GetComponent<ArmSwapper>()!.Spare!;
        var theirs = reference[0].Root.GetComponent<ArmSwapper>()!.Spare!;
        Assert.Same(mine, people[0].Poser.RightArm);
        Assert.NotEqual(Quaternion.Identity, mine.Transform.LocalRotation);
        Assert.True(theirs.Transform.LocalRotation == mine.Transform.LocalRotation, $"{mine.Transform.LocalRotation} against {theirs.Transform.LocalRotation}");
        host.Step(6);
        refHost.Step(6);
        Assert.True(theirs.Transform.LocalRotation == mine.Transform.LocalRotation, $"later: {mine.Transform.LocalRotation} against {theirs.Transform.LocalRotation}");
        Assert.Equal(0, host.World.ExceptionCount);
    }

    /// <summary>At its first placement, aims the right hand once and brings in a crowd of new characters.</summary>
    private sealed class Crowder : Component
    {
        public int Placed;

        protected internal override void OnHandPlacement()
        {
            if (Placed++ > 0) return;
            GetComponent<Animator>()!.SetHandGoal(AvatarHand.Right, Transform.Position + new Vector3(0.3f, 1.5f, 0.8f), 1f);
            for (int i = 0; i < 24; i++) PrimitivePerson.Build(World, "Newcomer " + i, 300f + 2f * i, Controller);
        }
    }

    /// <summary>
    /// A character posed on coming into view places its hands first, and that runs the game's code: a placement that
    /// switches on many characters must not leave the pose writing to where its state was before they came.
    /// </summary>
    [Fact]
    public void A_placement_that_brings_in_characters_while_posing_on_coming_into_view_leaves_the_pose_whole()
    {
        Person[] Build(World w)
        {
            var sitter = Add(w, "Sitter", 80f);
            sitter.Root.AddComponent<Crowder>();
            return [sitter, Add(w, "Other", 84f)];
        }
        var (host, people) = Scene(Build, seen: true);
        var (refHost, reference) = Scene(Build, seen: false);
        foreach (var p in new[] { people[0], reference[0] }) p.Animator.SetBool("IsSitting", true);
        host.Step(5);
        refHost.Step(5);

        Assert.Equal(2, SeeBox(host.World, 70f, 90f));
        var aimed = Vector3.Transform(-Vector3.UnitY, people[0].Limbs[3].Transform.Rotation);
        Assert.True(aimed.Z > 0.5f, $"the right arm reaches on the cut ({aimed})");
        host.Step(3);
        refHost.Step(3);
        // The goal was set once: both sit with their arms as sitting puts them.
        AssertSamePose(reference[0], people[0], "after the reach");
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Posing_with_views_told_allocates_nothing_per_tick()
    {
        var (host, people) = Scene(w =>
        {
            var list = new List<Person>();
            for (int i = 0; i < 40; i++) list.Add(Add(w, "P" + i, -60f + 3f * i, walking: i % 2 == 0, pace: i % 3 == 0 ? 1.5f : 0f, grip: i % 4 == 0));
            return list.ToArray();
        }, seen: true);
        host.Step(30);
        for (int i = 0; i < 30; i++) { SeeBox(host.World, -10f + i, 10f + i); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            var views = DrawnViews.Of(host.World);
            views.BeginFrame();
            views.Add(Matrix4x4.CreateOrthographicOffCenter(-10f + i % 30, 10f + i % 30, -10f, 10f, -100f, 100f));
            views.EndFrame();
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(people, p => AtRest(p));
        Assert.Contains(people, p => !AtRest(p));
    }
}
