using Engine;

namespace Game;

/// <summary>
/// The cash bar: the wallet's number on screen. Credits and payments go to the wallet at once; the bar only
/// counts up towards it, one count-up at a time, each step 1 % of the wallet (at least 1) a tick apart. At the
/// end of a count-up after the tutorial the park manager may pan to a ride the player can now afford.
/// </summary>
internal sealed class CashBar(GameplayScript_Handler hub)
{
    private long shownCash;
    private readonly RoutineBodies<CountUpBody> countUps = new();

    public long ShownCash => shownCash;
    public bool IsCountingUp => countUps.AnyRunning;

    public void Credit(long amount)
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            hub.Log.Error($"Cash bar: no wallet; a credit of {amount} is lost");
            return;
        }
        wallet.Credit(amount);
        StartCountUp();
    }

    public void CountUpToTotal(int total)
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            hub.Log.Error($"Cash bar: no wallet; a count-up to {total} is skipped");
            return;
        }
        long credit = (long)total - wallet.getTotalEarnedCash();
        if (credit > 0) wallet.Credit(credit);
        StartCountUp();
    }

    public int Pay(long amount, bool save)
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            hub.Log.Error($"Cash bar: no wallet; a payment of {amount} is skipped");
            return 0;
        }
        int left = wallet.Pay(amount, save);
        if (shownCash > left) Show(left);
        return left;
    }

    /// <summary>The first frame: the bar shows the stored wallet.</summary>
    public void ShowWallet()
    {
        var wallet = StoreScriptHandler.storeScript;
        if (wallet.Exists()) Show(wallet.getTotalEarnedCash());
        else hub.Log.Error("Hub start: no wallet in the scene; the cash bar shows nothing");
    }

    /// <summary>
    /// Writes the formatted cash into every cash text, and makes it the shown number. The shown number is kept
    /// whole: through a float, amounts above 2^24 round, and a count-up would never reach the wallet.
    /// </summary>
    public void Show(long cash)
    {
        shownCash = cash;
        // Each text copies the characters into its own buffer: a new amount makes no string.
        var chars = CashTexts.Of(hub.World).Chars(cash);
        var texts = hub.userCash_Txt;
        for (int i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (t is not null) t.SetText(chars);
        }
    }

    private void StartCountUp()
    {
        // One count-up at a time: a running one re-reads the wallet at every step, so a further credit only
        // moves its target. The end-of-count-up step runs once for the whole run.
        if (IsCountingUp) return;
        if (!hub.Object.ActiveInHierarchy)
        {
            var w = StoreScriptHandler.storeScript;
            if (w.Exists()) Show(w.getTotalEarnedCash());
            return;
        }
        hub.StartDetachedRoutine(WaitForAddCashToCashBar());
    }

    /// <summary>
    /// The count-up: while the shown number is below the wallet, it moves up by 1 % of the wallet (at least 1)
    /// and waits 0.005 s (one tick); once it is there the end step runs. The body is kept and reused.
    /// </summary>
    private CountUpBody WaitForAddCashToCashBar()
    {
        var body = countUps.Rent();
        body.Bar = this;
        return body;
    }

    /// <summary>One step of the count-up; true when it waits for the next one.</summary>
    private bool CountUpStep()
    {
        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists()) return false;
        long targetCashAmount = wallet.getTotalEarnedCash();
        if (shownCash >= targetCashAmount)
        {
            // A payment made during the count-up is shown as soon as it is seen.
            if (shownCash > targetCashAmount) Show(targetCashAmount);
            if (GameConstants.TutorialDone(hub.Prefs))
            {
                var park = ParkManagerScript_Handler.pmsh;
                if (park.Exists()) park.CameraMoveTowardLockedRide();
            }
            return false;
        }
        long step = targetCashAmount * 1 / 100;
        if (step <= 1) step = 1;
        Show(Math.Min(shownCash + step, targetCashAmount));
        return true;
    }

    private sealed class CountUpBody : RoutineBody
    {
        private static readonly WaitFor StepWait = WaitFor.Seconds(0.005);
        public CashBar? Bar;

        public override bool MoveNext()
        {
            if (Bar is null || !Bar.CountUpStep()) return false;
            Current = StepWait;
            return true;
        }
    }
}
