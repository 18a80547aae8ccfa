using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>
/// The posers of a crowd keep their state side by side in the animation system, in the order they were switched
/// on; a character leaving (hidden, disabled, destroyed) or coming back moves the others' state. Whatever happens
/// to one character, every other one must look exactly as in the same crowd where nothing happened, and the one
/// that came back exactly as one that never left. A fixture: three characters, walking, seated and running.
/// </summary>
public class CrowdPoserTests
{
    private sealed class Person
    {
        public SceneObject Root = null!;
        public Animator Animator = null!;
        public CharacterPoser Poser = null!;
        public SceneObject[] Limbs = [];
    }

    private static readonly AnimatorController Controller =
        new AnimatorController("Visitor", "Idle").WithStates("Walking").WithBool("IsWalking").WithBool("IsSitting").WithBool("IsRunning");

    private static Person Add(World w, string name, float x)
    {
        var (root, animator, poser, limbs) = PrimitivePerson.Build(w, name, x, Controller);
        var p = new Person { Root = root, Animator = animator, Poser = poser, Limbs = limbs };
        return p;
    }

    private static (HeadlessHost Host, Person[] People) Crowd()
    {
        var host = new HeadlessHost();
        Person[] people = [];
        host.Load(w => people = [Add(w, "Walker", 0), Add(w, "Sitter", 2), Add(w, "Runner", 4)]);
        people[0].Animator.SetBool("IsWalking", true);
        people[0].Poser.Speed = 1.2f;
        people[1].Animator.SetBool("IsSitting", true);
        people[2].Animator.SetBool("IsRunning", true);
        people[2].Poser.Speed = 4f;
        return (host, people);
    }

    private static void AssertSamePose(Person expected, Person actual)
    {
        Assert.Equal(expected.Poser.CurrentPose, actual.Poser.CurrentPose);
        foreach (var (theirs, mine) in expected.Limbs.Zip(actual.Limbs))
            Assert.True(theirs.Transform.LocalRotation == mine.Transform.LocalRotation, $"{actual.Root.Name} {mine.Name}: {mine.Transform.LocalRotation} against {theirs.Transform.LocalRotation}");
        Assert.Equal(expected.Limbs[0].Transform.LocalPosition, actual.Limbs[0].Transform.LocalPosition);
    }

    [Theory]
    [InlineData("walker hidden", 0, false)]
    [InlineData("walker hidden and shown again", 0, true)]
    [InlineData("sitter hidden and shown again", 1, true)]
    [InlineData("sitter's poser disabled and enabled", 1, true)]
    [InlineData("walker destroyed", 0, false)]
    [InlineData("walker hidden, slowed while hidden, shown again", 0, true)]
    [InlineData("runner hidden and shown again", 2, true)]
    public void Others_keep_their_pose_when_one_leaves_and_the_one_back_looks_as_if_it_never_left(string story, int who, bool back)
    {
        var (host, people) = Crowd();
        var (refHost, reference) = Crowd();
        host.Step(20);
        refHost.Step(20);

        var one = people[who];
        if (story.Contains("destroyed")) one.Root.Destroy();
        else if (story.Contains("disabled")) one.Poser.Enabled = false;
        else one.Root.SetActive(false);
        host.Step(7);
        if (story.Contains("slowed"))
        {
            one.Poser.Speed = 0.4f;
            reference[who].Poser.Speed = 0.4f;
        }
        refHost.Step(7);
        if (back)
        {
            if (story.Contains("disabled")) one.Poser.Enabled = true;
            else
            {
                one.Root.SetActive(true);
                // Shown again, its animator starts from its defaults: it is told again what it was doing.
                one.Animator.SetBool(who switch { 0 => "IsWalking", 1 => "IsSitting", _ => "IsRunning" }, true);
            }
        }
        // Long enough for the walker and the runner to swing through a whole step.
        host.Step(50);
        refHost.Step(50);

        Assert.Equal(refHost.Time, host.Time);
        for (int i = 0; i < people.Length; i++)
            if (i != who || back) AssertSamePose(reference[i], people[i]);
    }

    [Fact]
    public void A_rest_captured_again_while_posing_is_the_one_the_pose_turns_on_top_of()
    {
        var (host, people) = Crowd();
        var (refHost, reference) = Crowd();
        host.Step(5);
        var sitter = people[1];
        // The sitter's arms are turned out and that becomes its rest, while the others pose around it.
        sitter.Poser.Enabled = false;
        foreach (var limbs in new[] { sitter.Limbs, reference[1].Limbs })
        {
            foreach (var limb in limbs) limb.Transform.LocalRotation = Quaternion.Identity;
            limbs[0].Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            limbs[2].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, -40));
            limbs[3].Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 40));
        }
        sitter.Poser.Enabled = true;
        sitter.Poser.CaptureRest();
        reference[1].Poser.CaptureRest();
        host.Step(30);
        refHost.Step(35);

        Assert.Equal(refHost.Time, host.Time);
        for (int i = 0; i < people.Length; i++) AssertSamePose(reference[i], people[i]);
        var hanging = Vector3.Transform(-Vector3.UnitY, sitter.Limbs[3].Transform.LocalRotation);
        Assert.True(hanging.X > 0.3f, $"the right arm hangs out from its new rest ({hanging})");
    }
    /// <summary>Destroys an object at one tick, from its late call or from its object's hand placement (both before posing).</summary>
    private sealed class Remover : Component
    {
        public SceneObject? Victim;
        public bool FromHands;
        public int At;
        private int late, hands;

        protected internal override void OnLateFrame() { if (!FromHands && ++late == At) Victim?.Destroy(); }
        protected internal override void OnHandPlacement() { if (FromHands && ++hands == At) Victim?.Destroy(); }
    }

    /// <summary>
    /// A character destroyed during a tick leaves posing at once: its limbs keep the pose of the tick before, while the
    /// others pose on exactly as in a crowd where nothing happened.
    /// </summary>
    [Theory]
    [InlineData("the walker, from a late call", 0, false, false)]
    [InlineData("the sitter, from the walker's hand placement", 1, true, false)]
    [InlineData("the walker, from its own hand placement", 0, true, false)]
    [InlineData("the runner's group, from a late call", 2, false, true)]
    public void A_character_destroyed_during_a_tick_is_not_posed_in_it(string story, int who, bool fromHands, bool group)
    {
        var (host, people) = Crowd();
        var (refHost, reference) = Crowd();
        var victim = people[who];
        var w = host.World;
        if (group)
        {
            var g = w.CreateObject("Group");
            victim.Root.SetParent(g, true);
        }
        var remover = (fromHands ? people[0].Root : w.CreateObject("Remover")).AddComponent<Remover>();
        remover.Victim = group ? victim.Root.Parent : victim.Root;
        remover.FromHands = fromHands;
        // Its calls are counted from the first tick.
        remover.At = 13;
        host.Step(12);
        refHost.Step(12);
        Assert.True(victim.Root.IsAlive);
        var before = victim.Limbs.Select(l => l.Transform.LocalRotation).ToArray();
        var lift = victim.Limbs[0].Transform.LocalPosition;
        host.Step();
        refHost.Step();

        Assert.False(victim.Root.IsAlive, story);
        for (int i = 0; i < victim.Limbs.Length; i++)
            Assert.True(before[i] == victim.Limbs[i].Transform.LocalRotation, $"{story}: {victim.Limbs[i].Name} was posed after it died");
        Assert.Equal(lift, victim.Limbs[0].Transform.LocalPosition);
        Assert.Equal(people.Length - 1, AnimationSystem.Of(w).PosedLastTick);
        host.Step(30);
        refHost.Step(30);
        for (int i = 0; i < people.Length; i++)
            if (i != who) AssertSamePose(reference[i], people[i]);
        Assert.Equal(0, w.ExceptionCount);
    }
}
