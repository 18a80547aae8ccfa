using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>
/// A poser leaves alone a limb whose pose holds still (a seated leg, a carrying arm) and reads what it knows of its
/// character from its own row, not from the animator or the limbs. Whatever changes, the character must look exactly
/// like one posed afresh at the same tick: the fixture runs two identical worlds, and in the second the poser is
/// switched off and on before every tick, so it starts from an empty row and writes every limb each time.
/// </summary>
public class StillLimbTests
{
    /// <summary>One parameter per kind of pose, so any mix of poses can be asked for.</summary>
    private static readonly (string Name, PoseFlags Pose)[] Kinds =
    [
        ("IsWalking", PoseFlags.Walk), ("IsRunning", PoseFlags.Run), ("IsSitting", PoseFlags.Sit), ("IsDancing", PoseFlags.Dance),
        ("IsCrying", PoseFlags.Cry), ("IsWaving", PoseFlags.Wave), ("IsPushing", PoseFlags.Push), ("IsCollecting", PoseFlags.Give),
        ("IsCarrying", PoseFlags.Carry), ("IsTalking", PoseFlags.Talk), ("OnBoard", PoseFlags.Board),
    ];

    private static AnimatorController Everything()
    {
        var c = new AnimatorController("Everything", "Idle");
        foreach (var (name, _) in Kinds) c.WithBool(name);
        return c;
    }

    private sealed class Side
    {
        public HeadlessHost Host = null!;
        public Animator Animator = null!;
        public CharacterPoser Poser = null!;
        public SceneObject Root = null!;
        public SceneObject[] Limbs = [];

        public void Set(int kinds)
        {
            for (int k = 0; k < Kinds.Length; k++) Animator.SetBool(Kinds[k].Name, (kinds & (1 << k)) != 0);
        }
    }

    private static Side Make(AnimatorController controller)
    {
        var s = new Side { Host = new HeadlessHost() };
        s.Host.Load(w => (s.Root, s.Animator, s.Poser, s.Limbs) = PrimitivePerson.Build(w, "Visitor", 0, controller));
        return s;
    }

    /// <summary>Steps both worlds once, the fresh one from an empty row.</summary>
    private static void Step(Side kept, Side fresh)
    {
        fresh.Poser.Enabled = false;
        fresh.Poser.Enabled = true;
        kept.Host.Step();
        fresh.Host.Step();
    }

    private static void AssertSame(Side kept, Side fresh, string when)
    {
        Assert.Equal(fresh.Host.Time, kept.Host.Time);
        Assert.Equal(fresh.Poser.CurrentPose, kept.Poser.CurrentPose);
        for (int i = 0; i < kept.Limbs.Length; i++)
        {
            var mine = kept.Limbs[i].Transform.LocalRotation;
            var theirs = fresh.Limbs[i].Transform.LocalRotation;
            Assert.True(mine == theirs, $"{when}: {kept.Limbs[i].Name} {mine} against a fresh pose's {theirs}");
        }
        Assert.True(kept.Limbs[0].Transform.LocalPosition == fresh.Limbs[0].Transform.LocalPosition,
            $"{when}: body at {kept.Limbs[0].Transform.LocalPosition} against {fresh.Limbs[0].Transform.LocalPosition}");
    }

    [Fact]
    public void The_parameters_name_one_pose_each()
    {
        foreach (var (name, pose) in Kinds) Assert.Equal(pose, CharacterPoser.Classify(name));
    }

    /// <summary>
    /// A row packs the pose flags with the live, quiet and limbs-set marks: every flag the poser knows must fit below the
    /// marks, and setting any of the three must leave the others as they were. The row must stay one cache line.
    /// </summary>
    [Fact]
    public void A_row_keeps_its_flags_and_marks_apart_in_one_cache_line()
    {
        Assert.Equal(64, System.Runtime.CompilerServices.Unsafe.SizeOf<PoserRow>());
        var all = Enum.GetValues<PoseFlags>().Aggregate(PoseFlags.None, (a, b) => a | b);
        Assert.Equal(0, (int)all & ~PoserRow.FlagBits);
        var row = default(PoserRow);
        foreach (var flags in new[] { PoseFlags.None, all, PoseFlags.Board | PoseFlags.Walk, PoseFlags.Sit })
            for (int marks = 0; marks < 8; marks++)
            {
                row.Quiet = (marks & 1) != 0;
                row.LimbsSet = (marks & 2) != 0;
                row.Live = (marks & 4) != 0;
                row.Flags = flags;
                Assert.Equal((flags, (marks & 1) != 0, (marks & 2) != 0, (marks & 4) != 0), (row.Flags, row.Quiet, row.LimbsSet, row.Live));
                row.Quiet = !row.Quiet;
                row.LimbsSet = !row.LimbsSet;
                row.Live = !row.Live;
                Assert.Equal((flags, (marks & 1) == 0, (marks & 2) == 0, (marks & 4) == 0), (row.Flags, row.Quiet, row.LimbsSet, row.Live));
            }
        row.HeldMask = 0x7F;
        row.SetRest(0x3F, offAxis: false, captured: true);
        Assert.Equal((0x3F, false, true, (byte)0x7F), (row.TurnedRest, row.BodyOffAxis, row.RestCaptured, row.HeldMask));
        row.SetRest(0, offAxis: true, captured: false);
        Assert.Equal((0, true, false), (row.TurnedRest, row.BodyOffAxis, row.RestCaptured));
    }

    /// <summary>
    /// Every mix of poses, held for a few ticks each (so what holds still is held, and what moves must move), in an
    /// order that walks through every change from one mix to the next.
    /// </summary>
    [Fact]
    public void Every_mix_of_poses_held_and_left_looks_like_a_fresh_pose()
    {
        var controller = Everything();
        var kept = Make(controller);
        var fresh = Make(controller);
        kept.Poser.Speed = fresh.Poser.Speed = 2.2f;
        for (int mix = 0; mix < 1 << Kinds.Length; mix++)
        {
            // A Gray code: one pose is taken up or put down at each change.
            int kinds = mix ^ (mix >> 1);
            kept.Set(kinds);
            fresh.Set(kinds);
            for (int t = 0; t < 3; t++)
            {
                Step(kept, fresh);
                AssertSame(kept, fresh, $"poses {kept.Poser.CurrentPose}, tick {t}");
            }
        }
    }

    [Theory]
    [InlineData("seated for a while, then walking")]
    [InlineData("carrying for a while, then waving")]
    [InlineData("seated, speed and drop changed while seated")]
    [InlineData("seated, speed and drop changed while seated, then walking")]
    [InlineData("walking, drop changed while walking, then seated")]
    [InlineData("walking, speed changed twice in a tick")]
    [InlineData("on a board and seated, speed and drop changed, then off the board")]
    [InlineData("standing, the body's rest moved off its upright axis")]
    [InlineData("standing, the body's rest moved off its axis and back")]
    [InlineData("seated, a still leg swapped for another object")]
    [InlineData("seated, the body swapped for another object")]
    [InlineData("seated, a still leg reparented")]
    [InlineData("pushing, an arm reaching for a goal and letting go")]
    [InlineData("carrying, the animator swapped for one with the same controller and version")]
    [InlineData("carrying, the animator disabled and enabled")]
    [InlineData("seated, rest captured again with the legs turned")]
    [InlineData("seated, a still leg destroyed")]
    public void A_pose_that_held_still_follows_what_changes(string story)
    {
        var controller = Everything();
        var kept = Make(controller);
        var fresh = Make(controller);
        int Mask(params string[] names) => names.Select(n => 1 << Array.FindIndex(Kinds, k => k.Name == n)).Aggregate(0, (a, b) => a | b);
        int first = story.Split(',')[0] switch
        {
            "seated" => Mask("IsSitting"),
            "carrying" => Mask("IsCarrying"),
            "walking" => Mask("IsWalking"),
            "on a board and seated" => Mask("OnBoard", "IsSitting"),
            "standing" => 0,
            _ => Mask("IsPushing"),
        };
        foreach (var s in new[] { kept, fresh }) s.Set(first);
        for (int t = 0; t < 20; t++) Step(kept, fresh);
        AssertSame(kept, fresh, "before");

        foreach (var s in new[] { kept, fresh })
        {
            switch (story)
            {
                case "seated for a while, then walking": s.Set(Mask("IsWalking")); break;
                case "carrying for a while, then waving": s.Set(Mask("IsWaving")); break;
                case "seated, speed and drop changed while seated": s.Poser.Speed = 0.3f; s.Poser.SitDrop = 0.6f; break;
                case "seated, speed and drop changed while seated, then walking":
                    s.Poser.Speed = 2.6f;
                    s.Poser.SitDrop = 0.6f;
                    s.Set(Mask("IsWalking"));
                    break;
                case "walking, drop changed while walking, then seated":
                    s.Poser.SitDrop = 0.6f;
                    s.Set(Mask("IsSitting"));
                    break;
                case "walking, speed changed twice in a tick": s.Poser.Speed = 0.2f; s.Poser.Speed = 3.1f; break;
                case "on a board and seated, speed and drop changed, then off the board":
                    s.Poser.Speed = 2.6f;
                    s.Poser.SitDrop = 0.6f;
                    s.Set(Mask("IsSitting"));
                    break;
                case "standing, the body's rest moved off its upright axis":
                case "standing, the body's rest moved off its axis and back":
                    {
                        var was = s.Limbs[0].Transform.LocalPosition;
                        s.Limbs[0].Transform.LocalPosition = new Vector3(0.1f, was.Y, -0.2f);
                        s.Poser.CaptureRest();
                        if (story.EndsWith("and back"))
                        {
                            s.Limbs[0].Transform.LocalPosition = was;
                            s.Poser.CaptureRest();
                        }
                        break;
                    }
                case "seated, a still leg swapped for another object":
                    s.Limbs[4] = s.Host.World.CreateObject("Spare leg", s.Limbs[0]);
                    s.Limbs[4].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 40, 0));
                    s.Poser.LeftLeg = s.Limbs[4];
                    break;
                case "seated, the body swapped for another object":
                    s.Limbs[0] = s.Host.World.CreateObject("Spare body", s.Root);
                    s.Poser.Body = s.Limbs[0];
                    break;
                case "seated, a still leg reparented": s.Limbs[4].SetParent(s.Root, false); break;
                case "pushing, an arm reaching for a goal and letting go": s.Root.AddComponent(new OneGoal()); break;
                case "carrying, the animator swapped for one with the same controller and version":
                    {
                        // Both animators were made and told the same number of things, so their versions agree.
                        var other = s.Host.World.CreateObject("Other animator", s.Root).AddComponent<Animator>();
                        other.Controller = controller;
                        other.SetBool("IsSitting", true);
                        Assert.Equal(s.Animator.Version, other.Version);
                        s.Poser.Animator = other;
                        break;
                    }
                case "carrying, the animator disabled and enabled":
                    s.Animator.Enabled = false;
                    s.Animator.Enabled = true;
                    // Switched on again, it starts from its defaults; it is told again.
                    s.Set(first);
                    break;
                case "seated, rest captured again with the legs turned":
                    s.Poser.Enabled = false;
                    s.Limbs[4].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 25));
                    s.Limbs[5].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, -25));
                    s.Poser.CaptureRest();
                    s.Poser.Enabled = true;
                    break;
                case "seated, a still leg destroyed": s.Limbs[4].Destroy(); break;
            }
        }
        for (int t = 0; t < 12; t++)
        {
            Step(kept, fresh);
            AssertSame(kept, fresh, $"after, tick {t}");
        }
        Assert.Equal(0, kept.Host.World.ExceptionCount);
        // A fresh row starts from what the poser knows, so these are checked against what they must show.
        if (story.Contains("animator swapped")) Assert.Equal(PoseFlags.Sit, kept.Poser.CurrentPose);
        if (story.Contains("body's rest"))
        {
            // Breathing lifts the body straight up from its rest, wherever that rest stands.
            var body = kept.Limbs[0].Transform.LocalPosition;
            var rest = story.EndsWith("and back") ? Vector3.Zero : new Vector3(0.1f, 0f, -0.2f);
            Assert.Equal((rest.X, rest.Z), (body.X, body.Z));
        }
        if (story.Contains("rest captured"))
        {
            var rest = MathUtil.FromEuler(new Vector3(0, 0, 25));
            var seated = rest * MathUtil.FromEuler(new Vector3(-90f, 0f, 0f));
            Assert.True(MathUtil.Angle(seated, kept.Limbs[4].Transform.LocalRotation) < 1e-3f, "the seated leg turns on top of its new rest");
        }
    }

    /// <summary>Runs an action in its frame call or its late call (both before posing) at one tick.</summary>
    private sealed class Nudger : Component
    {
        public Action? Act;
        public bool Late;
        public int At;
        private int tick;

        protected internal override void OnFrame() { if (!Late && ++tick == At) Act?.Invoke(); }
        protected internal override void OnLateFrame() { if (Late && ++tick == At) Act?.Invoke(); }
    }

    /// <summary>Places the right hand ahead from the tick it is switched on.</summary>
    private sealed class Grip : Component
    {
        protected internal override void OnHandPlacement() =>
            GetComponent<Animator>()!.SetHandGoal(AvatarHand.Right, Transform.Position + new Vector3(0.3f, 1.5f, 1f), 1f);
    }

    /// <summary>
    /// A poser does not read an animator that told it nothing changed since it was read; everything a pose would
    /// see must be told, on the tick it happens, from wherever it comes.
    /// </summary>
    [Theory]
    [InlineData("told to sit from a frame call")]
    [InlineData("told to sit from a late call")]
    [InlineData("told to sit and to stand again in one tick")]
    [InlineData("given another controller")]
    [InlineData("its object destroyed while the poser's stays")]
    [InlineData("given a goal from a frame call")]
    [InlineData("a hand placer added")]
    [InlineData("disabled while a goal is held")]
    [InlineData("disabled, then given a goal")]
    public void A_quiet_animator_that_changes_is_read_on_the_tick_it_changes(string story)
    {
        var controller = Everything();
        var kept = Make(controller);
        var fresh = Make(controller);
        foreach (var s in new[] { kept, fresh })
        {
            var w = s.Host.World;
            var animator = s.Animator;
            if (story.Contains("destroyed"))
            {
                // The animator on an object of its own, which goes while the character stays.
                animator = w.CreateObject("Brain").AddComponent<Animator>();
                animator.Controller = controller;
                s.Poser.Animator = animator;
            }
            animator.SetBool("IsCarrying", true);
            var nudger = w.CreateObject("Nudger").AddComponent<Nudger>();
            nudger.At = 10;
            nudger.Late = story.Contains("late call");
            nudger.Act = story switch
            {
                "told to sit and to stand again in one tick" => () => { animator.SetBool("IsSitting", true); animator.SetBool("IsSitting", false); }
                ,
                "given another controller" => () => animator.Controller = new AnimatorController("Walker", "Walking"),
                "its object destroyed while the poser's stays" => () => animator.Object.Destroy(),
                "given a goal from a frame call" => () => animator.SetHandGoal(AvatarHand.Right, new Vector3(0.5f, 1.5f, 1f), 1f),
                "a hand placer added" => () => s.Root.AddComponent<Grip>(),
                "disabled, then given a goal" => () =>
                {
                    animator.Enabled = false;
                    animator.SetHandGoal(AvatarHand.Left, new Vector3(-0.5f, 1.5f, 1f), 1f);
                }
                ,
                "disabled while a goal is held" => () =>
                {
                    animator.SetHandGoal(AvatarHand.Left, new Vector3(-0.5f, 1.5f, 1f), 1f);
                    animator.Enabled = false;
                }
                ,
                _ => () => animator.SetBool("IsSitting", true),
            };
        }
        for (int t = 1; t <= 16; t++)
        {
            Step(kept, fresh);
            AssertSame(kept, fresh, $"tick {t}");
        }
        Assert.Equal(0, kept.Host.World.ExceptionCount);
    }

    /// <summary>Aims the right arm at a point ahead for two placements, then lets go.</summary>
    private sealed class OneGoal : Component
    {
        private int placements;

        protected internal override void OnHandPlacement()
        {
            if (placements++ >= 2) return;
            GetComponent<Animator>()!.SetHandGoal(AvatarHand.Right, Transform.Position + new Vector3(0.3f, 1.5f, 1f), 1f);
        }
    }
}
