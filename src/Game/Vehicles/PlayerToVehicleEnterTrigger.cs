using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The bus point in the park: the player stands in it for half a second, then its image fills in steps of
/// 0.02 a frame; a full image starts a trip through <see cref="onPlayerToVehicleTriggerFillImageEvent"/>, and
/// the first full hold in a save ends the tutorial. One fill routine at a time: leaving stops it and empties
/// the image, so a quick exit and re-entry starts afresh at normal speed. After its event the point resets
/// itself, ready for the next entry.
/// </summary>
public sealed class PlayerToVehicleEnterTrigger : Component
{
    /// <summary>Seconds the player stands in the point before the fill starts.</summary>
    public const float StayBeforeFill = 0.5f;
    /// <summary>Fill added each step (one step a frame).</summary>
    public const float FillStep = 0.02f;

    public UIImage? playerToVehicleTriggerFill_Image;
    /// <summary>Raised when the fill reaches 1 (scene-bound: the trip launch).</summary>
    public SceneEvent onPlayerToVehicleTriggerFillImageEvent = new();

    private bool isEnter;
    private Routine? fill;

    /// <summary>The player stands in the point.</summary>
    public bool IsEnter => isEnter;
    /// <summary>How many full holds the point has seen.</summary>
    public int Completions { get; private set; }

    private float fillAmount;

    /// <summary>The hold's progress, 0 to 1 (the image shows it).</summary>
    public float FillAmount => fillAmount;

    protected override void OnCreate() => onPlayerToVehicleTriggerFillImageEvent.World = World;

    protected override void OnSwitchOff()
    {
        isEnter = false;
        fill = null;
        SetFill(0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || isEnter) return;
        isEnter = true;
        fill?.Stop();
        fill = StartRoutine(waitForstayOnPlayerToVehicleTrigger());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || !isEnter) return;
        TriggerExitForcefully();
    }

    /// <summary>Empties the point whether or not the player stands in it.</summary>
    public void TriggerExitForcefully()
    {
        isEnter = false;
        fill?.Stop();
        fill = null;
        SetFill(0f);
    }

    private IEnumerator<WaitFor> waitForstayOnPlayerToVehicleTrigger()
    {
        yield return WaitFor.Seconds(StayBeforeFill);
        while (isEnter)
        {
            yield return WaitFor.Seconds(0.01);
            if (!isEnter) yield break;
            float amount = Math.Clamp(FillAmount + FillStep, 0f, 1f);
            SetFill(amount);
            if (amount >= 1f)
            {
                fill = null;
                Complete();
                yield break;
            }
        }
    }

    private void Complete()
    {
        Completions++;
        var hub = GameplayScript_Handler.gsh;
        var ads = AdsManager.Instance;
        if (Prefs.GetInt(GameConstants.PlayerToVehicleTutorialPref) == 0)
        {
            if (hub.Exists())
            {
                hub.SetShown(hub.BusPointArrowTutorial, false, nameof(hub.BusPointArrowTutorial));
                if (hub.player.Exists()) hub.player.DisableLineRender();
            }
            Prefs.SetInt(GameConstants.PlayerToVehicleTutorialPref, 1);
            Prefs.SetInt(GameConstants.isTutorialCompleted, 1);
            Prefs.Save();
            if (ads.Exists()) ads.CustomAnalytics(AnalyticsEvents.New_Tutorial_Completed);
            if (hub.Exists()) hub.ThingsEnableAfterTutorial();
            else Log.Warning("Bus point: no hub; the after-tutorial objects stay as they are");
        }
        if (ads.Exists()) ads.CustomAnalytics(AnalyticsEvents.Active_Vehicle);
        onPlayerToVehicleTriggerFillImageEvent.Invoke();
        // Ready for the next hold even when the event's handlers leave the player standing here.
        TriggerExitForcefully();
    }

    private void SetFill(float amount)
    {
        fillAmount = amount;
        if (playerToVehicleTriggerFill_Image.Exists()) playerToVehicleTriggerFill_Image.FillAmount = amount;
    }
}
