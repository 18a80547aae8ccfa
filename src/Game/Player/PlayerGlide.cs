/*
 * Moves the player's body to a stand point over several frames, and separately switches walking on
 * and off. Start checks its inputs and runs Glide as a routine on the hub, keeping the handle so
 * that a new glide replaces the running one. Neither path calls the other: gliding does not freeze
 * walking.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Movement;
using Engine.Physics;

namespace Game;

/// <summary>
/// The player on foot as the hub moves it: the half-second freeze of walking when a ride opens, and the
/// glide onto a booth's stand point (a straight move of the body while the model turns, then the booth's
/// image and action).
/// </summary>
internal sealed class PlayerGlide(GameplayScript_Handler hub)
{
    private Routine? glide;

    public bool IsGliding => glide is { IsFinished: false };

    public void SetWalking(bool on)
    {
        if (!hub.player.Exists())
        {
            hub.Log.Warning("Hub: no player to freeze");
            return;
        }
        var mover = hub.player.GetComponent<CharacterMover>();
        if (mover is not null) mover.Enabled = on;
        var walk = hub.player.GetComponent<PlayerWalkAnimation>();
        if (walk is not null) walk.Enabled = on;
    }

    /// <summary>
    /// False when there is no player or no mover, so it does not mean the player can walk.
    /// </summary>
    public bool IsFrozen => hub.player.Exists() && hub.player.GetComponent<CharacterMover>() is { Enabled: false };

    public void Start(Vector3 targetPosition, Quaternion targetRotation, SceneObject? image, Action? action)
    {
        // These checks come before the stop below, so a rejected call leaves a running glide
        // untouched.
        if (!image.Exists() || action is null || !hub.player.Exists()) return;
        var body = hub.player.GetComponent<Rigidbody>();
        if (body is null) return;
        // A replaced glide ends here without showing its image or running its action.
        hub.StopRoutine(glide);
        glide = hub.StartRoutine(Glide(body, targetPosition, targetRotation, image, action));
    }

    private IEnumerator<WaitFor> Glide(Rigidbody body, Vector3 targetPosition, Quaternion targetRotation, SceneObject image, Action action)
    {
        var start = body.Position;
        float elapsed = 0f;
        while (elapsed < GameplayScript_Handler.GlideSeconds)
        {
            if (!body.IsAlive) yield break;
            float t = Math.Clamp(elapsed / GameplayScript_Handler.GlideSeconds, 0f, 1f);
            body.MovePosition(Vector3.Lerp(start, targetPosition, t));
            if (hub.player_ModelRoot.Exists())
            {
                var model = hub.player_ModelRoot.Transform;
                // Turns from the current rotation, not the starting one, so the steps compound and
                // the model turns ahead of the body's linear move.
                model.Rotation = Quaternion.Slerp(model.Rotation, targetRotation, t);
            }
            elapsed += Component.DeltaTime;
            yield return WaitFor.NextFrame;
        }
        if (!body.IsAlive) yield break;
        // The loop ends before t reaches 1, so the exact pose is set here.
        body.MovePosition(targetPosition);
        if (hub.player_ModelRoot.Exists()) hub.player_ModelRoot.Transform.Rotation = targetRotation;
        if (image.IsAlive) image.SetActive(true);
        action();
    }
}
