using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The character switch with its sparkle (none at start): the joystick layer and the carried stack go away while the old
/// model vanishes and the new one appears, then come back together (3 s during play, 1 s at start). There
/// is one switch at a time: a new switch stops the running one, so two overlapping switches never leave
/// two models shown.
/// </summary>
internal sealed class CharacterSwitch(GameplayScript_Handler hub)
{
    private Routine? running;

    public bool IsSwitching => running is { IsFinished: false };

    /// <summary>The character the last switch went to; -1 before the first.</summary>
    public int Target { get; private set; } = -1;

    public void Start(int n, bool isStart)
    {
        if (n < 0 || n >= hub.playerAnimatorController.Length || !hub.playerAnimatorController[n].Exists())
        {
            hub.Log.Warning($"Character switch to {n} skipped: there are {hub.playerAnimatorController.Length} characters");
            return;
        }
        hub.StopRoutine(running);
        Target = n;
        running = hub.StartRoutine(Switch(n, isStart));
    }

    private IEnumerator<WaitFor> Switch(int n, bool isStart)
    {
        // The sparkle marks a change the player sees; the start has none (and a sparkle then would draw on
        // the shared dice before anything else in the park has).
        var particles = isStart ? null : hub.PlayerChangeParticles;
        if (particles.Exists()) particles.Play();
        var animator = hub.playerAnimatorController[n]!;
        hub.CurrentPlayerAnimatorController = animator;
        GiveToWalker(animator);
        hub.SetShown(hub.PlayerMovementCanvas, false, nameof(hub.PlayerMovementCanvas));
        SetStackShown(false);

        if (!isStart)
        {
            yield return WaitFor.Seconds(1);
            ShowOnly(-1);
            yield return WaitFor.Seconds(1);
            ShowOnly(n);
            yield return WaitFor.Seconds(0.5);
        }
        else
        {
            ShowOnly(n);
            yield return WaitFor.Seconds(0.5);
        }

        if (particles.Exists()) particles.Stop();
        hub.CharacterSwitched.Run(hub.Log);
        yield return WaitFor.Seconds(0.5);

        SetStackShown(true);
        hub.SetShown(hub.PlayerMovementCanvas, true, nameof(hub.PlayerMovementCanvas));
        if (hub.player.Exists() && hub.player.isFoodExporting) SetHandPlacement(n);
    }

    private void ShowOnly(int n)
    {
        var models = hub.playerAnimatorController;
        for (int i = 0; i < models.Length; i++)
            if (models[i].Exists()) models[i]!.Object.SetActive(i == n);
        // A model shown again starts from its default pose: give it the walk as it is now.
        if (n >= 0) GiveToWalker(models[n]!);
    }

    /// <summary>The walk drives the new model: its animator and its limbs, starting from the walk as it is now.</summary>
    private void GiveToWalker(Animator animator)
    {
        if (!hub.player.Exists()) return;
        var walk = hub.player.GetComponent<PlayerWalkAnimation>();
        if (walk is null) return;
        bool walking = walk.mover is { Enabled: true, IsMoving: true };
        walk.animator = animator;
        walk.poser = animator.GetComponent<CharacterPoser>() ?? walk.poser;
        if (animator.HasParameter(PlayerWalkAnimation.WalkingParameter)) animator.SetBool(PlayerWalkAnimation.WalkingParameter, walking);
    }

    private void SetStackShown(bool shown)
    {
        if (hub.player.Exists() && hub.player.CashParent.Exists()) hub.player.CashParent.SetActive(shown);
        else hub.Log.Warning("Character switch: the carried stack is not set in the scene");
    }

    /// <summary>The player pushes the food trolley: the new model's hands go onto its handles.</summary>
    private void SetHandPlacement(int n)
    {
        var models = hub.playerAnimatorController;
        for (int i = 0; i < models.Length; i++)
        {
            var ik = models[i].Exists() ? models[i]!.GetComponent<IKControl>() : null;
            if (ik is not null) ik.Enabled = i == n;
        }
    }
}
