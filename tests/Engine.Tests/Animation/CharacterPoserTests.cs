/*
 * Checks how CharacterPoser turns an Animator's state, parameters and hand goals into limb
 * rotations and a body height. Build puts together a person of six plain objects and links them to
 * a poser and an animator on the same root. A test then sets parameters or goals, steps the host
 * so that the pose is applied, and reads the limb transforms. Several tests compare whole
 * characters exactly, which works only because equal steps from equal starts give equal poses.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class CharacterPoserTests
{
    private sealed class Character
    {
        public HeadlessHost Host = null!;
        public Animator Animator = null!;
        public CharacterPoser Poser = null!;
        public SceneObject Root = null!, Body = null!, Head = null!, LeftArm = null!, RightArm = null!, LeftLeg = null!, RightLeg = null!;

        /// <summary>
        /// The order is fixed because two characters are compared by pairing these arrays item by
        /// item.
        /// </summary>
        public SceneObject[] Limbs() => [Body, Head, LeftArm, RightArm, LeftLeg, RightLeg];
    }

    /// <summary>A primitive person: a body at hip height with head, shoulders and hips pivoting at their joints.</summary>
    private static Character Build(AnimatorController controller)
    {
        var c = new Character { Host = new HeadlessHost() };
        c.Host.Load(w =>
        {
            c.Root = w.CreateObject("Visitor");
            c.Body = w.CreateObject("Body", c.Root);
            // Head, arms and legs are children of the body, so they move with it when it sways or
            // drops. With the body at 0.9, the shoulders at 0.6 above it end up at a world height
            // of 1.5.
            c.Body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            c.Head = w.CreateObject("Head", c.Body);
            c.Head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            c.LeftArm = w.CreateObject("LeftArm", c.Body);
            c.LeftArm.Transform.LocalPosition = new Vector3(-0.3f, 0.6f, 0);
            c.RightArm = w.CreateObject("RightArm", c.Body);
            c.RightArm.Transform.LocalPosition = new Vector3(0.3f, 0.6f, 0);
            c.LeftLeg = w.CreateObject("LeftLeg", c.Body);
            c.LeftLeg.Transform.LocalPosition = new Vector3(-0.12f, 0f, 0);
            c.RightLeg = w.CreateObject("RightLeg", c.Body);
            c.RightLeg.Transform.LocalPosition = new Vector3(0.12f, 0f, 0);
            c.Animator = c.Root.AddComponent<Animator>();
            c.Animator.Controller = controller;
            c.Poser = c.Root.AddComponent<CharacterPoser>();
            // The poser needs both the objects and these links: a limb that is only a child but
            // not assigned here is not one of its limbs.
            c.Poser.Body = c.Body;
            c.Poser.Head = c.Head;
            c.Poser.LeftArm = c.LeftArm;
            c.Poser.RightArm = c.RightArm;
            c.Poser.LeftLeg = c.LeftLeg;
            c.Poser.RightLeg = c.RightLeg;
        });
        return c;
    }

    private static AnimatorController Visitor() =>
        new AnimatorController("Visitor", "Idle").WithStates("Walking").WithBool("IsWalking").WithBool("IsSitting");

    /// <summary>Where a hanging limb points, in its parent's space.</summary>
    private static Vector3 Hanging(SceneObject limb) => Vector3.Transform(-Vector3.UnitY, limb.Transform.LocalRotation);

    [Fact]
    public void Walking_swings_the_legs_in_opposite_directions_and_standing_keeps_them_still()
    {
        var c = Build(Visitor());
        c.Host.Step(20);
        Assert.True(MathUtil.Angle(Quaternion.Identity, c.LeftLeg.Transform.LocalRotation) < 1e-3f);

        c.Animator.SetBool("IsWalking", true);
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            c.Host.Step();
            float left = Hanging(c.LeftLeg).Z, right = Hanging(c.RightLeg).Z;
            // The legs must mirror each other in every step, to four decimals, and not merely over
            // the whole walk.
            Assert.Equal(-left, right, 4);
            seen.Add(left);
        }
        // A unit vector with Z at 0.3 leans about 17 degrees from straight down, so small idle
        // motion could not pass for a stride.
        Assert.True(seen.Max() > 0.3f && seen.Min() < -0.3f, "the legs swing forward and back");
        Assert.Equal(PoseFlags.Walk, c.Poser.CurrentPose);
    }

    [Fact]
    public void A_faster_walker_swings_faster()
    {
        // Counts how often the left leg changes direction in 240 steps. A full swing cycle has two
        // reversals, so the count grows with the pace of the walk and not with the width of the
        // stride.
        static int Reversals(float speed)
        {
            var c = Build(Visitor());
            c.Poser.Speed = speed;
            c.Animator.SetBool("IsWalking", true);
            int reversals = 0;
            float last = 0f, lastStep = 0f;
            for (int i = 0; i < 240; i++)
            {
                c.Host.Step();
                float z = Hanging(c.LeftLeg).Z, step = z - last;
                // The first movement is measured from an assumed 0 rather than a real earlier
                // position, so comparing directions starts at the third step.
                if (i > 1 && MathF.Sign(step) != MathF.Sign(lastStep)) reversals++;
                last = z;
                lastStep = step;
            }
            return reversals;
        }
        // Twice the speed must give more than one and a half times the reversals: if the slow
        // walker has 10, the fast one needs at least 16. The slack allows for cycles cut off at
        // the end.
        Assert.True(Reversals(3f) > Reversals(1.5f) * 1.5f);
    }

    [Fact]
    public void Sitting_lifts_the_legs_forward_and_lowers_the_body()
    {
        var c = Build(Visitor());
        c.Animator.SetBool("IsSitting", true);
        c.Host.Step();
        // A seated leg points straight forward, a quarter turn from hanging. One step has to be
        // enough, so the pose is set in full rather than eased in.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Hanging(c.LeftLeg)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Hanging(c.RightLeg)) < 1e-3f);
        Assert.Equal(0.9f - c.Poser.SitDrop, c.Body.Transform.LocalPosition.Y, 3);

        c.Animator.SetBool("IsSitting", false);
        c.Host.Step();
        // Standing up returns the body to its built height of 0.9, give or take 1 cm. Were the
        // drop taken from the current height each time, the body would sink further with each
        // sitting.
        Assert.InRange(c.Body.Transform.LocalPosition.Y, 0.89f, 0.91f);
    }

    [Fact]
    public void A_parameter_decides_over_the_state_it_shares_a_word_with()
    {
        // The street artist's controller starts in its walking state and stops by a "Walking" parameter.
        var controller = new AnimatorController("Artist", "Walking").WithStates("Perform").WithBool("Walking", true);
        var c = Build(controller);
        c.Host.Step();
        Assert.Equal(PoseFlags.Walk, c.Poser.CurrentPose);
        c.Animator.SetBool("Walking", false);
        c.Host.Step();
        // The animator is still in its Walking state here, so the word in the state name alone
        // would give Walk. The false parameter with the same word has to overrule it.
        Assert.Equal(PoseFlags.None, c.Poser.CurrentPose);
    }

    /// <summary>
    /// Names are read word by word, whether parted by underscores, spaces or capitals, and several
    /// words can add up, as Walk and Talk do. Words must match whole: Hover_Board gives Board, but
    /// Boarding_Queue gives nothing.
    /// </summary>
    [Theory]
    [InlineData("Standing_Dancing", PoseFlags.Dance)]
    [InlineData("Sitting_Bench_Idle", PoseFlags.Sit)]
    [InlineData("Walking_Mobile_Talking", PoseFlags.Walk | PoseFlags.Talk)]
    [InlineData("Fox_Run", PoseFlags.Run)]
    [InlineData("isDrinking", PoseFlags.Carry)]
    [InlineData("isTicketCollect", PoseFlags.Give)]
    [InlineData("IsCrying", PoseFlags.Cry)]
    [InlineData("Bus Door Open", PoseFlags.None)]
    [InlineData("Hover_Board", PoseFlags.Board)]
    [InlineData("Boarding_Queue", PoseFlags.None)]
    public void State_and_parameter_names_map_to_poses_by_their_words(string name, PoseFlags expected) =>
        Assert.Equal(expected, CharacterPoser.Classify(name));

    [Fact]
    public void On_a_board_the_arms_stay_out_and_the_legs_stay_apart_while_walking_would_swing_them()
    {
        // The state asks for Board and the parameter for Walk, so both are active at once.
        // CurrentPose reports both flags, while the limbs must follow the board.
        var c = Build(new AnimatorController("Board", "Board").WithBool("Walking", true));
        for (int i = 0; i < 60; i++)
        {
            c.Host.Step();
            // Sideways reach is checked in each of the 60 steps, because a walk swing that broke
            // through would show only in some of them. An X of 0.6 is about 37 degrees out from
            // hanging.
            Assert.True(Hanging(c.RightArm).X > 0.6f && Hanging(c.LeftArm).X < -0.6f, "the arms reach out to the sides");
            Assert.True(Hanging(c.RightLeg).X > 0.1f && Hanging(c.LeftLeg).X < -0.1f, "the feet stand apart");
        }
        Assert.Equal(PoseFlags.Board | PoseFlags.Walk, c.Poser.CurrentPose);
    }

    private sealed class TrolleyGrip : Component
    {
        public Vector3 Handle;

        protected internal override void OnHandPlacement()
        {
            var a = GetComponent<Animator>()!;
            a.SetHandGoal(AvatarHand.Right, Handle, 1f);
            // The left handle lies 0.6 to the left, which is the distance between the shoulders,
            // so with the right one at x = 0.3 the left is at -0.3 and both arms reach straight
            // ahead.
            a.SetHandGoal(AvatarHand.Left, Handle + new Vector3(-0.6f, 0, 0), 1f);
        }
    }

    [Fact]
    public void Hand_goals_aim_the_arms_at_the_handles()
    {
        var c = Build(Visitor());
        // Handles about straight ahead of each shoulder (shoulders at y = 1.5, x = +-0.3); walking sways the body.
        c.Root.AddComponent(new TrolleyGrip { Handle = new Vector3(0.3f, 1.5f, 0.8f) });
        c.Animator.SetBool("IsWalking", true);
        c.Host.Step(10);
        foreach (var (arm, handle) in new[] { (c.RightArm, new Vector3(0.3f, 1.5f, 0.8f)), (c.LeftArm, new Vector3(-0.3f, 1.5f, 0.8f)) })
        {
            // World rotation is used, not local, because the walking body sways and the arm has to
            // make up for it. The wanted direction is likewise taken from where the shoulder is
            // now.
            var pointing = Vector3.Transform(-Vector3.UnitY, arm.Transform.Rotation);
            var wanted = Vector3.Normalize(handle - arm.Transform.Position);
            Assert.True(Vector3.Distance(wanted, pointing) < 1e-3f, $"{arm.Name} points {pointing}, the handle is {wanted}");
            // Above 0.95 means within about 18 degrees of straight ahead.
            Assert.True(pointing.Z > 0.95f);
        }
    }

    [Theory]
    [InlineData("grip on", true)]
    [InlineData("grip disabled", false)]
    [InlineData("grip disabled, then enabled again", true)]
    [InlineData("grip's object part hidden and shown again", true)]
    [InlineData("animator disabled while holding the goals", true)]
    [InlineData("animator disabled and enabled again, grip disabled", false)]
    public void The_arms_reach_for_the_handles_exactly_while_goals_are_held(string story, bool reaches)
    {
        var c = Build(Visitor());
        var grip = (TrolleyGrip)c.Root.AddComponent(new TrolleyGrip { Handle = new Vector3(0.3f, 1.5f, 0.8f) });
        c.Host.Step(5);
        // "grip on" matches no case and so leaves the character as it is, as the plain reference
        // story.
        switch (story)
        {
            case "grip disabled": grip.Enabled = false; break;
            case "grip disabled, then enabled again": grip.Enabled = false; c.Host.Step(3); grip.Enabled = true; break;
            case "grip's object part hidden and shown again": c.Root.SetActive(false); c.Host.Step(3); c.Root.SetActive(true); break;
            // A disabled animator keeps the goals it holds, so the arms stay up.
            case "animator disabled while holding the goals": c.Animator.Enabled = false; break;
            case "animator disabled and enabled again, grip disabled":
                // The grip goes off before the animator comes back, so no step runs with both
                // enabled. The old goals are then not renewed and must be gone.
                c.Animator.Enabled = false; c.Host.Step(2); grip.Enabled = false; c.Animator.Enabled = true; break;
        }
        // The extra steps let the change reach the arms before they are measured.
        c.Host.Step(4);
        var pointing = Vector3.Transform(-Vector3.UnitY, c.RightArm.Transform.Rotation);
        Assert.Equal(reaches, pointing.Z > 0.95f);
    }

    [Fact]
    public void Poses_are_the_same_in_two_runs()
    {
        // Each run builds its own host and character, so nothing carries over. The dance is still
        // moving at step 77, and the rotations must match exactly, not just nearly.
        static Quaternion[] Run()
        {
            var c = Build(new AnimatorController("Dancer", "Standing_Dancing"));
            c.Host.Step(77);
            return new[] { c.Body, c.Head, c.LeftArm, c.RightArm, c.LeftLeg, c.RightLeg }.Select(o => o.Transform.LocalRotation).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>The poser keeps its limbs' transforms at hand: a copy poses its own limbs, and a limb field set to another object is followed.</summary>
    [Fact]
    public void A_copy_poses_its_own_limbs_and_a_swapped_limb_is_followed()
    {
        var c = Build(Visitor());
        c.Host.Step(10);
        // The copy is taken after ten steps, when the original's poser has already been at work,
        // so links to the original's limbs could be carried along by mistake.
        var copy = c.Host.World.Instantiate(c.Root, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyLeg = copy.Find("Body/LeftLeg")!;
        c.Host.Step(2);
        // Only the original starts to walk. If the copy's poser wrote to the original's limbs, or
        // the original's to the copy's, the copy's leg would not hang still.
        c.Animator.SetBool("IsWalking", true);
        var swapped = c.Host.World.CreateObject("Spare leg", c.Body);
        c.Poser.LeftLeg = swapped;
        // The old leg's rotation is noted after the swap and before the next step. It must be
        // exactly the same 20 steps later, which shows that the poser has let go of it.
        var oldLeg = c.LeftLeg.Transform.LocalRotation;
        c.Host.Step(20);
        Assert.True(MathUtil.Angle(Quaternion.Identity, copyLeg.Transform.LocalRotation) < 1e-3f, "the copy stands, so its legs hang still");
        Assert.Equal(oldLeg, c.LeftLeg.Transform.LocalRotation);
        Assert.True(MathUtil.Angle(Quaternion.Identity, swapped.Transform.LocalRotation) > 1f, "the new left leg swings");
    }

    /// <summary>
    /// A limb whose pose stayed the same is left alone, so whatever ends a rest must still reach every limb: after
    /// the change the character looks exactly like one that was in the new pose all along (same world, same time).
    /// </summary>
    [Theory]
    [InlineData("seated, then standing")]
    [InlineData("standing, then seated")]
    [InlineData("seated, then walking")]
    [InlineData("walking, then seated")]
    [InlineData("seated and reaching, then let go")]
    [InlineData("seated, switched off and its limbs moved by hand, switched on")]
    [InlineData("seated, then another controller")]
    public void Every_limb_follows_a_change_after_a_rest(string story)
    {
        // These are the parameters that are on before and after the change; null means none, so
        // the character stands. In the stories about letting go and switching off both are
        // IsSitting, so the pose flag never changes and the limbs must catch up for another
        // reason.
        var before = story.StartsWith("walking") ? "IsWalking" : story.StartsWith("seated") ? "IsSitting" : null;
        var after = story switch
        {
            "seated, then standing" => null,
            "seated, then walking" => "IsWalking",
            "seated, then another controller" => null,
            _ => "IsSitting",
        };
        var c = Build(Visitor());
        var grip = c.Root.AddComponent(new TrolleyGrip { Handle = new Vector3(0.3f, 1.5f, 0.8f) });
        // The grip is always present but only the reaching story starts with it on, so the
        // characters carry the same components.
        grip.Enabled = story.Contains("reaching");
        if (before is not null) c.Animator.SetBool(before, true);
        // Thirty steps give a seated character time to come to rest, which is the condition the
        // stories then break.
        c.Host.Step(30);

        // A parameter wanted both before and after is left alone, since switching it off and on
        // would itself be a change that could hide the fault looked for.
        if (before is not null && before != after) c.Animator.SetBool(before, false);
        if (after is not null) c.Animator.SetBool(after, true);
        grip.Enabled = false;
        if (story.Contains("switched off"))
        {
            // The limbs are moved while the poser is off and the pose itself stays seated. On its
            // return the poser must write them again, although comparing the new pose with its
            // last one would show no difference.
            c.Poser.Enabled = false;
            foreach (var limb in new[] { c.LeftLeg, c.RightLeg, c.LeftArm, c.Head }) limb.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(33f, 0f, 0f));
            c.Body.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            c.Poser.Enabled = true;
        }
        // The new controller has no IsSitting and starts in a state named Walking, so the walk now
        // comes from the state name and not from a parameter.
        if (story.Contains("controller")) c.Animator.Controller = new AnimatorController("Walker", "Walking");
        c.Host.Step(5);

        var reference = Build(story.Contains("controller") ? new AnimatorController("Walker", "Walking") : Visitor());
        // The reference has a grip that is off before the first step, so its arms have never held
        // a goal.
        reference.Root.AddComponent(new TrolleyGrip()).Enabled = false;
        if (after is not null) reference.Animator.SetBool(after, true);
        // 30 + 5 steps, the same total as the changed character. Poses that move with time can
        // only be compared at equal times, which the next check makes sure of.
        reference.Host.Step(35);
        Assert.Equal(reference.Host.Time, c.Host.Time);
        Assert.Equal(reference.Poser.CurrentPose, c.Poser.CurrentPose);
        // Rotations are compared with == and no tolerance, so even a limb left slightly behind by
        // a skipped write is caught, and the message names it.
        foreach (var (mine, theirs) in c.Limbs().Zip(reference.Limbs()))
            Assert.True(mine.Transform.LocalRotation == theirs.Transform.LocalRotation, $"{mine.Name}: {mine.Transform.LocalRotation} against {theirs.Transform.LocalRotation}");
        // Height is compared for the body too, as sitting lowers it and one story moves it to 2 by
        // hand.
        Assert.Equal(reference.Body.Transform.LocalPosition, c.Body.Transform.LocalPosition);
    }
}
