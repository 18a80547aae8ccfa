using Engine;
using Engine.UI;

namespace Game;

// The cash bar (Wallet/CashBar), the notification bar (Notifications) and the cash sound gate (Sound).
public sealed partial class GameplayScript_Handler
{
    /// <summary>Every text that shows the wallet; all show the same string.</summary>
    public UIText?[] userCash_Txt = [];
    /// <summary>The notification bar, hidden while no notification shows.</summary>
    public SceneObject? notificationBar;
    /// <summary>The bar's text; callers write it right after <see cref="showInGameNotification"/>.</summary>
    public UIText? notification_Txt;

    internal bool isShowNotification;
    internal bool isPlayCashCollectingSound;

    private CashBar? cashBar;
    private NotificationBar? notifications;
    private CashSoundGate? cashSound;
    private CashBar Bar => cashBar ??= new CashBar(this);

    /// <summary>The number the cash bar shows right now (it trails the wallet while a count-up runs).</summary>
    public long ShownCash => Bar.ShownCash;

    /// <summary>True while the cash bar is counting up towards the wallet.</summary>
    public bool IsCountingUp => Bar.IsCountingUp;

    /// <summary>
    /// Credits <paramref name="amount"/> to the wallet at once (saved), then counts the cash bar up to the wallet.
    /// The cash piles, the treasure and the street artists pay out through here.
    /// </summary>
    public void creditCashToCashBar(long amount) => Bar.Credit(amount);

    /// <summary>
    /// The older entry, whose argument is the new wallet total: the difference to the wallet is credited.
    /// A total that does not exceed the wallet credits nothing and ends the count-up at once.
    /// </summary>
    public void addCashToCashBar(int rewardAmount) => Bar.CountUpToTotal(rewardAmount);

    /// <summary>Takes <paramref name="amount"/> from the wallet at once (saved) and shows the payment at once.</summary>
    public int payFromWallet(long amount, bool save = true) => Bar.Pay(amount, save);

    /// <summary>Writes the formatted cash into every cash text, and makes it the shown number.</summary>
    public void updateUserCash(float TotalEarnedCash) => Bar.Show((long)TotalEarnedCash);

    /// <summary>The same for a whole amount: the count-up shows wallets past 2^24 exactly.</summary>
    public void updateUserCash(long TotalEarnedCash) => Bar.Show(TotalEarnedCash);

    /// <summary>The wallet's display format: one decimal, suffixes K, M, B, T, Q, never a comma.</summary>
    public string FormatCash(float cash) => CashFormat.Format(cash);

    /// <summary>Shows the notification bar for <paramref name="TimeToShowNotification"/> seconds with its sound; ignored while one shows.</summary>
    public void showInGameNotification(float TimeToShowNotification) =>
        (notifications ??= new NotificationBar(this)).Show(TimeToShowNotification);

    /// <summary>True while a notification shows.</summary>
    public bool IsShowingNotification => isShowNotification;

    /// <summary>Plays the cash sound at most once per 0.05 s (for scene bindings).</summary>
    public void playCashCollectingSound() => (cashSound ??= new CashSoundGate(this)).Play();

    /// <summary>Plays the click sound (for scene bindings on buttons).</summary>
    public void playButtonClickSound()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playButtonClickSound();
    }
}
