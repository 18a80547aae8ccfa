using System.Numerics;

namespace Engine.Motion;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest arc between the two rotations.</summary>
    Shortest,
    /// <summary>Each Euler angle runs from its current value (0..360) to the given one, so 0 to 360 turns a full circle.</summary>
    Euler,
}

internal enum TweenKind : byte { Move, LocalMove, Rotate, LocalRotate, RotateEuler, LocalRotateEuler, Scale, Jump, Float }

/// <summary>
/// A value that runs from where it is to a target over a duration, advanced in the tick's motion phase.
/// Rules:
/// <list type="bullet">
/// <item>The value at a tick is a pure function of the time since the tween began: after k ticks of a
/// tween of d seconds it is exactly the eased value at k / 60 / d. The start value is read when the tween
/// begins (when it is made, or when its delay is over); the end value is set exactly.</item>
/// <item>The completion action runs once, in the motion phase of the tick that reaches the end.</item>
/// <item>A tween does not belong to the component that started it: hiding that object changes nothing.</item>
/// <item>A tween whose target object is destroyed ends silently: no completion action.</item>
/// <item>A routine can wait for it (<c>yield return WaitFor.Done(tween)</c>); it is done once it completed,
/// was killed or lost its target.</item>
/// <item>Tweens of one tick are applied in the order they were made, so the newer of two tweens on the
/// same value wins.</item>
/// </list>
/// Made by the extension methods of <see cref="TweenExtensions"/> and by <see cref="Tween.To"/>.
/// </summary>
public sealed partial class Tween : IWaitable
{
    private enum Phase : byte { Waiting, Running, Completed, Killed }

    internal TweenKind Kind;
    internal readonly MotionSystem System;
    private Phase phase;
    private long madeTick;
    private long startTick;
    private float duration;
    /// <summary>Its maker keeps no reference: once it ended the motion system reuses it for a new tween.</summary>
    internal bool Reusable;
    private Ease ease = Ease.OutQuad;
    private Action? onComplete;
    private Action<object>? onCompleteWith;
    private object? completeArgument;

    private Vector3 fromVector, toVector;
    private Quaternion fromRotation, toRotation;
    private float fromValue, toValue;
    private float jumpPower;
    private int jumpCount;
    private Func<float>? getter;
    private Action<float>? setter;

    private Tween(MotionSystem system, TweenKind kind, Transform? target, SceneObject? owner, float duration)
    {
        System = system;
        system.Made();
        Init(kind, target, owner, duration);
    }

    /// <summary>A tween made ahead of need: ended, marked for reuse, pointing nowhere.</summary>
    internal static Tween Spare(MotionSystem system)
    {
        var t = new Tween(system, TweenKind.Float, null, null, 0f) { Reusable = true, phase = Phase.Completed };
        t.Release();
        return t;
    }

    private void Init(TweenKind kind, Transform? target, SceneObject? owner, float duration)
    {
        Kind = kind;
        Target = target;
        Owner = owner ?? target?.Object;
        this.duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        madeTick = System.World.Tick;
        startTick = madeTick;
        phase = Phase.Waiting;
        ease = Ease.OutQuad;
        onComplete = null;
        onCompleteWith = null;
        completeArgument = null;
        getter = null;
        setter = null;
        Reusable = false;
    }

    /// <summary>Forgets everything that points elsewhere, so a tween waiting to be reused holds nothing alive.</summary>
    internal void Release()
    {
        Target = null;
        Owner = null;
        onComplete = null;
        onCompleteWith = null;
        completeArgument = null;
        getter = null;
        setter = null;
    }

    /// <summary>The transform this tween moves; null for a value tween.</summary>
    public Transform? Target { get; private set; }

    /// <summary>The object whose destruction ends the tween silently (the target's object, or a value tween's owner).</summary>
    public SceneObject? Owner { get; private set; }

    public float Duration => duration;
    public Ease Ease => ease;

    /// <summary>Completed, killed, or ended because its target was destroyed.</summary>
    public bool IsDone => phase >= Phase.Completed;

    /// <summary>Reached its end value (and ran its completion action).</summary>
    public bool IsComplete => phase == Phase.Completed;

    /// <summary>Still to run: waiting out its delay or moving.</summary>
    public bool IsActive => phase < Phase.Completed;

    /// <summary>Seconds since the tween began (0 while it waits out its delay), capped at the duration.</summary>
    public float Elapsed
    {
        get
        {
            long ticks = System.World.Tick - startTick;
            if (ticks <= 0) return 0f;
            return MathF.Min((float)(ticks / (double)World.TicksPerSecond), duration);
        }
    }

    // Set-up ------------------------------------------------------------------------------------

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Waits this long before it begins: it reads its start value then, not now.</summary>
    public Tween SetDelay(float seconds)
    {
        if (phase != Phase.Waiting) return this;
        startTick = seconds > 0f ? madeTick + World.TicksFor(seconds) : madeTick;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed or its target is destroyed).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        onCompleteWith = null;
        completeArgument = null;
        return this;
    }

    /// <summary>
    /// As <see cref="OnComplete(Action?)"/>, calling <paramref name="action"/> with <paramref name="argument"/>: a
    /// delegate kept in a field serves every tween without a closure per call.
    /// </summary>
    public Tween OnComplete(Action<object>? action, object? argument)
    {
        onComplete = null;
        onCompleteWith = action;
        completeArgument = action is null ? null : argument;
        return this;
    }

    /// <summary>
    /// For a tween nobody looks at again (fire and forget): once it ends, the engine reuses it for a new tween,
    /// so a park that keeps making such tweens allocates nothing for them. Keep no reference to it and do not
    /// wait for it after this call.
    /// </summary>
    public Tween ReuseWhenDone()
    {
        Reusable = true;
        return this;
    }

    /// <summary>Ends the tween where it is; with <paramref name="complete"/> it jumps to the end and runs its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete && TargetAlive)
        {
            if (phase == Phase.Waiting) Begin();
            Apply(1f, true);
            Finish();
            return;
        }
        phase = Phase.Killed;
        onComplete = null;
        onCompleteWith = null;
        completeArgument = null;
    }

    // Factories ---------------------------------------------------------------------------------

    internal static Tween ForTransform(TweenKind kind, Transform target, float duration)
    {
        var system = MotionSystem.Of(target.Object.World);
        system.World.Probe?.Begin();
        var t = system.TakeSpare();
        if (t is null) t = new Tween(system, kind, target, null, duration);
        else t.Init(kind, target, null, duration);
        system.Add(t);
        system.World.Probe?.End("tween", target.Object.Name);
        return t;
    }

    internal Tween WithVector(Vector3 to)
    {
        toVector = to;
        return this;
    }

    internal Tween WithRotation(Quaternion to)
    {
        toRotation = to;
        return this;
    }

    internal Tween WithJump(Vector3 to, float power, int count)
    {
        toVector = to;
        jumpPower = power;
        jumpCount = Math.Max(1, count);
        return this;
    }

    /// <summary>
    /// A tween of any float (a UI fill, a volume): from <paramref name="getter"/>'s value when it begins to
    /// <paramref name="end"/>. With an <paramref name="owner"/> it ends silently when that object is destroyed.
    /// </summary>
    public static Tween To(World world, Func<float> getter, Action<float> setter, float end, float duration, SceneObject? owner = null)
    {
        var system = MotionSystem.Of(world);
        var t = system.TakeSpare();
        if (t is null) t = new Tween(system, TweenKind.Float, null, owner, duration);
        else t.Init(TweenKind.Float, null, owner, duration);
        t.getter = getter;
        t.setter = setter;
        t.toValue = end;
        system.Add(t);
        return t;
    }

    /// <summary>Kills every active tween of the transform; returns how many.</summary>
    public static int KillAll(Transform target, bool complete = false) => MotionSystem.Of(target.Object.World).KillAll(target, complete);

    public override string ToString() => $"{Kind} tween of '{Owner?.Name}' ({phase}, {duration} s)";
}
