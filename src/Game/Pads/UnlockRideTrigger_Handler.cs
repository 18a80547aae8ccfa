using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.UI;

namespace Game;

/// <summary>Handler of the ride-unlock event (no arguments).</summary>
public delegate void RideUnlockedEventHandler();

/// <summary>
/// The unlock pad in front of a locked ride or stall: paid by standing on it (<see cref="UnlockPad"/>, 25
/// steps), or at once through <see cref="unlockRideWith_G_Cash"/>. Its opening shows the ride with its
/// particles, marks its record open, saves the open flag, shows the next pad of the chain, redirects the
/// waiting visitors to the new ride and raises <see cref="OnRideUnlocked"/>. An opened pad restores its ride
/// before its first frame at every later start, quietly (no event, no redirect, no particles), and switches
/// itself off; a restored pad shows the next one, which then restores in its own first frame.
/// </summary>
public sealed class UnlockRideTrigger_Handler : UnlockPad
{
    public const int FillSteps = 25;
    public const string NotEnoughCashText = "NOT ENOUGH CASH.";
    public const float NotEnoughCashSeconds = 1.5f;
    /// <summary>The tutorial's guide line to the first entry pad appears this long after the first ride opens.</summary>
    public const float TutorialArrowDelay = 5f;
    /// <summary>The stall progress bars move this far per entry when a stall opens.</summary>
    public const float ProgressBarShift = 210f;
    // The canvas's y runs down the screen.
    private const float UpOnScreen = -1f;

    [SavedKey]
    public string rideNamePref = "";
    public string? rideUnlockString;
    [MayBeUnset("the pads open by standing on them; no scene shows the unlock screen")]
    public SceneObject? unlockRide_Screen;
    public UIText? ride_G_Cash_PriceText;
    public SceneObject? rideLockedObjectsToBeOpen;
    public Rides_Handler? rideHandler;
    public SceneObject? playerPointOnRideTicketEntryPoint;
    public SceneObject? rideOpen_Particles;
    [MayBeUnset("the last pad of the chain has none; the pad rule checks the others")]
    public SceneObject? nextRideUnlockTriggerToBeOpen;
    public bool isNextRideUnlockTriggerAvailable;
    public UIImage? rideUnlockTriggerFillImage;
    /// <summary>The unlock screen's own fill, apart from the payment's.</summary>
    [MayBeUnset("the pads open by standing on them; no scene shows the unlock screen")]
    public UIImage? rideUnlockScreenFillImage;
    public float totalPriceOfRide;
    public bool isGameTutorialArrowAvailable;
    [MayBeUnset("only the first ride's pad shows the first entry pad; the pad rule checks it")]
    public SceneObject? parkOutSideUnlockEntryPoint1_Trigger;
    public bool isFirstRide;
    public bool isStall;
    /// <summary>The stall this pad opens (a component whose <see cref="IStallStock"/> writes its stock).</summary>
    [MayBeUnset("only a stall pad stocks a stall; the pad rule checks it")]
    public Component? StallHandler;
    public bool isLastride;
    [MayBeUnset("only a stall pad moves the stall progress bars")]
    public UIElement? StallProgreesBar;
    public List<UIElement?> prgressBarObjects = new();

    /// <summary>
    /// Raised when a pad of the world this thread runs opens its ride or stall (never by the restore). A
    /// listener hears only its own world's pads (<see cref="RideUnlocks"/>).
    /// </summary>
    public static event RideUnlockedEventHandler? OnRideUnlocked
    {
        add { if (World.Current is { } world) RideUnlocks.Of(world).Unlocked += value; }
        remove { if (World.Current is { } world) RideUnlocks.Of(world).Unlocked -= value; }
    }

    /// <summary>True while some handler of the world this thread runs listens (for tests of the subscription).</summary>
    public static bool HasRideUnlockedHandlers => World.Current is { } world && RideUnlocks.Of(world).HasHandlers;

    protected override float FullPrice => totalPriceOfRide;
    protected override int Steps => FillSteps;
    protected override UIImage? FillImage => rideUnlockTriggerFillImage;
    protected override UIText? PriceLabel => ride_G_Cash_PriceText;

    private Routine? screenFill;

    /// <summary>True once the pad has been opened (by fill, by whole price, or restored).</summary>
    public bool IsOpened => rideNamePref.Length > 0 && Prefs.GetInt(rideNamePref) == 1;

    protected override void OnCreate() => LoadProgress();

    protected override void OnFirstFrame()
    {
        if (IsOpened) openRide();
        WritePriceLabel();
    }

    /// <summary>The restore at start: the ride shown and open, the chain continued, the pad off; nothing else.</summary>
    private void openRide()
    {
        if (isFirstRide) Show(parkOutSideUnlockEntryPoint1_Trigger, nameof(parkOutSideUnlockEntryPoint1_Trigger));
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) park.CountOfRidesOpen++;
        ShowRide();
        if (isNextRideUnlockTriggerAvailable) Show(nextRideUnlockTriggerToBeOpen, nameof(nextRideUnlockTriggerToBeOpen));
        if (isLastride)
        {
            Prefs.SetInt(GameConstants.isAllridesUnlocked, 1);
            Prefs.Save();
        }
        Object.SetActive(false);
    }

    private void ShowRide()
    {
        if (rideLockedObjectsToBeOpen.Exists()) rideLockedObjectsToBeOpen.SetActive(true);
        if (rideHandler.Exists())
        {
            rideHandler.Object.SetActive(true);
            rideHandler.isUnlocked = true;
        }
        else Log.Warning($"Pad '{Name}' has no ride record");
    }

    private void Show(SceneObject? o, string what)
    {
        if (o.Exists()) o.SetActive(true);
        else Log.Warning($"Pad '{Name}': {what} is not set");
    }

    protected override void OnFillCompleted() => unlockRideWith_FillImage();

    private void unlockRideWith_FillImage()
    {
        PlacePlayer();
        SendEvent(rideUnlockString);
        unlockRide();
    }

    /// <summary>The player stands at the ride's ticket entry point, facing its way, and is held for a moment.</summary>
    private void PlacePlayer()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        hub.MoveAndRotatePlayer();
        if (!playerPointOnRideTicketEntryPoint.Exists()) return;
        var point = playerPointOnRideTicketEntryPoint.Transform;
        if (hub.player.Exists()) hub.player.Transform.Position = point.Position;
        if (hub.player_ModelRoot.Exists()) hub.player_ModelRoot.Transform.Rotation = point.Rotation;
    }

    /// <summary>Opens the ride or stall with every effect of the opening.</summary>
    public void unlockRide()
    {
        DeviceInfo.Of(World).HapticSoft();
        if (unlockRide_Screen.Exists()) unlockRide_Screen.SetActive(false);
        ShowRide();
        if (rideNamePref.Length > 0)
        {
            Prefs.SetInt(rideNamePref, 1);
            Prefs.Save();
        }
        else Log.Warning($"Pad '{Name}' has no open-flag key; its opening is not saved");
        if (isNextRideUnlockTriggerAvailable) Show(nextRideUnlockTriggerToBeOpen, nameof(nextRideUnlockTriggerToBeOpen));
        if (isFirstRide) Show(parkOutSideUnlockEntryPoint1_Trigger, nameof(parkOutSideUnlockEntryPoint1_Trigger));
        if (isGameTutorialArrowAvailable && Prefs.GetInt(GameConstants.Ride1UnlockTriggerTutorialPref) == 0) TutorialStep();

        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists() && rideHandler.Exists()) park.peoplesMoveTowardsUnlockRideEntryPoint(rideHandler.Object, true, 0);
        if (rideOpen_Particles.Exists()) rideOpen_Particles.SetActive(true);

        RideUnlocks.Of(World).Raise();

        if (isLastride)
        {
            Prefs.SetInt(GameConstants.isAllridesUnlocked, 1);
            Prefs.Save();
        }
        if (isStall) OpenStall();
        Object.SetActive(false);
    }

    private void TutorialStep()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists())
        {
            // The pad switches itself off at once; the hub carries the hint and its delayed guide line.
            hub.StartTutorialHint(new TutorialHint(hub.RideOpenArrowTutorial, hub.OpenEntryPointArrowTutorial,
                hub.EntryPointOpenCamPostionForTutorial, GameConstants.Ride1UnlockTriggerTutorialPref,
                hub.parkOutSide_UnlockEntryPointTriggerPoint, TutorialArrowDelay));
            if (hub.Ride1TicketCollectPoint2.Exists()) hub.Ride1TicketCollectPoint2.SetActive(false);
        }
        else
        {
            Prefs.SetInt(GameConstants.Ride1UnlockTriggerTutorialPref, 1);
            Prefs.Save();
        }
    }

    private void OpenStall()
    {
        for (int i = 0; i < prgressBarObjects.Count; i++)
        {
            if (StallProgreesBar is not null) StallProgreesBar.Position += new Vector2(0, UpOnScreen * ProgressBarShift);
            var entry = prgressBarObjects[i];
            if (entry is not null) entry.Position -= new Vector2(0, UpOnScreen * ProgressBarShift);
        }
        if (StallHandler is IStallStock stall) stall.StockUpOnOpening();
        else if (StallHandler is not null) Log.Warning($"Pad '{Name}': its stall handler keeps no stock");
    }

    /// <summary>
    /// Buys the pad with what is still due, at once. With too little in the wallet the notification bar says
    /// so and nothing else happens.
    /// </summary>
    public void unlockRideWith_G_Cash()
    {
        int due = currentPriceOfRide;
        var hub = GameplayScript_Handler.gsh;
        if (due > Prefs.GetInt(GameConstants.totalCashEarned))
        {
            if (hub.Exists())
            {
                hub.showInGameNotification(NotEnoughCashSeconds);
                if (hub.notification_Txt is not null) hub.notification_Txt.Text = NotEnoughCashText;
            }
            return;
        }
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            Log.Error($"Pad '{Name}': no wallet; not bought");
            return;
        }
        int left = wallet.Pay(due, save: false);
        StoreFullyPaid();
        Prefs.Save();
        if (hub.Exists())
        {
            hub.updateUserCash(left);
            hub.ResetCashBehindPlayer();
        }
        PlacePlayer();
        unlockRide();
        SendEvent(rideUnlockString);
    }

    /// <summary>Starts the unlock screen's own fill (for a scene binding).</summary>
    public void showRideUnlockScreen()
    {
        StopRoutine(screenFill);
        screenFill = StartRoutine(waitForShowRideUnlockScreen());
    }

    /// <summary>
    /// The unlock screen: its own image fills by 0.02 every 0.01 s while the player stands on the pad; when
    /// full the screen shows with the full price. The payment's image and keys are not touched.
    /// </summary>
    public IEnumerator<WaitFor> waitForShowRideUnlockScreen()
    {
        while (true)
        {
            yield return WaitFor.Seconds(0.01);
            if (!isEnter) yield break;
            if (rideUnlockScreenFillImage is null)
            {
                Log.Warning($"Pad '{Name}' has no unlock-screen fill image");
                yield break;
            }
            rideUnlockScreenFillImage.FillAmount = Math.Min(1f, rideUnlockScreenFillImage.FillAmount + 0.02f);
            if (rideUnlockScreenFillImage.FillAmount < 1f) continue;
            if (unlockRide_Screen.Exists()) unlockRide_Screen.SetActive(true);
            if (ride_G_Cash_PriceText is not null) ride_G_Cash_PriceText.Text = FormatScreenPrice(totalPriceOfRide);
            yield break;
        }
    }

    /// <summary>The unlock screen's price: below 10 000 whole; else two decimals with K, M or B.</summary>
    public static string FormatScreenPrice(float price)
    {
        var c = CultureInfo.InvariantCulture;
        if (price < 10000f) return price.ToString("F0", c);
        if (price < 1000000f) return (price / 1000f).ToString("F2", c) + "K";
        if (price < 1000000000f) return (price / 1000000f).ToString("F2", c) + "M";
        return (price / 1000000000f).ToString("F2", c) + "B";
    }
}

/// <summary>A stall whose stock its unlock pad fills when it opens (the stalls implement it).</summary>
public interface IStallStock
{
    /// <summary>Stores the stall's full stock under its key, saved.</summary>
    void StockUpOnOpening();
}
