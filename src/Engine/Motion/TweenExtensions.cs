using System.Numerics;
using Engine.UI;

namespace Engine.Motion;

/// <summary>
/// Tweens of a transform, for game code: <c>transform.MoveTo(target, 1f).SetEase(Ease.InOutBack).OnComplete(Done)</c>.
/// Each returns the tween (see <see cref="Tween"/> for its rules). The default ease is out-quad.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 target, float duration) =>
        Tween.ForTransform(TweenKind.Move, transform, duration).WithVector(target);

    /// <summary>Moves the position relative to the parent to <paramref name="target"/>.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float duration) =>
        Tween.ForTransform(TweenKind.LocalMove, transform, duration).WithVector(target);

    /// <summary>Turns the world rotation the shortest way to <paramref name="target"/>.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion target, float duration) =>
        Tween.ForTransform(TweenKind.Rotate, transform, duration).WithRotation(target);

    /// <summary>Turns the world rotation to Euler angles (degrees), the shortest way or through the angles themselves.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Tween.ForTransform(TweenKind.RotateEuler, transform, duration).WithVector(eulerDegrees)
            : Tween.ForTransform(TweenKind.Rotate, transform, duration).WithRotation(MathUtil.FromEuler(eulerDegrees));

    /// <summary>Turns the rotation relative to the parent the shortest way to <paramref name="target"/>.</summary>
    public static Tween LocalRotateTo(this Transform transform, Quaternion target, float duration) =>
        Tween.ForTransform(TweenKind.LocalRotate, transform, duration).WithRotation(target);

    /// <summary>Turns the rotation relative to the parent to Euler angles (degrees).</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Tween.ForTransform(TweenKind.LocalRotateEuler, transform, duration).WithVector(eulerDegrees)
            : Tween.ForTransform(TweenKind.LocalRotate, transform, duration).WithRotation(MathUtil.FromEuler(eulerDegrees));

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 target, float duration) =>
        Tween.ForTransform(TweenKind.Scale, transform, duration).WithVector(target);

    /// <summary>Scales the local scale to <paramref name="uniform"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform transform, float uniform, float duration) =>
        ScaleTo(transform, new Vector3(uniform), duration);

    /// <summary>
    /// Jumps the world position to <paramref name="target"/> in <paramref name="count"/> hops, each a
    /// parabola that peaks <paramref name="power"/> above the straight line; lands exactly on the target.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 target, float power, int count, float duration) =>
        Tween.ForTransform(TweenKind.Jump, transform, duration).WithJump(target, power, count);

    /// <summary>Runs the image's fill amount to <paramref name="amount"/>; ends silently when the image's object is destroyed.</summary>
    public static Tween FillTo(this UIImage image, float amount, float duration) =>
        Tween.To(image.World, () => image.FillAmount, v => image.FillAmount = v, amount, duration, image.Object);

    /// <summary>Kills every active tween of the transform (see <see cref="Tween.KillAll"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillAll(transform, complete);

    /// <summary>True while a tween of the transform waits or runs.</summary>
    public static bool IsTweening(this Transform transform) => MotionSystem.Of(transform.Object.World).IsTweening(transform);
}
