using System.Numerics;
using Engine.UI;

namespace Engine.Services.Ads;

/// <summary>What a click on the stand-in overlay met.</summary>
public enum AdOverlayButton { Body, Close, Skip }

/// <summary>The ad that is using the overlay: told when the player closes or skips it, or clicks the ad.</summary>
public interface IAdOverlayClient
{
    /// <summary>The player closed the ad after its countdown (<paramref name="completed"/>) or skipped it before.</summary>
    void OverlayClosed(bool completed);
    void OverlayClicked();
}

/// <summary>
/// The full-screen stand-in for a video ad, as a model the window draws: which ad shows, since when, the
/// countdown, and which buttons are offered where. Rewarded ads count down <see cref="AdStandInSettings.RewardedSeconds"/>
/// and then offer a close button that completes them (the reward); before that a skip button ends them with
/// nothing. Interstitials offer their close button after <see cref="AdStandInSettings.InterstitialSeconds"/>.
/// The countdown is read from the world's clock, so nothing ticks while it shows.
/// <para>
/// Clicks take the normal path of the UI: the overlay is a canvas above every other one, with a mask over
/// the whole screen (a click there is a click on the ad) and hit areas for the two buttons; the canvas draws
/// nothing itself, the window paints the overlay from this model.
/// </para>
/// </summary>
public sealed class AdOverlay
{
    public const int CanvasSortOrder = 30000;
    public const string Heading = "STAND-IN AD";
    public const string Explanation = "This screen stands in for a video advertisement. No ad network is contacted and nothing is tracked.";

    private static readonly Vector2 ButtonSize = new(380, 120);
    private readonly AdStandIns standIns;
    private SceneObject? root;
    private AdOverlayHitArea? close, skip;
    private IAdOverlayClient? client;

    internal AdOverlay(AdStandIns standIns) => this.standIns = standIns;

    public bool IsShowing { get; private set; }
    public AdFormat Format { get; private set; }
    /// <summary>The ad unit or placement id the ad was loaded for.</summary>
    public string AdId { get; private set; } = "";
    public string NetworkName { get; private set; } = "";
    /// <summary>The network is stalled (the time-out setting): no buttons, only a wait.</summary>
    public bool IsStalled { get; private set; }
    public double ShownAt { get; private set; }
    /// <summary>How many ads the overlay has shown.</summary>
    public int ShowCount { get; private set; }

    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial or AdFormat.SecondaryRewarded;

    /// <summary>Seconds until the close button: the rewarded countdown, or the interstitial's wait.</summary>
    public double CountdownLength => IsRewarded ? standIns.Settings.RewardedSeconds : standIns.Settings.InterstitialSeconds;

    public double SecondsShown => IsShowing ? Math.Max(0, standIns.World.Time - ShownAt) : 0;

    /// <summary>Seconds left before the close button, 0 once it shows.</summary>
    public double SecondsLeft => Math.Max(0, CountdownLength - SecondsShown);

    /// <summary>The whole seconds the countdown reads (5, 4, ... 1), 0 once it has ended.</summary>
    public int CountdownNumber => (int)Math.Ceiling(SecondsLeft - 1e-9);

    public bool CloseOffered => IsShowing && !IsStalled && SecondsShown + 1e-9 >= CountdownLength;
    public bool SkipOffered => IsShowing && !IsStalled && IsRewarded && !CloseOffered;

    /// <summary>The close button's rectangle on the canvas (where the window draws it and where a click takes it).</summary>
    public UIRect CloseRect => close is not null && close.IsAlive ? UILayout.RectOf(close) : default;
    public UIRect SkipRect => skip is not null && skip.IsAlive ? UILayout.RectOf(skip) : default;

    /// <summary>The line the window prints under the heading.</summary>
    public string Caption => IsStalled
        ? "Waiting for the ad network..."
        : IsRewarded
            ? CloseOffered ? "Reward earned: close the ad to collect it." : $"Reward in {CountdownNumber} s"
            : CloseOffered ? "You can close the ad now." : $"Close in {CountdownNumber} s";

    /// <summary>Shows the overlay for an ad; false (nothing changes) when another ad is showing.</summary>
    internal bool Open(AdFormat format, string adId, string network, IAdOverlayClient owner, bool stalled)
    {
        if (IsShowing) return false;
        EnsureCanvas();
        IsShowing = true;
        Format = format;
        AdId = adId;
        NetworkName = network;
        IsStalled = stalled;
        ShownAt = standIns.World.Time;
        ShowCount++;
        client = owner;
        root!.SetActive(true);
        return true;
    }

    /// <summary>Takes the overlay down (the ad ended by itself, or was destroyed).</summary>
    internal void CloseFor(IAdOverlayClient owner)
    {
        if (!IsShowing || !ReferenceEquals(owner, client)) return;
        Hide();
    }

    internal bool IsShownBy(IAdOverlayClient owner) => IsShowing && ReferenceEquals(owner, client);

    private void Hide()
    {
        IsShowing = false;
        IsStalled = false;
        client = null;
        if (root is not null && root.IsAlive) root.SetActive(false);
    }

    /// <summary>A click on one of the overlay's areas; false when that button is not offered now.</summary>
    public bool Press(AdOverlayButton button)
    {
        if (!IsShowing || client is null) return false;
        var owner = client;
        switch (button)
        {
            case AdOverlayButton.Close when CloseOffered:
                Hide();
                owner.OverlayClosed(true);
                return true;
            case AdOverlayButton.Skip when SkipOffered:
                Hide();
                owner.OverlayClosed(false);
                return true;
            case AdOverlayButton.Body:
            case AdOverlayButton.Close:
            case AdOverlayButton.Skip:
                // A button not offered yet is part of the ad's picture: a click on the ad.
                if (IsStalled) return false;
                owner.OverlayClicked();
                return true;
        }
        return false;
    }

    private void EnsureCanvas()
    {
        if (root is not null && root.IsAlive) return;
        var world = standIns.World;
        root = world.CreateObject("Ad stand-in overlay");
        root.KeepAcrossSceneLoads();
        root.SetActive(false);
        root.AddComponent<UICanvas>().SortOrder = CanvasSortOrder;
        var body = world.CreateObject("Ad", root).AddComponent<AdOverlayHitArea>();
        body.Stretch();
        // The ad's own mask: the topmost shown mask takes the clicks, so a pop-up's mask under the ad can
        // never keep the player from closing it.
        body.BlocksEveryCanvas = true;
        body.Bind(this, AdOverlayButton.Body);
        skip = world.CreateObject("Skip", root).AddComponent<AdOverlayHitArea>();
        skip.Place(UIAnchor.BottomLeft, new Vector2(60, -60), ButtonSize);
        skip.Bind(this, AdOverlayButton.Skip);
        close = world.CreateObject("Close", root).AddComponent<AdOverlayHitArea>();
        close.Place(UIAnchor.BottomRight, new Vector2(-60, -60), ButtonSize);
        close.Bind(this, AdOverlayButton.Close);
    }
}

/// <summary>
/// One clickable area of the stand-in overlay. It draws nothing (the window paints the overlay from its
/// model); it takes the press and the release like a button, so the overlay's clicks go the UI's one way.
/// </summary>
public sealed class AdOverlayHitArea : UIElement, IPointerHandler
{
    private AdOverlay? overlay;
    private bool pressed;

    public AdOverlayHitArea() => RaycastTarget = true;

    public AdOverlayButton Button { get; private set; }

    internal void Bind(AdOverlay owner, AdOverlayButton button)
    {
        overlay = owner;
        Button = button;
    }

    void IPointerHandler.PointerDown(Vector2 canvasPoint) => pressed = true;
    void IPointerHandler.PointerDrag(Vector2 canvasPoint) { }
    void IPointerHandler.PointerCancel() => pressed = false;

    bool IPointerHandler.PointerUp(Vector2 canvasPoint, bool overSelf)
    {
        bool was = pressed;
        pressed = false;
        if (!was || !overSelf || overlay is null || !IsActiveAndEnabled) return false;
        try { return overlay.Press(Button); }
        catch (Exception e)
        {
            World.ReportException(e, this, "ad overlay click");
            return false;
        }
    }

    protected internal override void OnSwitchOff()
    {
        pressed = false;
        base.OnSwitchOff();
    }
}
