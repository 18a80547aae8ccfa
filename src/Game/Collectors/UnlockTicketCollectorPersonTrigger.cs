using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The hire pad of a booth collector: holding the pad opens the shared hire screen for this pad; two rewarded
/// videos watched for it hire the collector for good. The pad's key counts the videos (0, 1, 2 = hired) and is
/// saved at each video, so a half-finished hire keeps its first video over a restart and a finished one brings
/// the collector back at every start (the pad then switches itself off).
/// </summary>
public sealed class UnlockTicketCollectorPersonTrigger : HoldToOpenPad
{
    /// <summary>Videos a hire takes.</summary>
    public const int VideosToHire = 2;
    /// <summary>The wait between the second video and the collector starting work.</summary>
    public const float HireWait = 0.01f;

    /// <summary>The pad's own key: the number of videos watched for it.</summary>
    [SavedKey]
    public string ticketCollectorPersonTriggerNamePref = "";
    /// <summary>The analytics event sent when the hire completes (none when empty).</summary>
    [MayBeUnset("a pad without an event name sends nothing")]
    public string rideTicketCollectorString = "";
    /// <summary>The collector switched on by the hire.</summary>
    public SceneObject? ticketCollectorPerson;
    /// <summary>Shown after the hire when <see cref="isNextUnlockObjectTriggerAvailable"/> is set.</summary>
    [MayBeUnset("only a pad flagged to show a next object has one")]
    public SceneObject? nextUnlockObjectTrigger;
    public bool isNextUnlockObjectTriggerAvailable;
    /// <summary>The pad's ring.</summary>
    public UIImage? unlockTicketCollectorPersonTriggerFillImage;

    private SceneObject? unlockTicketCollectorPersonTrigger_Screen;

    protected override UIImage? Ring => unlockTicketCollectorPersonTriggerFillImage;

    /// <summary>Videos watched for this pad (0 when the key is missing).</summary>
    public int VideosWatched => ticketCollectorPersonTriggerNamePref.Length > 0 ? Prefs.GetInt(ticketCollectorPersonTriggerNamePref) : 0;

    /// <summary>The shared hire screen, read from the park manager when first needed (it may be created after this pad).</summary>
    public SceneObject? Screen
    {
        get
        {
            if (!unlockTicketCollectorPersonTrigger_Screen.Exists())
            {
                var park = ParkManagerScript_Handler.pmsh;
                unlockTicketCollectorPersonTrigger_Screen = park.Exists() ? park.TicketCollectorUnloackScreen : null;
            }
            return unlockTicketCollectorPersonTrigger_Screen;
        }
    }

    private bool started;

    protected override void OnSwitchOn()
    {
        base.OnSwitchOn();
        _ = Screen;
        // A hired pad shown again (the park's objects shown once more) goes off again at once.
        if (started && VideosWatched >= VideosToHire) showTicketCollectorPerson();
    }

    protected override void OnFirstFrame()
    {
        started = true;
        if (ticketCollectorPersonTriggerNamePref.Length == 0) Log.Error($"Collector pad '{Name}' has no key; its videos are not kept");
        if (VideosWatched >= VideosToHire) showTicketCollectorPerson();
    }

    /// <summary>The full ring opens the hire screen, pointed at this pad.</summary>
    protected override void OnRingFull()
    {
        var screen = Screen;
        var panel = screen.Exists() ? screen.GetComponent<UnlockTicketCollectorPersonScreen>() : null;
        if (panel is null)
        {
            Log.Warning($"Collector pad '{Name}': no hire screen in the park");
            return;
        }
        screen!.SetActive(true);
        panel.ShowModel(true);
        panel.TicketCollectorPersonTrigger = this;
        panel.UpdateText();
    }

    /// <summary>Asks for a rewarded video that counts for this pad.</summary>
    public void showRewardedVideo()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads.showRewardedVideoAd(getTicketCollectorPersonWithRewarded);
    }

    /// <summary>The reward: one more video for this pad; the second hires the collector.</summary>
    public void getTicketCollectorPersonWithRewarded()
    {
        int watched = VideosWatched;
        if (watched >= VideosToHire || ticketCollectorPersonTriggerNamePref.Length == 0) return; // already hired
        watched++;
        Prefs.SetInt(ticketCollectorPersonTriggerNamePref, watched);
        Prefs.Save();
        var panel = Screen.Exists() ? Screen!.GetComponent<UnlockTicketCollectorPersonScreen>() : null;
        if (panel is not null && panel.TicketCollectorPersonTrigger == this) panel.UpdateText();
        if (watched >= VideosToHire)
        {
            // The pad may be hidden by now (the player walked off and it is out of the scene); the hire is the
            // screen's work then, since this pad runs no routine while hidden.
            var runner = Object.ActiveInHierarchy ? (Component)this : panel;
            if (runner is not null && runner.Object.ActiveInHierarchy) runner.StartRoutine(Hire(panel));
            else Hired(panel);
        }
    }

    private IEnumerator<WaitFor> Hire(UnlockTicketCollectorPersonScreen? panel)
    {
        yield return WaitFor.Seconds(HireWait);
        Hired(panel);
    }

    private void Hired(UnlockTicketCollectorPersonScreen? panel)
    {
        if (panel is not null && panel.TicketCollectorPersonTrigger == this) panel.Close();
        if (!string.IsNullOrEmpty(rideTicketCollectorString) && AdsManager.Instance.Exists())
            AdsManager.Instance.CustomAnalytics(rideTicketCollectorString);
        showTicketCollectorPerson();
    }

    /// <summary>The hired state: the collector and the next object on, the pad off.</summary>
    private void showTicketCollectorPerson()
    {
        if (ticketCollectorPerson.Exists()) ticketCollectorPerson.SetActive(true);
        else Log.Warning($"Collector pad '{Name}': no collector to switch on");
        if (isNextUnlockObjectTriggerAvailable && nextUnlockObjectTrigger.Exists()) nextUnlockObjectTrigger.SetActive(true);
        Object.SetActive(false);
    }
}
