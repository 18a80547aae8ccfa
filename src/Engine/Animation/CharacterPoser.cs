using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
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
    Board = 1 << 10,
}

/// <summary>
/// Poses a character built from primitives: sets the local rotations of its limb objects (and the body's
/// height) in the late phase from its <see cref="Animator"/>. Each limb object has its pivot at the joint
/// (neck, shoulder, hip) with its shape hanging below; the pose is a rotation on top of the limb's rest
/// rotation, read when the poser is created. Rules:
/// <list type="bullet">
/// <item>The pose comes from the animator's true boolean parameters and its state name, matched by words
/// (walk, run, sit, danc, cry, wav, push or trolley, collect or give or ticket, drink or eat or carry,
/// talk or call or shout or sing or text, board or surf). A kind of pose that some parameter of the controller names is
/// decided by the parameters alone (so a "Walking" parameter set false stops a walking default state).</item>
/// <item>Walking swings legs and arms at a rate and reach scaled by <see cref="Speed"/>, which the owner sets
/// (metres per second). Standing characters breathe.</item>
/// <item>Hand goals set on the animator turn the arms towards them, blended by their weight.</item>
/// <item>Time is the world's time plus a phase of the object, so crowds do not swing in step; the same
/// run gives the same poses.</item>
/// <item>The poser owns its limbs' local rotations and the body's local position: a limb whose pose holds still
/// (a seated leg, a carrying arm) is written once and then left alone while the pose stays the same kind; it is
/// written again after being switched on, after <see cref="CaptureRest"/>, after a limb field is set to another
/// object and after an arm reached for a goal. A limb that moves is written every pose.</item>
/// </list>
/// </summary>
public sealed partial class CharacterPoser : Component
{
    /// <summary>Limbs a poser moves: body, head, two arms, two legs.</summary>
    internal const int LimbCount = 6;
    private const int LiftBit = 1 << 6;
    private const int BodyLimb = 0, HeadLimb = 1, LeftArmLimb = 2, RightArmLimb = 3, LeftLegLimb = 4, RightLegLimb = 5;

    // The limbs and the animator are told to the row as they are set, so a pose reads neither the poser nor the
    // objects: in the steady state a character costs its row and the transforms it writes.
    [MayBeUnset("a figure without this limb is posed without it")] private SceneObject? body;
    [MayBeUnset("a figure without this limb is posed without it")] private SceneObject? head;
    [MayBeUnset("a figure without this limb is posed without it")] private SceneObject? leftArm;
    [MayBeUnset("a figure without this limb is posed without it")] private SceneObject? rightArm;
    [MayBeUnset("a figure without this limb is posed without it")] private SceneObject? leftLeg;
    [MayBeUnset("a figure without this limb is posed without it")] private SceneObject? rightLeg;
    [MayBeUnset("found on the object or its parents when the poser is switched on")] private Animator? animator;

    public SceneObject? Body { get => body; set => SetLimb(ref body, value); }
    public SceneObject? Head { get => head; set => SetLimb(ref head, value); }
    public SceneObject? LeftArm { get => leftArm; set => SetLimb(ref leftArm, value); }
    public SceneObject? RightArm { get => rightArm; set => SetLimb(ref rightArm, value); }
    public SceneObject? LeftLeg { get => leftLeg; set => SetLimb(ref leftLeg, value); }
    public SceneObject? RightLeg { get => rightLeg; set => SetLimb(ref rightLeg, value); }

    /// <summary>The animator read; when unset, the first one on this object or its parents.</summary>
    public Animator? Animator
    {
        get => animator;
        set
        {
            if (ReferenceEquals(animator, value)) return;
            animator = value;
            // Another animator is read at the next pose, and its goals looked at.
            AnimatorChanged();
        }
    }

    // While switched on, the animated state (rest pose, phase, speed, what was written) lives in the animation
    // system's flat arrays (see AnimationSystem); these fields hold it while the poser is off, and are the
    // source the arrays are filled from when it is switched on.
    private AnimationSystem? system;
    private float speed = 1.5f;
    private float sitDrop = 0.35f;
    private Six<Quaternion> rest;
    private Vector3 bodyRestPosition;
    private bool restCaptured;
    private float phase;

    // The limb objects the row's transforms were taken from (set when a pose follows a changed limb field).
    private Six<SceneObject?> seenLimbs;

    private Animator? cachedAnimator;
    // The animator that tells this poser of its changes.
    private Animator? readOf;
    private AnimatorController? cachedController;
    private int cachedVersion = int.MinValue;
    private PoseFlags[] parameterFlags = Array.Empty<PoseFlags>();
    private PoseFlags parameterCoverage;
    private PoseFlags flags;

    /// <summary>Walking speed in metres per second, set by whoever moves the character.</summary>
    public float Speed
    {
        get => speed;
        set { speed = value; if (Row() is { } s) SetDrive(ref s.Rows[SystemSlot]); }
    }

    /// <summary>How far the body sinks when sitting, in metres.</summary>
    public float SitDrop
    {
        get => sitDrop;
        set { sitDrop = value; if (Row() is { } s) SetDrive(ref s.Rows[SystemSlot]); }
    }

    /// <summary>The pose shown when it was last posed (in the last late phase, unless it was out of every view then).</summary>
    public PoseFlags CurrentPose => flags;

    /// <summary>The animation system holding this poser's row, while it takes part.</summary>
    private AnimationSystem? Row() => system is { } s && s.Holds(this) ? s : null;

    /// <summary>Reads the limbs' current local rotations as their rest pose.</summary>
    public void CaptureRest()
    {
        for (int i = 0; i < LimbCount; i++) rest[i] = Limb(i)?.Transform.LocalRotation ?? Quaternion.Identity;
        bodyRestPosition = Body?.Transform.LocalPosition ?? Vector3.Zero;
        restCaptured = true;
        if (Row() is { } s) FillRow(s, SystemSlot);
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
        // The limbs may have been changed while it was off: the first pose writes them all (a new row knows nothing written).
        system = AnimationSystem.Of(World);
        system.Add(this);
    }

    protected internal override void OnSwitchOff() => AnimationSystem.Of(World).Remove(this);

    /// <summary>Its object was destroyed: it leaves the rows at once, so no pose of this tick reaches it.</summary>
    internal void Died() => system?.Remove(this);

    private void SetLimb(ref SceneObject? field, SceneObject? value)
    {
        field = value;
        // The next pose compares the fields with the objects it took, and writes again what changed.
        if (Row() is { } s) s.Rows[SystemSlot].LimbsSet = true;
    }

    protected internal override void OnDestroyed()
    {
        readOf?.RemoveReader(this);
        readOf = null;
    }

    /// <summary>The animator it reads changed in a way a pose would see: the next pose reads it again.</summary>
    internal void AnimatorChanged()
    {
        if (Row() is { } s) s.Rows[SystemSlot].Quiet = false;
    }

    protected internal override void OnCopied()
    {
        system = null;
        restCaptured = false;
        readOf = null;
        cachedAnimator = null;
        cachedController = null;
        cachedVersion = int.MinValue;
        parameterFlags = Array.Empty<PoseFlags>();
        seenLimbs = default;
    }

    /// <summary>Writes the poser's state into its row and limb entries, with nothing written yet.</summary>
    internal void FillRow(AnimationSystem s, int slot)
    {
        ref var row = ref s.Rows[slot];
        row.Flags = flags;
        row.Phase = phase;
        SetDrive(ref row);
        row.HeldMask = 0;
        row.BodyRestY = bodyRestPosition.Y;
        row.Quiet = false;
        // No limb taken yet: the first pose takes them all from the fields.
        row.LimbsSet = true;
        seenLimbs = default;
        int b = slot * LimbCount;
        int turned = 0;
        for (int i = 0; i < LimbCount; i++)
        {
            s.Rest[b + i] = rest[i];
            if (!IsExactlyIdentity(rest[i])) turned |= 1 << i;
            row.Limbs[i] = null;
        }
        // Bodies stand upright over their root: a rest with an X or a Z (a negative zero too) is read from the poser.
        bool offAxis = BitConverter.SingleToInt32Bits(bodyRestPosition.X) != 0 || BitConverter.SingleToInt32Bits(bodyRestPosition.Z) != 0;
        row.SetRest(turned, offAxis, restCaptured);
    }

    /// <summary>The row keeps the one of speed and sitting drop that its flags' pose reads (see <see cref="PoserRow.Drive"/>).</summary>
    private void SetDrive(ref PoserRow row) => row.Drive = ReadsSitDrop(row.Flags) ? sitDrop : speed;

    /// <summary>
    /// Whether a pose of these flags may sink by the drop: seated, and walking comes after sitting, so it reads no speed
    /// (on a board it reads neither).
    /// </summary>
    private static bool ReadsSitDrop(PoseFlags f) => (f & PoseFlags.Sit) != 0;

    /// <summary>Where the body rests, for a pose: the row's height over an upright axis, or the poser's own value.</summary>
    private static Vector3 BodyRest(AnimationSystem s, int slot, in PoserRow row) =>
        row.BodyOffAxis ? s.Posers[slot]!.bodyRestPosition : new Vector3(0f, row.BodyRestY, 0f);

    /// <summary>The identity to the bit (a negative zero is not): only then may a pose skip the multiplication's operand read.</summary>
    private static bool IsExactlyIdentity(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0 &&
        BitConverter.SingleToInt32Bits(q.Z) == 0 && BitConverter.SingleToInt32Bits(q.W) == BitConverter.SingleToInt32Bits(1f);

    /// <summary>
    /// Takes the limbs from the fields after one was set: a field that holds another object than the one taken
    /// gives its transform to the row, and that limb (with the body's lift) is written again.
    /// </summary>
    private void TakeLimbs(ref PoserRow row)
    {
        row.LimbsSet = false;
        for (int i = 0; i < LimbCount; i++)
        {
            var o = Limb(i);
            if (ReferenceEquals(seenLimbs[i], o)) continue;
            seenLimbs[i] = o;
            row.Limbs[i] = o?.Transform;
            row.HeldMask &= (byte)~((1 << i) | (i == BodyLimb ? LiftBit : 0));
        }
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Six<T>
    {
        private T first;
    }

    private SceneObject? Limb(int i) => i switch
    {
        BodyLimb => body,
        HeadLimb => head,
        LeftArmLimb => leftArm,
        RightArmLimb => rightArm,
        LeftLegLimb => leftLeg,
        _ => rightLeg,
    };

    // Reading the animator ----------------------------------------------------------------------

    /// <summary>Reads the pose from the animator into the row when the animator changed since the last read.</summary>
    private void ReadAnimator(ref PoserRow row)
    {
        var a = animator;
        if (!a.Exists() || a.Controller is null)
        {
            SetFlags(ref row, PoseFlags.None);
            cachedController = null;
            cachedAnimator = null;
            return;
        }
        var c = a.Controller;
        // Another animator is read afresh even when its controller and version match the last one's.
        if (ReferenceEquals(a, cachedAnimator) && ReferenceEquals(c, cachedController) && a.Version == cachedVersion) return;
        if (!ReferenceEquals(c, cachedController) || parameterFlags.Length != c.Parameters.Count)
        {
            // The controller classifies its parameters once for all its characters.
            var table = c.Poses;
            parameterFlags = table.Flags;
            parameterCoverage = table.Coverage;
            cachedController = c;
        }
        cachedAnimator = a;
        cachedVersion = a.Version;
        var fromParameters = PoseFlags.None;
        for (int i = 0; i < parameterFlags.Length; i++)
            if (a.ValueAt(i)) fromParameters |= parameterFlags[i];
        // Walking and running are one kind: a controller with either parameter decides both by parameters.
        var coverage = parameterCoverage;
        if ((coverage & (PoseFlags.Walk | PoseFlags.Run)) != 0) coverage |= PoseFlags.Walk | PoseFlags.Run;
        SetFlags(ref row, (Classify(a.CurrentState) & ~coverage) | fromParameters);
    }

    /// <summary>The pose read: what was held still for other flags may have to move, so nothing is held any more.</summary>
    private void SetFlags(ref PoserRow row, PoseFlags f)
    {
        flags = f;
        if (row.Flags == f) return;
        row.Flags = f;
        row.HeldMask = 0;
        SetDrive(ref row);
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
        if ((Has(name, "board") && !Has(name, "boarding")) || Has(name, "surf")) f |= PoseFlags.Board;
        return f;
    }

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);
}
