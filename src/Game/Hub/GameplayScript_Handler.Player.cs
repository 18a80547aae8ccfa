using System.Numerics;
using Engine;

namespace Game;

// The player on foot: its carry rig and guide line, the short freeze when a ride opens, and the glide onto a
// booth (Player/PlayerGlide).
public sealed partial class GameplayScript_Handler
{
    /// <summary>The player's carry rig, on the object that walks (it hangs under a parent shown and hidden as a whole).</summary>
    public PlayerTransportaionHandler? player;
    /// <summary>The visible model's root (turned by the walk, the glide and the exit from the vehicle).</summary>
    public SceneObject? player_ModelRoot;

    /// <summary>How long the player stays frozen when a ride opens.</summary>
    public const float FreezeSeconds = 0.5f;
    /// <summary>How long the glide onto a booth's stand point takes.</summary>
    public const float GlideSeconds = 0.45f;

    private PlayerGlide? glide;
    private PlayerGlide Glide => glide ??= new PlayerGlide(this);

    /// <summary>True while the player glides onto a stand point.</summary>
    public bool IsGliding => Glide.IsGliding;

    private void BuildCarriedStackFromWallet()
    {
        if (player.Exists()) player.CheckCashBehindPlayerAtStart();
        else Log.Warning("Hub start: no player carry rig; the carried stack is not built");
    }

    internal void DrawGuideLineTo(SceneObject? target)
    {
        if (player.Exists()) player.EnableLineRender(target);
    }

    internal void HideGuideLine()
    {
        if (player.Exists()) player.DisableLineRender();
    }

    /// <summary>Empties the carried stack at once (a ride or stall paid in one go).</summary>
    public void ResetCashBehindPlayer()
    {
        if (player.Exists()) player.ClearStack();
    }

    /// <summary>Freezes the player's walking, turning and walk animation for half a second.</summary>
    public void MoveAndRotatePlayer()
    {
        SetPlayerScripts(false);
        CancelInvoke(PlayerScriptsOn);
        Invoke(PlayerScriptsOn, FreezeSeconds);
    }

    /// <summary>Switches the player's movement back on after the freeze.</summary>
    public void PlayerScriptsOn() => SetPlayerScripts(true);

    private void SetPlayerScripts(bool on) => Glide.SetWalking(on);

    /// <summary>True while the player's walking is switched off by a freeze.</summary>
    public bool IsPlayerFrozen => Glide.IsFrozen;

    /// <summary>
    /// Glides the player onto a stand point in 0.45 s (a straight move of its body; the model turns towards
    /// <paramref name="targetRotation"/>, easing out), then shows <paramref name="Imageobj"/> and runs
    /// <paramref name="FunctionName"/>. Nothing happens without the image, the action or the player's body.
    /// </summary>
    public void PlayerMoveSmoothlyOnTrigger(Vector3 targetPosition, Quaternion targetRotation, SceneObject? Imageobj, Action? FunctionName) =>
        Glide.Start(targetPosition, targetRotation, Imageobj, FunctionName);
}
