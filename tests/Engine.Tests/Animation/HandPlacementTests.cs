using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>
/// Hand placement passes by animators that have nothing to ask; these cases change the placers (and the animators)
/// between and inside ticks and check that every placement call and every goal is what asking everyone gives.
/// </summary>
public class HandPlacementTests
{
    /// <summary>Sets the right hand's goal and writes its call into a shared log.</summary>
    private sealed class Grip : Component
    {
        public List<string>? Written;
        public float Weight = 1f;
        public int Calls;
        public Action? During;

        protected internal override void OnHandPlacement()
        {
            Calls++;
            Written?.Add($"{Name} @{World.Tick}");
            GetComponent<Animator>()!.SetHandGoal(AvatarHand.Right, Vector3.One, Weight);
            During?.Invoke();
        }
    }

    /// <summary>Runs the actions given for a tick in its per-frame call, before the late phase.</summary>
    private sealed class Script : Component
    {
        public readonly Dictionary<long, Action> At = new();

        protected internal override void OnFrame()
        {
            if (At.TryGetValue(World.Tick, out var act)) act();
        }
    }

    /// <summary>Reads an animator's right-hand goal in the late per-frame calls, which come before hand placement.</summary>
    private sealed class LateReader : Component
    {
        public Animator? Animator;
        public readonly List<float> Weights = new();

        protected internal override void OnLateFrame() => Weights.Add(Animator!.GetHandGoal(AvatarHand.Right).Weight);
    }

    private sealed record Scene(HeadlessHost Host, Animator Animator, Grip Grip, Script Script);

    private static Scene Build()
    {
        var host = new HeadlessHost();
        Animator animator = null!;
        Grip grip = null!;
        Script script = null!;
        host.Load(w =>
        {
            var visitor = w.CreateObject("Visitor");
            animator = visitor.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Visitor", "Idle");
            grip = visitor.AddComponent<Grip>();
            script = w.CreateObject("Script").AddComponent<Script>();
        });
        return new Scene(host, animator, grip, script);
    }

    public static TheoryData<string, string, string> Changes => new()
    {
        // change, placement calls per tick 1..6, right-hand weight after each tick
        { "placer disabled at 3, enabled at 5", "1 1 0 0 1 1", "1 1 0 0 1 1" },
        { "placer disabled and enabled again at 3", "1 1 1 1 1 1", "1 1 1 1 1 1" },
        { "object hidden at 3, shown at 5", "1 1 0 0 1 1", "1 1 1 1 1 1" },
        { "animator disabled at 3, enabled at 5", "1 1 0 0 1 1", "1 1 1 1 1 1" },
        { "object destroyed at 3", "1 1 0 0 0 0", "1 1 1 1 1 1" },
        { "placer weight off from 3", "1 1 1 1 1 1", "1 1 0 0 0 0" },
        { "placer disabled at 1, enabled at 4", "0 0 0 1 1 1", "0 0 0 1 1 1" },
        { "placer disabled inside its own placement at 3, enabled at 5", "1 1 1 0 1 1", "1 1 1 0 1 1" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Placement_calls_and_goals_follow_the_placer_through_its_changes(string change, string calls, string weights)
    {
        var s = Build();
        var o = s.Animator.Object;
        switch (change)
        {
            case "placer disabled at 3, enabled at 5":
                s.Script.At[3] = () => s.Grip.Enabled = false;
                s.Script.At[5] = () => s.Grip.Enabled = true;
                break;
            case "placer disabled and enabled again at 3":
                s.Script.At[3] = () => { s.Grip.Enabled = false; s.Grip.Enabled = true; };
                break;
            case "object hidden at 3, shown at 5":
                s.Script.At[3] = () => o.SetActive(false);
                s.Script.At[5] = () => o.SetActive(true);
                break;
            case "animator disabled at 3, enabled at 5":
                s.Script.At[3] = () => s.Animator.Enabled = false;
                s.Script.At[5] = () => s.Animator.Enabled = true;
                break;
            case "object destroyed at 3":
                s.Script.At[3] = () => o.Destroy();
                break;
            case "placer weight off from 3":
                s.Script.At[3] = () => s.Grip.Weight = 0f;
                break;
            case "placer disabled at 1, enabled at 4":
                s.Script.At[1] = () => s.Grip.Enabled = false;
                s.Script.At[4] = () => s.Grip.Enabled = true;
                break;
            case "placer disabled inside its own placement at 3, enabled at 5":
                s.Grip.During = () => { if (s.Host.Tick == 3) s.Grip.Enabled = false; };
                s.Script.At[5] = () => s.Grip.Enabled = true;
                break;
        }
        var seenCalls = new List<int>();
        var seenWeights = new List<float>();
        for (int t = 0; t < 6; t++)
        {
            int before = s.Grip.Calls;
            s.Host.Step();
            seenCalls.Add(s.Grip.Calls - before);
            seenWeights.Add(s.Animator.GetHandGoal(AvatarHand.Right).Weight);
        }
        Assert.Equal(calls, string.Join(' ', seenCalls));
        Assert.Equal(weights, string.Join(' ', seenWeights));
    }

    [Fact]
    public void Goals_set_outside_a_placement_last_until_the_next_placement_clears_them()
    {
        var s = Build();
        s.Grip.Enabled = false;
        LateReader reader = null!;
        s.Host.World.CreateObject("Reader").AddComponent(reader = new LateReader { Animator = s.Animator });
        s.Host.Step(3);
        // An animator with no placer switched on: a goal set in a per-frame call is seen in the late calls and
        // gone after the tick, every time it is set.
        s.Script.At[s.Host.Tick + 1] = () => s.Animator.SetHandGoal(AvatarHand.Right, Vector3.One, 0.5f);
        s.Script.At[s.Host.Tick + 3] = () => s.Animator.SetHandGoal(AvatarHand.Right, Vector3.One, 0.25f);
        reader.Weights.Clear();
        var after = new List<float>();
        for (int t = 0; t < 4; t++)
        {
            s.Host.Step();
            after.Add(s.Animator.GetHandGoal(AvatarHand.Right).Weight);
        }
        Assert.Equal(new[] { 0.5f, 0f, 0.25f, 0f }, reader.Weights);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, after);

        // Set between ticks, on an animator that is off: kept while it is off, cleared once it is back.
        s.Animator.Enabled = false;
        s.Animator.SetHandGoal(AvatarHand.Left, Vector3.One, 1f);
        s.Host.Step();
        Assert.Equal(1f, s.Animator.GetHandGoal(AvatarHand.Left).Weight);
        s.Animator.Enabled = true;
        s.Host.Step();
        Assert.Equal(0f, s.Animator.GetHandGoal(AvatarHand.Left).Weight);
    }

    [Fact]
    public void Animators_are_asked_in_the_order_they_were_switched_on_whatever_order_their_placers_came_back_in()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var grips = new List<Grip>();
        host.Load(w =>
        {
            foreach (var name in new[] { "A", "B", "C" })
            {
                var o = w.CreateObject(name);
                o.AddComponent<Animator>();
                grips.Add((Grip)o.AddComponent(new Grip { Written = log }));
            }
        });
        host.Step();
        grips[0].Enabled = false;
        grips[2].Enabled = false;
        host.Step();
        grips[2].Enabled = true;
        grips[0].Enabled = true;
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "A @3", "B @3", "C @3" }, log);

        // A placer switched on by an earlier animator's placer is asked in the same placement; one switched on
        // by a later animator's placer waits for the next.
        grips[0].Enabled = false;
        grips[2].Enabled = false;
        host.Step();
        grips[1].During = () => { grips[2].Enabled = true; grips[0].Enabled = true; };
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "B @5", "C @5" }, log);
        grips[1].During = null;
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "A @6", "B @6", "C @6" }, log);
    }

    [Fact]
    public void A_placer_added_to_an_animator_that_had_none_is_asked_from_its_first_tick_and_one_added_mid_placement_from_the_next()
    {
        var s = Build();
        var other = s.Host.World.CreateObject("Other");
        var otherAnimator = other.AddComponent<Animator>();
        s.Host.Step(3);
        var late = (Grip)other.AddComponent(new Grip());
        s.Host.Step();
        Assert.Equal(1, late.Calls);
        Assert.Equal(1f, otherAnimator.GetHandGoal(AvatarHand.Right).Weight);

        // The object gains a placer inside its own placer's call: the new one is asked from the next placement.
        Grip? added = null;
        s.Grip.During = () => added ??= (Grip)s.Animator.Object.AddComponent(new Grip { Weight = 0.5f });
        s.Host.Step();
        Assert.NotNull(added);
        Assert.Equal(0, added!.Calls);
        Assert.Equal(1f, s.Animator.GetHandGoal(AvatarHand.Right).Weight);
        s.Host.Step();
        Assert.Equal(1, added.Calls);
        Assert.Equal(0.5f, s.Animator.GetHandGoal(AvatarHand.Right).Weight);
    }
}
