using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// Puts the character's hands on two targets (the food trolley's handles) while switched on: each time the
/// animator asks for hand goals, both hands reach fully for their targets' poses; with <see cref="ikActive"/>
/// off both weights are 0; with a target missing nothing is set. Primitive characters turn their arms
/// towards the goals.
/// </summary>
public sealed class IKControl : Component
{
    public Animator? animator;
    public bool ikActive;
    public SceneObject? rightHandObj;
    public SceneObject? leftHandObj;

    protected override void OnFirstFrame() => animator ??= GetComponent<Animator>();

    protected override void OnHandPlacement()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        if (!ikActive)
        {
            animator.SetHandGoal(AvatarHand.Right, animator.Transform.Position, 0f);
            animator.SetHandGoal(AvatarHand.Left, animator.Transform.Position, 0f);
            return;
        }
        if (!rightHandObj.Exists() || !leftHandObj.Exists()) return;
        var r = rightHandObj.Transform;
        var l = leftHandObj.Transform;
        animator.SetHandGoal(AvatarHand.Right, r.Position, 1f, r.Rotation);
        animator.SetHandGoal(AvatarHand.Left, l.Position, 1f, l.Rotation);
    }
}
