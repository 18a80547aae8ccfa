using Engine;
using Engine.Animation;
using Engine.Movement;

namespace Game;

/// <summary>
/// Drives the player model's walk from its movement: the animator's walking flag follows whether the mover
/// moved this frame, and the primitive poser swings at the walking speed.
/// </summary>
public sealed class PlayerWalkAnimation : Component
{
    public const string WalkingParameter = "Walking";

    public CharacterMover? mover;
    public Animator? animator;
    public CharacterPoser? poser;

    private bool walking;

    protected override void OnFirstFrame() => mover ??= GetComponent<CharacterMover>();

    protected override void OnFrame()
    {
        bool moving = mover is not null && mover.Enabled && mover.IsMoving;
        if (poser is not null && moving) poser.Speed = mover!.Velocity.Length();
        if (moving == walking || animator is null) return;
        walking = moving;
        if (animator.HasParameter(WalkingParameter)) animator.SetBool(WalkingParameter, moving);
    }

    protected override void OnSwitchOff() => walking = false;
}
