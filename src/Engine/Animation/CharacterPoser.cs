using System.Numerics;
using Engine.Motion;

namespace Engine.Animation;

/// <summary>What a primitive character is doing, read from its animator's state name and parameters.</summary>
[Flags]
public enum PoseFlags
{
    None = 0,
    Walk = 1 << 0,
    Run = 1 << 1,
    Sit = 1 << 2,
    Dance = 1 << 3,
    Cry = 1 << 4,
    Wave = 1 << 5,
    Push = 1 << 6,
    Give = 1 << 7,
    Carry = 1 << 8,
    Talk = 1 << 9,
}

/// <summary>
/// Poses a character built from primitives: sets the local rotations of its limb objects (and the body's
/// height) in the late phase from its <see cref="Animator"/>. Each limb object has its pivot at the joint
/// (neck, shoulder, hip) with its shape hanging below; the pose is a rotation on top of the limb's rest
/// rotation, read when the poser is created. Rules:
/// <list type="bullet">
/// <item>The pose comes from the animator's true boolean parameters and its state name, matched by words
/// (walk, run, sit, danc, cry, wav, push or trolley, collect or give or ticket, drink or eat or carry,
/// talk or call or shout or sing or text). A kind of pose that some parameter of the controller names is
/// decided by the parameters alone (so a "Walking" parameter set false stops a walking default state).</item>
/// <item>Walking swings legs and arms at a rate and reach scaled by <see cref="Speed"/>, which the owner sets
/// (metres per second). Standing characters breathe.</item>
/// <item>Hand goals set on the animator turn the arms towards them, blended by their weight.</item>
/// <item>Time is the world's time plus a phase of the object, so crowds do not swing in step; the same
/// run gives the same poses.</item>
/// </list>
/// </summary>
public sealed class CharacterPoser : Component, IRegistered
{
    private const int BodyLimb = 0, HeadLimb = 1, LeftArmLimb = 2, RightArmLimb = 3, LeftLegLimb = 4, RightLegLimb = 5;

    public SceneObject? Body;
    public SceneObject? Head;
    public SceneObject? LeftArm;
    public SceneObject? RightArm;
    public SceneObject? LeftLeg;
    public SceneObject? RightLeg;
    /// <summary>The animator read; when unset, the first one on this object or its parents.</summary>
    public Animator? Animator;
    /// <summary>Walking speed in metres per second, set by whoever moves the character.</summary>
    public float Speed = 1.5f;
    /// <summary>How far the body sinks when sitting, in metres.</summary>
    public float SitDrop = 0.35f;

    private readonly Quaternion[] rest = new Quaternion[6];
    private Vector3 bodyRestPosition;
    private bool restCaptured;
    private float phase;

    private AnimatorController? cachedController;
    private int cachedVersion = int.MinValue;
    private PoseFlags[] parameterFlags = Array.Empty<PoseFlags>();
    private PoseFlags parameterCoverage;
    private PoseFlags flags;

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>The pose shown in the last late phase.</summary>
    public PoseFlags CurrentPose => flags;

    /// <summary>Reads the limbs' current local rotations as their rest pose.</summary>
    public void CaptureRest()
    {
        for (int i = 0; i < 6; i++) rest[i] = Limb(i)?.Transform.LocalRotation ?? Quaternion.Identity;
        bodyRestPosition = Body?.Transform.LocalPosition ?? Vector3.Zero;
        restCaptured = true;
    }

    protected internal override void OnCreate()
    {
        CaptureRest();
        // A fixed fraction of a 7 s cycle per object: deterministic, and different for neighbours.
        double f = Object.Sequence * 0.6180339887498949;
        phase = (float)((f - Math.Floor(f)) * 7.0);
    }

    protected internal override void OnSwitchOn()
    {
        Animator ??= Object.GetComponentInParent<Animator>();
        AnimationSystem.Of(World).Posers.Add(this);
    }

    protected internal override void OnSwitchOff() => AnimationSystem.Of(World).Posers.Remove(this);

    protected internal override void OnCopied()
    {
        restCaptured = false;
        cachedController = null;
        cachedVersion = int.MinValue;
        parameterFlags = Array.Empty<PoseFlags>();
    }

    private SceneObject? Limb(int i) => i switch
    {
        BodyLimb => Body,
        HeadLimb => Head,
        LeftArmLimb => LeftArm,
        RightArmLimb => RightArm,
        LeftLegLimb => LeftLeg,
        _ => RightLeg,
    };

    // Reading the animator ----------------------------------------------------------------------

    private void ReadAnimator()
    {
        var a = Animator;
        if (!a.Exists() || a!.Controller is null)
        {
            flags = PoseFlags.None;
            cachedController = null;
            return;
        }
        var c = a.Controller;
        if (ReferenceEquals(c, cachedController) && a.Version == cachedVersion) return;
        if (!ReferenceEquals(c, cachedController) || parameterFlags.Length != c.Parameters.Count)
        {
            parameterFlags = new PoseFlags[c.Parameters.Count];
            parameterCoverage = PoseFlags.None;
            for (int i = 0; i < parameterFlags.Length; i++)
            {
                parameterFlags[i] = Classify(c.Parameters[i].Name);
                parameterCoverage |= parameterFlags[i];
            }
            cachedController = c;
        }
        cachedVersion = a.Version;
        var fromParameters = PoseFlags.None;
        for (int i = 0; i < parameterFlags.Length; i++)
            if (a.ValueAt(i)) fromParameters |= parameterFlags[i];
        // Walking and running are one kind: a controller with either parameter decides both by parameters.
        var coverage = parameterCoverage;
        if ((coverage & (PoseFlags.Walk | PoseFlags.Run)) != 0) coverage |= PoseFlags.Walk | PoseFlags.Run;
        flags = (Classify(a.CurrentState) & ~coverage) | fromParameters;
    }

    /// <summary>The poses a state or parameter name stands for, by the words in it.</summary>
    public static PoseFlags Classify(string? name)
    {
        if (string.IsNullOrEmpty(name)) return PoseFlags.None;
        var f = PoseFlags.None;
        if (Has(name, "walk")) f |= PoseFlags.Walk;
        if (Has(name, "run")) f |= PoseFlags.Run;
        if (Has(name, "sit")) f |= PoseFlags.Sit;
        if (Has(name, "danc")) f |= PoseFlags.Dance;
        if (Has(name, "cry")) f |= PoseFlags.Cry;
        if (Has(name, "wav")) f |= PoseFlags.Wave;
        if (Has(name, "push") || Has(name, "trolley")) f |= PoseFlags.Push;
        if (Has(name, "collect") || Has(name, "give") || Has(name, "ticket")) f |= PoseFlags.Give;
        if (Has(name, "drink") || Has(name, "eat") || Has(name, "carry")) f |= PoseFlags.Carry;
        if (Has(name, "talk") || Has(name, "call") || Has(name, "shout") || Has(name, "sing") || Has(name, "text")) f |= PoseFlags.Talk;
        return f;
    }

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);

    // Posing ---------------------------------------------------------------------------------------

    private struct Angles
    {
        public Vector3 Body, Head, LeftArm, RightArm, LeftLeg, RightLeg;
        public float Lift;
    }

    internal void Pose(double worldTime)
    {
        if (!restCaptured) CaptureRest();
        ReadAnimator();
        float t = (float)((worldTime + phase) % 3600.0);
        var a = Compute(flags, t, Speed, SitDrop);
        Apply(BodyLimb, a.Body);
        Apply(HeadLimb, a.Head);
        Apply(LeftArmLimb, a.LeftArm);
        Apply(RightArmLimb, a.RightArm);
        Apply(LeftLegLimb, a.LeftLeg);
        Apply(RightLegLimb, a.RightLeg);
        if (Body is not null) Body.Transform.LocalPosition = bodyRestPosition + new Vector3(0f, a.Lift, 0f);
        if (Animator.Exists())
        {
            Reach(LeftArmLimb, Animator!.GetHandGoal(AvatarHand.Left));
            Reach(RightArmLimb, Animator.GetHandGoal(AvatarHand.Right));
        }
    }

    /// <summary>
    /// Limb angles in degrees (pitch, yaw, roll) on top of the rest pose. A negative pitch swings a hanging
    /// limb forward; a positive roll swings the right arm out to the side (negative for the left).
    /// </summary>
    private static Angles Compute(PoseFlags f, float t, float speed, float sitDrop)
    {
        const float Tau = MathF.PI * 2f;
        var a = default(Angles);
        float breath = MathF.Sin(Tau * 0.3f * t);

        // Legs and body.
        if ((f & PoseFlags.Sit) != 0)
        {
            a.LeftLeg = new Vector3(-90f, 0f, 0f);
            a.RightLeg = new Vector3(-90f, 0f, 0f);
            a.Body = new Vector3(breath, 0f, 0f);
            a.Lift = -sitDrop;
        }
        else if ((f & PoseFlags.Dance) != 0)
        {
            float d = Tau * 1f * t;
            a.Body = new Vector3(0f, 20f * MathF.Sin(d), 0f);
            a.Head = new Vector3(0f, 0f, 10f * MathF.Sin(d));
            a.LeftLeg = new Vector3(-15f * MathF.Sin(2f * d), 0f, 0f);
            a.RightLeg = new Vector3(15f * MathF.Sin(2f * d), 0f, 0f);
            a.Lift = 0.06f * MathF.Abs(MathF.Sin(2f * d));
        }
        else if ((f & (PoseFlags.Walk | PoseFlags.Run)) != 0)
        {
            bool running = (f & PoseFlags.Run) != 0;
            float k = Math.Clamp(MathF.Max(speed, 0f) / 1.5f, running ? 1.5f : 0.3f, 3f);
            float cycle = Tau * 0.95f * k * t;
            float amp = (running ? 45f : 28f) * Math.Clamp(0.7f + 0.3f * k, 0.7f, 1.5f);
            float s = MathF.Sin(cycle);
            a.LeftLeg = new Vector3(-amp * s, 0f, 0f);
            a.RightLeg = new Vector3(amp * s, 0f, 0f);
            a.LeftArm = new Vector3(amp * 0.8f * s, 0f, -4f);
            a.RightArm = new Vector3(-amp * 0.8f * s, 0f, 4f);
            a.Body = new Vector3(running ? 8f : 2f, 4f * s, 0f);
            a.Lift = 0.025f * MathF.Abs(MathF.Cos(cycle));
        }
        else
        {
            a.Body = new Vector3(1.2f * breath, 0f, 0f);
            a.Head = new Vector3(breath, 0f, 0f);
            a.LeftArm = new Vector3(0f, 0f, -3f - breath);
            a.RightArm = new Vector3(0f, 0f, 3f + breath);
            a.Lift = 0.005f * breath;
        }

        // Arms and head, the strongest gesture first.
        if ((f & PoseFlags.Cry) != 0)
        {
            float sob = MathF.Sin(Tau * 6f * t);
            a.Head = new Vector3(25f, 0f, 3f * sob);
            a.Body.X += 8f;
            a.Body.Z += 2f * sob;
            a.LeftArm = new Vector3(-120f, 0f, 20f);
            a.RightArm = new Vector3(-120f, 0f, -20f);
        }
        else if ((f & PoseFlags.Wave) != 0)
        {
            a.RightArm = new Vector3(-10f, 0f, 150f + 20f * MathF.Sin(Tau * 2f * t));
        }
        else if ((f & PoseFlags.Dance) != 0)
        {
            float d = Tau * 2f * t;
            a.LeftArm = new Vector3(-150f + 25f * MathF.Sin(d), 0f, -20f);
            a.RightArm = new Vector3(-150f - 25f * MathF.Sin(d), 0f, 20f);
        }
        else if ((f & PoseFlags.Push) != 0)
        {
            a.LeftArm = new Vector3(-75f, 0f, 5f);
            a.RightArm = new Vector3(-75f, 0f, -5f);
            a.Body.X += 8f;
        }
        else if ((f & PoseFlags.Give) != 0)
        {
            a.RightArm = new Vector3(-70f + 5f * MathF.Sin(Tau * 1.5f * t), 0f, 0f);
        }
        else if ((f & PoseFlags.Carry) != 0)
        {
            a.RightArm = new Vector3(-110f, 0f, -10f);
        }
        else if ((f & PoseFlags.Talk) != 0)
        {
            a.RightArm = new Vector3(-35f + 12f * MathF.Sin(Tau * 1.2f * t), 0f, 0f);
            a.Head = new Vector3(4f * MathF.Sin(Tau * 0.8f * t), 6f * MathF.Sin(Tau * 0.37f * t), 0f);
        }
        else if ((f & PoseFlags.Sit) != 0)
        {
            a.LeftArm = new Vector3(-25f, 0f, 0f);
            a.RightArm = new Vector3(-25f, 0f, 0f);
        }
        return a;
    }

    private void Apply(int limb, Vector3 degrees)
    {
        var o = Limb(limb);
        if (o is null) return;
        o.Transform.LocalRotation = rest[limb] * MathUtil.FromEuler(degrees);
    }

    /// <summary>Turns an arm so that it points from its shoulder to the goal, blended by the goal's weight.</summary>
    private void Reach(int limb, HandGoal goal)
    {
        var arm = Limb(limb);
        if (arm is null || goal.Weight <= 0f) return;
        var tf = arm.Transform;
        var toGoal = goal.Position - tf.Position;
        if (toGoal.LengthSquared() < 1e-8f) return;
        var parentRotation = tf.Parent?.Rotation ?? Quaternion.Identity;
        var direction = Vector3.Normalize(Vector3.Transform(toGoal, Quaternion.Inverse(parentRotation)));
        var hanging = Vector3.Transform(-Vector3.UnitY, rest[limb]);
        var aimed = FromTo(hanging, direction) * rest[limb];
        tf.LocalRotation = goal.Weight >= 1f ? aimed : Quaternion.Slerp(tf.LocalRotation, aimed, goal.Weight);
    }

    /// <summary>The shortest rotation that turns unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
