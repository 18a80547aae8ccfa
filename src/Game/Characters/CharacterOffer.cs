using Engine;

namespace Game;

/// <summary>
/// The character offer of the models standing in the park: walking into one shows its pop-up; a rewarded
/// video switches the player to that character for 180 s, with a countdown, and hides the park's model for
/// 30 s. A trial is never saved: its end switches back to the saved choice. A new trial during a trial
/// restarts both the 180 s and the countdown, so there is only ever one of each.
/// </summary>
internal sealed class CharacterOffer(GameplayScript_Handler hub)
{
    public const float TrialSeconds = 180f;
    public const float ParkModelAwaySeconds = 30f;

    private Routine? trialEnd;

    /// <summary>The character on offer.</summary>
    public int TempPlayerNumber { get; private set; }

    /// <summary>A trial runs.</summary>
    public bool isTimerActive { get; private set; }

    /// <summary>
    /// Whether character <paramref name="k"/> can be offered: it has a pop-up model, an animator, and a model
    /// standing in the park (entry k - 1), so k starts at 1.
    /// </summary>
    public static bool Fits(int k, int popupModels, int animators, int parkModels) =>
        k >= 1 && k < popupModels && k < animators && k - 1 < parkModels;

    public bool Fits(int k) => Fits(k, hub.PlayerModelsForPopup.Length, hub.playerAnimatorController.Length, hub.PlayerModelsInsideTheEnv.Length);

    public void Open(int k)
    {
        if (!Fits(k))
        {
            hub.Log.Warning($"Character offer {k} skipped: no such character in the park");
            return;
        }
        hub.SetShown(hub.PopupRenderCamera, true, nameof(hub.PopupRenderCamera));
        hub.SetShown(hub.PlayerChangePopup, true, nameof(hub.PlayerChangePopup));
        hub.SetShown(hub.PlayerModelsForPopup[k], true, nameof(hub.PlayerModelsForPopup));
        TempPlayerNumber = k;
    }

    public void Close()
    {
        hub.SetShown(hub.PlayerModelsForPopup, false, nameof(hub.PlayerModelsForPopup));
        hub.SetShown(hub.PopupRenderCamera, false, nameof(hub.PopupRenderCamera));
        hub.SetShown(hub.PlayerChangePopup, false, nameof(hub.PlayerChangePopup));
    }

    public void AskForVideo()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads.showRewardedVideoAd(Reward);
    }

    /// <summary>The video was watched: the trial of the character on offer starts (or starts again).</summary>
    public void Reward()
    {
        int k = TempPlayerNumber;
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.New_Skin_Video_Watched);
        if (k - 1 >= 0 && k - 1 < hub.PlayerModelsInsideTheEnv.Length)
        {
            var parkModel = hub.PlayerModelsInsideTheEnv[k - 1];
            hub.SetShown(parkModel, false, nameof(hub.PlayerModelsInsideTheEnv));
            hub.StartRoutine(ShowAgainLater(parkModel));
        }
        hub.EnablePlayer(k, false);
        Close();
        if (isTimerActive)
        {
            hub.StopRoutine(trialEnd);
            hub.ShowTrialCountdown(0);
        }
        trialEnd = hub.StartRoutine(EndTrial());
        isTimerActive = true;
        hub.ShowTrialCountdown(TrialSeconds);
    }

    private static IEnumerator<WaitFor> ShowAgainLater(SceneObject? parkModel)
    {
        yield return WaitFor.Seconds(ParkModelAwaySeconds);
        if (parkModel.Exists()) parkModel.SetActive(true);
    }

    private IEnumerator<WaitFor> EndTrial()
    {
        yield return WaitFor.Seconds(TrialSeconds);
        hub.EnablePlayer(hub.StoredIndex(GameConstants.currentSelectedPlayer, hub.CharacterCount), false);
        isTimerActive = false;
        hub.ShowTrialCountdown(0);
    }
}
