using Engine;
using Engine.UI;

namespace Game.Tests.Scenario.Soak;

/// <summary>
/// The rewarded power-ups in a played session: the player taps an offer when one shows (every few minutes),
/// rides the hover board and takes the cash treasure now and then, watching each video to the end; the
/// checks keep the offers, the countdowns and the visitors' speed in line and add the treasure's pay-outs and
/// the double reward's bonus to the wallet's books.
/// </summary>
public static class PowerUpSoak
{
    /// <summary>Adds the power-up activities (after the tourist panel) and checks to <paramref name="soak"/>.</summary>
    public static void Join(ParkSoak soak)
    {
        int at = soak.IndexOf<AnswerTouristPanel>() + 1;
        soak.Activities.InsertRange(at, [new BuyPowerUp(), new TakeCashTreasure(), new RideHoverBoard()]);
        soak.Checks.Add(new PowerUpRules());
    }

    internal static bool OnFoot(ParkSoak soak) => !soak.Hub.isVehicleActive && soak.Player.CanWalk;

    internal static UIButton? ButtonIn(SceneObject? screen, string name) =>
        screen?.GetComponentsInChildren<UIButton>(includeInactive: true).FirstOrDefault(b => b.Name == name);

    /// <summary>
    /// Clicks a video button in a quiet moment of the interstitial cycle, then waits for the reward. The stand-in
    /// ads let the game run on under them (a phone pauses it), so a video started just before the cycle's
    /// attempt would meet the interstitial; a player sees its countdown coming and waits, and so does this one.
    /// </summary>
    internal static void PlayVideo(ParkSoak soak, UIButton? button, string buttonName, Func<bool> rewarded, string what)
    {
        var rules = soak.Check<PowerUpRules>();
        if (!soak.Player.TryUntil(() => rules.QuietForVideo(soak), 70, () => CloseTouristPanel(soak)))
            Assert.Fail("no quiet moment for a video: " + rules.Describe(soak));
        CloseTouristPanel(soak);
        soak.Player.Click(button, buttonName);
        soak.Player.Until(rewarded, 20, what + " after its video", () => CloseTouristPanel(soak));
    }

    /// <summary>
    /// The tourist panel's backdrop takes every click, the ad's close button's too: a player in the middle of
    /// a video closes the panel first.
    /// </summary>
    private static void CloseTouristPanel(ParkSoak soak)
    {
        var panel = soak.Park.MoreTouristPanel;
        if (panel is null || !panel.ActiveInHierarchy) return;
        var close = panel.GetComponentsInChildren<UIButton>().First(b => b.Name == "Close button");
        soak.Player.Click(close, "close the tourist panel during a video");
    }
}

/// <summary>Taps the offer on show, at most once every <see cref="EverySeconds"/>.</summary>
public sealed class BuyPowerUp : ISoakActivity
{
    public double EverySeconds { get; init; } = 540;
    private double last = double.NegativeInfinity;
    public string Name => "buy a power-up";

    private static UIButton? Offer(ParkSoak soak)
    {
        foreach (var o in new[] { soak.Park.AiSpeedWatchVideoBtn, soak.Park.DoubleRewardBtn })
            if (o is not null && o.ActiveInHierarchy) return o.GetComponent<UIButton>();
        return null;
    }

    public bool Wants(ParkSoak soak) =>
        soak.World.Time - last >= EverySeconds && PowerUpSoak.OnFoot(soak) && Offer(soak) is not null && soak.Check<PowerUpRules>().QuietForVideo(soak);

    public void Play(ParkSoak soak)
    {
        last = soak.World.Time;
        var park = soak.Park;
        var offer = Offer(soak)!;
        bool speed = offer.Object == park.AiSpeedWatchVideoBtn;
        int before = speed ? park.SpeedUpsGranted : park.DoubleRewardsGranted;
        PowerUpSoak.PlayVideo(soak, offer, speed ? "the faster-visitors offer" : "the double-reward offer",
            () => (speed ? park.SpeedUpsGranted : park.DoubleRewardsGranted) > before, "the power-up runs");
    }
}

/// <summary>Walks into a cash treasure box on show and takes the treasure, at most once every <see cref="EverySeconds"/>.</summary>
public sealed class TakeCashTreasure : ISoakActivity
{
    public double EverySeconds { get; init; } = 840;
    private double last = double.NegativeInfinity;
    public string Name => "take the cash treasure";

    public bool Wants(ParkSoak soak) =>
        soak.World.Time - last >= EverySeconds && PowerUpSoak.OnFoot(soak) && soak.Park.cashTreasureBoxes.Any(b => b is not null && b.ActiveInHierarchy);

    public void Play(ParkSoak soak)
    {
        last = soak.World.Time;
        var park = soak.Park;
        var box = park.cashTreasureBoxes.First(b => b is not null && b.ActiveInHierarchy)!;
        var trigger = box.GetComponentInChildren<TreasureTrigger>()!;
        soak.Player.StandIn(trigger.Object, () => trigger.treasureScreen!.ActiveInHierarchy, "the treasure screen opens");
        int before = park.TreasureRewards, landed = park.TreasureNotesLanded;
        PowerUpSoak.PlayVideo(soak, PowerUpSoak.ButtonIn(trigger.treasureScreen, "Watch button"), "the treasure's video button",
            () => park.TreasureRewards > before, "the treasure pays");
        soak.Player.Until(() => park.TreasureNotesLanded == landed + ParkManagerScript_Handler.TreasureNoteCount, 10, "the treasure's ten notes land");
        soak.Player.Until(() => !box.ActiveSelf && !trigger.treasureScreen!.ActiveSelf, 2, "the boxes go and their screen closes");
    }
}

/// <summary>Takes a hover-board ride from the board treasure when it shows, at most once every <see cref="EverySeconds"/>.</summary>
public sealed class RideHoverBoard : ISoakActivity
{
    public double EverySeconds { get; init; } = 1200;
    private double last = double.NegativeInfinity;
    public string Name => "ride the hover board";

    public bool Wants(ParkSoak soak) =>
        soak.World.Time - last >= EverySeconds && PowerUpSoak.OnFoot(soak) && soak.Park.hoverBoardTreasures.Any(b => b is not null && b.ActiveInHierarchy);

    public void Play(ParkSoak soak)
    {
        last = soak.World.Time;
        var park = soak.Park;
        var treasure = park.hoverBoardTreasures.First(b => b is not null && b.ActiveInHierarchy)!;
        var trigger = treasure.GetComponentInChildren<TreasureTrigger>()!;
        soak.Player.StandIn(trigger.Object, () => trigger.treasureScreen!.ActiveInHierarchy, "the board screen opens");
        int before = park.BoardRides;
        PowerUpSoak.PlayVideo(soak, PowerUpSoak.ButtonIn(trigger.treasureScreen, "Watch button"), "the board's video button",
            () => park.BoardRides > before, "the board ride starts");
    }
}

/// <summary>
/// The power-ups' rules: offers take turns only while no power-up runs, one at a time; a countdown panel shows
/// exactly while its power-up runs; no visitor walks faster than the power-up allows. The treasure's pay-outs
/// and the double reward's 20 % on piles go into the wallet's books.
/// </summary>
public sealed class PowerUpRules : ISoakCheck
{
    private readonly Dictionary<CashCollectorTrigger, int> piles = new();
    private long treasurePaid, bonus;
    private long tick;
    private int attempts;
    private double lastAttempt;
    public string Name => "power-ups";

    /// <summary>
    /// True from 5 s to 45 s after the interstitial cycle's last attempt (the next comes about 64 s after it), or
    /// when the cycle has made no attempt for long, and no ad or ad countdown shows.
    /// </summary>
    public bool QuietForVideo(ParkSoak soak)
    {
        double since = soak.World.Time - lastAttempt;
        var countdown = AdsManager.Instance?.AdLoading_UnfillImage;
        return since >= 5 && (since <= 45 || since > 75) && !soak.Player.Ads.Overlay.IsShowing && countdown is not { ActiveInHierarchy: true };
    }

    public string Describe(ParkSoak soak) =>
        $"last interstitial attempt {soak.World.Time - lastAttempt:0.0} s ago, ad on show {soak.Player.Ads.Overlay.IsShowing} ({soak.Player.Ads.Overlay.Format}), countdown {AdsManager.Instance?.AdLoading_UnfillImage?.ActiveInHierarchy}";

    public void EveryTick(ParkSoak soak)
    {
        var park = soak.Park;
        var ads = AdsManager.Instance;
        if (ads is not null && ads.InterstitialAttempts != attempts)
        {
            attempts = ads.InterstitialAttempts;
            lastAttempt = soak.World.Time;
        }
        var ledger = soak.Check<WalletLedger>();
        if (park.TreasurePaid != treasurePaid)
        {
            ledger.OtherCredits += park.TreasurePaid - treasurePaid;
            treasurePaid = park.TreasurePaid;
        }
        if (tick++ % 60 == 0)
            foreach (var p in soak.World.FindComponents<CashCollectorTrigger>(includeInactive: true))
                if (!piles.ContainsKey(p)) piles[p] = p.cashCountInCollector;
        foreach (var (pile, lastValue) in piles)
        {
            int now = pile.cashCountInCollector;
            if (now == lastValue) continue;
            if (now < lastValue && park.IsDoubleRewardTime)
            {
                long paid = lastValue - now;
                long extra = CashCollectorTrigger.PayOutValue(paid, doubleReward: true) - paid;
                ledger.OtherCredits += extra;
                bonus += extra;
            }
            piles[pile] = now;
        }
    }

    public void EverySecond(ParkSoak soak)
    {
        var park = soak.Park;
        bool running = park.IsSpeedUpRunning || park.IsDoubleRewardRunning;
        Assert.Equal(park.IsSpeedUpRunning, park.isAiSpeedIncrease);
        Assert.Equal(park.IsDoubleRewardRunning, park.IsDoubleRewardTime);
        Assert.Equal(park.IsSpeedUpRunning, park.AiSpeedTimer!.Object.Parent!.ActiveSelf);
        Assert.Equal(park.IsDoubleRewardRunning, park.TimerforDoubleReward!.Object.Parent!.ActiveSelf);
        Assert.False(running && park.IsOfferAlternating, "the offers take turns while a power-up runs");
        Assert.False(park.AiSpeedWatchVideoBtn!.ActiveSelf && park.DoubleRewardBtn!.ActiveSelf, "both offers show at once");
        if (!running && soak.World.Time > 20) Assert.True(park.IsOfferAlternating, "no power-up runs and the offers stopped");
        float fastest = park.DefaultSpeedForAi * ParkManagerScript_Handler.FasterVisitorsFactor + 1e-3f;
        foreach (var a in park.AiPeopleInpark)
            Assert.True(a.Speed <= fastest, $"a visitor walks at {a.Speed}");
        Assert.Equal(park.IsBoardRideRunning && soak.Hub.player!.hoverBoard!.ActiveSelf,
            soak.Hub.player!.GetComponent<Engine.Movement.CharacterMover>()!.Speed == ParkManagerScript_Handler.BoardSpeed);
    }

    public void AtEnd(ParkSoak soak)
    {
        var park = soak.Park;
        var f = soak.Figures.More;
        f["speed-ups"] = park.SpeedUpsGranted;
        f["double rewards"] = park.DoubleRewardsGranted;
        f["double bonus"] = bonus;
        f["board rides"] = park.BoardRides;
        f["treasures"] = park.TreasureRewards;
        f["treasure paid"] = park.TreasurePaid;
        Assert.Equal(park.TreasureRewards * ParkManagerScript_Handler.TreasureNoteCount, park.TreasureNotesLanded + park.TreasureNotesInFlight);
    }
}
