/*
 * Drives one tween through its life, one call to Advance per tick. The first tick at or past
 * startTick captures the starting value through Begin; each running tick then recomputes progress
 * from the ticks elapsed, so no rounding error builds up, and Apply writes the result. When
 * progress reaches 1, Apply sets the end value and Finish runs the completion action. Kill with
 * complete set takes the same Begin, Apply, Finish path in one go. Getter, setter and completion
 * exceptions are caught and reported to the world.
 */
using System.Numerics;

namespace Engine.Motion;

/// <summary>Advancing a tween: reading its start, the value at a progress, and completion.</summary>
public sealed partial class Tween
{
    // Running -----------------------------------------------------------------------------------

    private bool TargetAlive => Owner is null || Owner.IsAlive;

    /// <summary>Advances to the tick; false once the tween is over and can leave the running list.</summary>
    internal bool Advance(long tick)
    {
        if (IsDone) return false;
        if (!TargetAlive)
        {
            // Killed rather than Completed keeps IsComplete false while IsDone turns true;
            // dropping the delegates means no completion action can run.
            phase = Phase.Killed;
            onComplete = null;
            onCompleteWith = null;
            completeArgument = null;
            return false;
        }
        // Still in its delay: it stays listed, and its start value is not read yet.
        if (tick < startTick) return true;
        if (phase == Phase.Waiting) Begin();
        long ticks = tick - startTick;
        // With a duration of 0.5 s at 60 ticks per second, 15 ticks give 15 / 60 / 0.5 = 0.5. A
        // zero duration goes straight to 1, which avoids 0 / 0 on the first tick.
        float p = duration <= 0f ? 1f : (float)(ticks / (double)World.TicksPerSecond / duration);
        if (p < 1f)
        {
            Apply(p, false);
            return true;
        }
        Apply(1f, true);
        Finish();
        return false;
    }

    private void Begin()
    {
        phase = Phase.Running;
        var t = Target;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                fromVector = t!.Position;
                break;
            case TweenKind.LocalMove:
                fromVector = t!.LocalPosition;
                break;
            case TweenKind.Scale:
                fromVector = t!.LocalScale;
                break;
            case TweenKind.Rotate:
                fromRotation = t!.Rotation;
                break;
            case TweenKind.LocalRotate:
                fromRotation = t!.LocalRotation;
                break;
            case TweenKind.RotateEuler:
                fromVector = t!.EulerAngles;
                break;
            case TweenKind.LocalRotateEuler:
                fromVector = t!.LocalEulerAngles;
                break;
            case TweenKind.Float:
                // A null or throwing getter yields 0, and the tween then runs from 0.
                fromValue = Call(getter);
                break;
        }
    }

    private void Finish()
    {
        // Phase and fields are settled before the action is called, so the action already sees
        // IsDone as true and a Kill from inside it returns at once.
        phase = Phase.Completed;
        var action = onComplete;
        var withArgument = onCompleteWith;
        var argument = completeArgument;
        onComplete = null;
        onCompleteWith = null;
        completeArgument = null;
        if (action is null && withArgument is null) return;
        var probe = System.World.Probe;
        probe?.Begin();
        try
        {
            // At most one of the two delegates is set, because each OnComplete overload clears the
            // other.
            if (withArgument is not null) withArgument(argument!);
            else action!();
        }
        catch (Exception e) { System.World.ReportException(e, (action?.Target ?? withArgument?.Target) as Component, "tween completion"); }
        // Reached even when the action throws, since the catch does not rethrow, so Begin gets its
        // matching End.
        probe?.End("tween done", (Delegate?)action ?? withArgument, (Delegate?)action ?? withArgument);
    }

    /// <summary>Sets the value for progress <paramref name="p"/>; at the end the exact target value.</summary>
    private void Apply(float p, bool end)
    {
        // Null for a Float tween, which uses only the getter and setter.
        var t = Target;
        float e = end ? 1f : Easing.Evaluate(ease, p);
        switch (Kind)
        {
            case TweenKind.Move:
                t!.Position = end ? toVector : Vector3.Lerp(fromVector, toVector, e);
                break;
            case TweenKind.LocalMove:
                t!.LocalPosition = end ? toVector : Vector3.Lerp(fromVector, toVector, e);
                break;
            case TweenKind.Scale:
                t!.LocalScale = end ? toVector : Vector3.Lerp(fromVector, toVector, e);
                break;
            case TweenKind.Rotate:
                t!.Rotation = end ? toRotation : Quaternion.Slerp(fromRotation, toRotation, e);
                break;
            case TweenKind.LocalRotate:
                t!.LocalRotation = end ? toRotation : Quaternion.Slerp(fromRotation, toRotation, e);
                break;
            case TweenKind.RotateEuler:
                t!.Rotation = MathUtil.FromEuler(end ? toVector : Vector3.Lerp(fromVector, toVector, e));
                break;
            case TweenKind.LocalRotateEuler:
                t!.LocalRotation = MathUtil.FromEuler(end ? toVector : Vector3.Lerp(fromVector, toVector, e));
                break;
            case TweenKind.Jump:
                // Hops are timed by raw progress p, while travel along the line follows the eased
                // e.
                t!.Position = end ? toVector : JumpPoint(p, e);
                break;
            case TweenKind.Float:
                Call(setter, end ? toValue : fromValue + (toValue - fromValue) * e);
                break;
        }
    }

    /// <summary>
    /// The eased straight line from start to target, lifted by one parabola per hop: each hop takes an
    /// equal share of the time and peaks <see cref="jumpPower"/> above the line at its middle.
    /// </summary>
    private Vector3 JumpPoint(float p, float e)
    {
        var line = Vector3.Lerp(fromVector, toVector, e);
        float hop = p * jumpCount;
        float q = hop - MathF.Floor(hop);
        // 4q(1 - q) is 0 at both ends of a hop and 1 at its middle. With two hops, p = 0.25 gives
        // q = 0.5 and the full jumpPower; p = 0.5 gives q = 0, back on the line.
        line.Y += jumpPower * 4f * q * (1f - q);
        return line;
    }

    private float Call(Func<float>? f)
    {
        if (f is null) return 0f;
        try { return f(); }
        catch (Exception ex)
        {
            System.World.ReportException(ex, f.Target as Component, "tween getter");
            return 0f;
        }
    }

    /// <summary>
    /// A throwing setter does not end the tween: it is called again next tick. The reported
    /// component is null when the delegate's target is not a Component.
    /// </summary>
    private void Call(Action<float>? f, float value)
    {
        if (f is null) return;
        try { f(value); }
        catch (Exception ex) { System.World.ReportException(ex, f.Target as Component, "tween setter"); }
    }
}
