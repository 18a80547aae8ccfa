using System.Globalization;
using Engine;
using Engine.Services.Ads;
using Engine.UI;

namespace Game;

// The interstitial countdown the hub's 60 s wait asks for, and the attempt at its end.
public sealed partial class AdsManager
{
    /// <summary>The countdown's length when the scene gives none that makes sense.</summary>
    public const int DefaultCountdownSeconds = 4;

    /// <summary>The countdown panel, its fill and its number.</summary>
    public SceneObject? AdLoading_UnfillImage;
    public UIImage? AdLoading_FillImage;
    public UIText? AdLoading_Text;
    /// <summary>Seconds left in the countdown; the scene's value is the countdown's length.</summary>
    public int AdLoadingTime = DefaultCountdownSeconds;

    private int? countdownLength;
    private Routine? countdown;

    /// <summary>True while the countdown runs.</summary>
    public bool IsCountdownRunning => countdown is { IsFinished: false };

    /// <summary>How many interstitial attempts the countdowns ended in (gated devices make none).</summary>
    public int InterstitialAttempts { get; private set; }

    /// <summary>The countdown's length in seconds: the scene's <see cref="AdLoadingTime"/> as first seen (4 when it is not positive).</summary>
    public int CountdownLength => countdownLength ??= AdLoadingTime > 0 ? AdLoadingTime : DefaultCountdownSeconds;

    /// <summary>The hub's wait is over: count down on screen, then try an interstitial. A request while a countdown runs is ignored.</summary>
    public void ShowMediationInterstitialAd()
    {
        InterstitialRequests++;
        if (IsCountdownRunning)
        {
            Log.Debug("Ads: an interstitial countdown is already running");
            return;
        }
        StartRoutine(ref countdown, waitForShowInterstitialAd());
    }

    /// <summary>
    /// One round per second: show the panel, fill one step more, count one down, write the number, wait 1 s.
    /// At zero the panel goes, the text and fill are ready for the next countdown, and (unless gated) the
    /// attempt is made. The step and the reset come from the countdown's length, so with 4 the player sees
    /// "3", "2", "1", "0" at fills 0.25, 0.5, 0.75, 1.
    /// </summary>
    private RoutineBodies<InterstitialCountdown> countdowns = new();

    private InterstitialCountdown waitForShowInterstitialAd()
    {
        var body = countdowns.Rent();
        body.Ads = this;
        return body;
    }

    private sealed class InterstitialCountdown : RoutineBody
    {
        private static readonly WaitFor Second = WaitFor.Seconds(1f);
        public AdsManager? Ads;
        private int length;
        private float step;

        public override bool MoveNext()
        {
            var ads = Ads!;
            if (Step == 0)
            {
                length = ads.CountdownLength;
                ads.AdLoadingTime = length;
                step = 1f / length;
                Step = 1;
            }
            else if (ads.AdLoadingTime <= 0)
            {
                ads.EndCountdown(length);
                return false;
            }
            ads.CountdownRound(step);
            Current = Second;
            return true;
        }
    }

    private void CountdownRound(float step)
    {
        SetCountdownShown(true);
        if (AdLoading_FillImage is not null) AdLoading_FillImage.FillAmount += step;
        AdLoadingTime--;
        if (AdLoading_Text is not null) AdLoading_Text.Text = AdLoadingTime.ToString(CultureInfo.InvariantCulture);
    }

    private void EndCountdown(int length)
    {
        SetCountdownShown(false);
        AdLoadingTime = length;
        if (AdLoading_Text is not null) AdLoading_Text.Text = length.ToString(CultureInfo.InvariantCulture);
        if (AdLoading_FillImage is not null) AdLoading_FillImage.FillAmount = 0f;
        if (!IsGated) showinterAd();
    }

    private void SetCountdownShown(bool shown)
    {
        if (AdLoading_UnfillImage.Exists()) AdLoading_UnfillImage!.SetActive(shown);
        else if (shown) Log.Warning("Ads: no countdown panel in the scene");
    }

    /// <summary>
    /// The attempt: offline, only an event; else the interstitial, or the second network's simple placement
    /// (each stops the vehicle while it shows); with neither ready, an event and a reload of both. In every
    /// case the hub's 60 s wait starts again at once: the next wait runs from the request, not the close.
    /// </summary>
    public void showinterAd()
    {
        InterstitialAttempts++;
        var hub = GameplayScript_Handler.gsh;
        if (AdStandIns.Of(World).Overlay.IsShowing)
        {
            // A rewarded video is on screen: no interstitial over it; the next round tries again.
            Log.Info("Ads: another ad is on screen; the interstitial waits for the next round");
        }
        else if (!InternetReachable)
        {
            CustomAnalytics(AnalyticsEvents.Interstitial_Ad_Not_Show_Internet);
        }
        else if (_interstitialAd is not null && _interstitialAd.CanShowAd())
        {
            ShowInterstitialAd();
            if (hub.Exists()) hub!.vehicleStop();
        }
        else if (isLoadedSecondarySimpleVideoAd)
        {
            LoadInterstitialAd();
            isLoadedSecondarySimpleVideoAd = false;
            ShowSecondarySimpleAd();
            if (hub.Exists()) hub!.vehicleStop();
        }
        else
        {
            CustomAnalytics(AnalyticsEvents.Interstitial_Ad_Not_Available_Server);
            LoadInterstitialAd();
            LoadSecondarySimpleAd();
        }
        if (hub.Exists()) hub!.showInterstitalAd();
        else Log.Warning("Ads: no hub; the interstitial wait is not started again");
    }
}
