using Engine;
using Engine.UI;

namespace Game;

// The cash bar, the notification bar and the cash sound gate.
public sealed partial class GameplayScript_Handler
{
    /// <summary>Every text that shows the wallet; all show the same string.</summary>
    public UIText?[] userCash_Txt = [];
    /// <summary>The notification bar, hidden while no notification shows.</summary>
    public SceneObject? notificationBar;
    /// <summary>The bar's text; callers write it right after <see cref="showInGameNotification"/>.</summary>
    public UIText? notification_Txt;

    private bool isShowNotification;
    private bool isPlayCashCollectingSound;

    private long shownCash;
    private Routine? countUp;

    /// <summary>The number the cash bar shows right now (it trails the wallet while a count-up runs).</summary>
    public long ShownCash => shownCash;

    /// <summary>True while the cash bar is counting up towards the wallet.</summary>
    public bool IsCountingUp => countUp is { IsFinished: false };

    /// <summary>
    /// Credits <paramref name="amount"/> to the wallet at once (saved), then counts the cash bar up to the wallet.
    /// The cash piles, the treasure and the street artists pay out through here.
    /// </summary>
    public void creditCashToCashBar(long amount)
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            Log.Error($"Cash bar: no wallet; a credit of {amount} is lost");
            return;
        }
        wallet!.Credit(amount);
        StartCountUp();
    }

    /// <summary>
    /// The older entry, whose argument is the new wallet total: the difference to the wallet is credited.
    /// A total that does not exceed the wallet credits nothing and ends the count-up at once.
    /// </summary>
    public void addCashToCashBar(int rewardAmount)
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            Log.Error($"Cash bar: no wallet; a count-up to {rewardAmount} is skipped");
            return;
        }
        long credit = (long)rewardAmount - wallet!.getTotalEarnedCash();
        if (credit > 0) wallet.Credit(credit);
        StartCountUp();
    }

    /// <summary>Takes <paramref name="amount"/> from the wallet at once (saved) and shows the payment at once.</summary>
    public int payFromWallet(long amount, bool save = true)
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            Log.Error($"Cash bar: no wallet; a payment of {amount} is skipped");
            return 0;
        }
        int left = wallet!.Pay(amount, save);
        if (shownCash > left) updateUserCash(left);
        return left;
    }

    /// <summary>Writes the formatted cash into every cash text, and makes it the shown number.</summary>
    public void updateUserCash(float TotalEarnedCash) => updateUserCash((long)TotalEarnedCash);

    /// <summary>
    /// Writes the formatted cash into every cash text, and makes it the shown number. The shown number is kept
    /// whole: through a float, amounts above 2^24 round, and a count-up would never reach the wallet.
    /// </summary>
    public void updateUserCash(long TotalEarnedCash)
    {
        shownCash = TotalEarnedCash;
        string text = FormatCash(TotalEarnedCash);
        for (int i = 0; i < userCash_Txt.Length; i++)
        {
            var t = userCash_Txt[i];
            if (t is not null) t.Text = text;
        }
    }

    /// <summary>The wallet's display format: one decimal, suffixes K, M, B, T, Q, never a comma.</summary>
    public string FormatCash(float cash) => CashFormat.Format(cash);

    private void StartCountUp()
    {
        // One count-up at a time: a running one re-reads the wallet at every step, so a further credit only
        // moves its target. The end-of-count-up step runs once for the whole run.
        if (IsCountingUp) return;
        if (!Object.ActiveInHierarchy)
        {
            var w = StoreScriptHandler.storeScript;
            if (w.Exists()) updateUserCash(w!.getTotalEarnedCash());
            return;
        }
        countUp = StartRoutine(WaitForAddCashToCashBar());
    }

    /// <summary>
    /// The count-up: each step adds 1 % of the target (the wallet), at least 1, never past it, then waits a
    /// tick. At the end, after the tutorial, the park manager may pan to the next ride the player can afford.
    /// </summary>
    private IEnumerator<WaitFor> WaitForAddCashToCashBar()
    {
        while (true)
        {
            var wallet = StoreScriptHandler.storeScript;
            if (!wallet.Exists()) yield break;
            long targetCashAmount = wallet!.getTotalEarnedCash();
            if (shownCash >= targetCashAmount)
            {
                // A payment made during the count-up is shown as soon as it is seen.
                if (shownCash > targetCashAmount) updateUserCash(targetCashAmount);
                if (GameConstants.TutorialDone(Prefs))
                {
                    var park = ParkManagerScript_Handler.pmsh;
                    if (park.Exists()) park!.CameraMoveTowardLockedRide();
                }
                yield break;
            }
            long step = targetCashAmount * 1 / 100;
            if (step <= 1) step = 1;
            long currentCash = Math.Min(shownCash + step, targetCashAmount);
            updateUserCash(currentCash);
            yield return WaitFor.Seconds(0.005);
        }
    }

    /// <summary>Shows the notification bar for <paramref name="TimeToShowNotification"/> seconds with its sound; ignored while one shows.</summary>
    public void showInGameNotification(float TimeToShowNotification)
    {
        if (isShowNotification) return;
        isShowNotification = true;
        SetShown(notificationBar, true, nameof(notificationBar));
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager!.playNotificationSound();
        StartRoutine(HideNotificationAfter(TimeToShowNotification));
    }

    private IEnumerator<WaitFor> HideNotificationAfter(float seconds)
    {
        yield return WaitFor.Seconds(seconds);
        SetShown(notificationBar, false, nameof(notificationBar));
        isShowNotification = false;
    }

    /// <summary>True while a notification shows.</summary>
    public bool IsShowingNotification => isShowNotification;

    /// <summary>Plays the cash sound at most once per 0.05 s (for scene bindings).</summary>
    public void playCashCollectingSound()
    {
        if (isPlayCashCollectingSound) return;
        isPlayCashCollectingSound = true;
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager!.playCashCollectingSound();
        StartRoutine(OpenCashSoundGate());
    }

    private IEnumerator<WaitFor> OpenCashSoundGate()
    {
        yield return WaitFor.Seconds(0.05);
        isPlayCashCollectingSound = false;
    }

    /// <summary>Plays the click sound (for scene bindings on buttons).</summary>
    public void playButtonClickSound()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager!.playButtonClickSound();
    }
}
