using Engine;
using Engine.UI;

namespace Game;

// The rewarded power-ups, their offers and the hover board (PowerUps/PowerUpOffers, PowerUps/HoverBoard), and
// the shared countdown (PowerUps/CountdownLabel).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Seconds each offer shows, and the wait before the first one.</summary>
    public const float OfferSeconds = 15f;
    /// <summary>Seconds from a power-up's end to the other offer.</summary>
    public const float OfferAfterPowerUp = 1f;
    /// <summary>How long a power-up runs.</summary>
    public const float PowerUpSeconds = 180f;
    /// <summary>Visitors walk this many times the default speed while the faster-visitors power-up runs.</summary>
    public const float FasterVisitorsFactor = 1.5f;
    public const float WalkSpeed = 5f;
    public const float BoardSpeed = 8f;
    /// <summary>How long a board ride lasts, and how long after its end the board treasures stay away.</summary>
    public const float BoardRideSeconds = 120f;
    public const float BoardTreasureAbsence = 300f;
    /// <summary>Where the character model stands while it rides the board, relative to the player.</summary>
    public static System.Numerics.Vector3 BoardStance => HoverBoard.BoardPose;

    private PowerUpOffers? powerUps;
    private HoverBoard? board;
    private Dictionary<UIText, CountdownLabel>? countdowns;
    private CountdownLabel? untitledCountdown;

    private PowerUpOffers PowerUps => powerUps ??= new PowerUpOffers(this);
    private HoverBoard Board => board ??= new HoverBoard(this);

    internal Routine? OfferAlternation { get => PowerButtons; set => PowerButtons = value; }
    internal bool BoardFromVideo { get => isHoverBoardActivefromWatchvideo; set => isHoverBoardActivefromWatchvideo = value; }

    /// <summary>True while the offers take turns (false while a power-up runs).</summary>
    public bool IsOfferAlternating => PowerUps.IsAlternating;
    public bool IsSpeedUpRunning => PowerUps.IsSpeedUpRunning;
    public bool IsDoubleRewardRunning => PowerUps.IsDoubleRewardRunning;
    /// <summary>Power-ups granted over the scene's life.</summary>
    public int SpeedUpsGranted => PowerUps.SpeedUps;
    public int DoubleRewardsGranted => PowerUps.DoubleRewards;
    public int OfferAlternationsStarted => PowerUps.AlternationsStarted;
    /// <summary>True while the hover board's ride runs (also when the player stepped off meanwhile).</summary>
    public bool IsBoardRideRunning => Board.IsRideRunning;
    public int BoardRides => Board.Rides;
    /// <summary>True while a character change puts the board pose on the new model (a ride from a video).</summary>
    public bool IsBoardFromVideo => isHoverBoardActivefromWatchvideo;
    public CountdownLabel SpeedCountdown => PowerUps.SpeedCountdown;
    public CountdownLabel DoubleRewardCountdown => PowerUps.DoubleCountdown;
    public CountdownLabel BoardCountdown => Board.Timer;

    private void StartPowerUpOffers() => PowerUps.StartOffers();

    /// <summary>The faster-visitors offer: a video, whose reward runs the power-up.</summary>
    public void UserWatchVideoForAISpeedIncrease()
    {
        if (AdsManager.Instance.Exists()) AdsManager.Instance.showRewardedVideoAd(WatchVideoReward);
    }

    private void WatchVideoReward() => PowerUps.StartSpeedUp();

    /// <summary>The double-reward offer: a video, whose reward runs the power-up.</summary>
    public void UserWatcVideoForDoubleReward()
    {
        if (AdsManager.Instance.Exists()) AdsManager.Instance.showRewardedVideoAd(RewardForWatchVideo);
    }

    private void RewardForWatchVideo() => PowerUps.StartDoubleReward();

    /// <summary>
    /// Starts a countdown of <paramref name="CounterTimer"/> seconds in <paramref name="Textfield"/>, showing
    /// <paramref name="ObjToOff"/> until it ends. Each text has its own countdown: a new start on the same text
    /// replaces its running one and leaves every other text's countdown alone. Returns the countdown's handle.
    /// </summary>
    public CountdownLabel StartCountdownTimer(float CounterTimer, UIText? Textfield, SceneObject? ObjToOff)
    {
        var label = CountdownFor(Textfield);
        label.Start(CounterTimer, Textfield, ObjToOff);
        return label;
    }

    /// <summary>Stops the countdown running in <paramref name="Textfield"/> (only that one); its text and panel stay as they are.</summary>
    public void RestCountdownTimer(UIText? Textfield)
    {
        if (Textfield is null) untitledCountdown?.Stop();
        else if (countdowns is not null && countdowns.TryGetValue(Textfield, out var label)) label.Stop();
    }

    private CountdownLabel CountdownFor(UIText? text)
    {
        if (text is null) return untitledCountdown ??= new CountdownLabel(this);
        countdowns ??= new Dictionary<UIText, CountdownLabel>();
        if (!countdowns.TryGetValue(text, out var label)) countdowns[text] = label = new CountdownLabel(this);
        return label;
    }

    /// <summary>The board treasure's button: a video whose reward is a board ride from a video.</summary>
    public void showHoverBoardRewardedVideo()
    {
        if (!AdsManager.Instance.Exists()) return;
        AdsManager.Instance.CustomAnalytics(AnalyticsEvents.Video_Watched_For_Using_Hover_Board);
        AdsManager.Instance.showRewardedVideoAd(Board.RideFromVideo);
    }

    /// <summary>Puts the player on the board for 120 s.</summary>
    public void activePlayerHoverBoard() => Board.BoardOn();

    /// <summary>The board button.</summary>
    public void UseHoverBoard() => Board.UseBoard();

    /// <summary>The walk button.</summary>
    public void UsePlayerWalk() => Board.UseWalk();

    /// <summary>The hub switched a character model on: it takes the board pose while a video's ride is on.</summary>
    public void IsHoverBoardActiveFromWatchVideo() => Board.OnCharacterSwitched();

    /// <summary>The index of the first character whose animator exists and whose object is shown; 0 when none is.</summary>
    public int GetIndexOfActivePlayer(Engine.Animation.Animator?[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var a = objects[i];
            if (a.Exists() && a.Object.ActiveSelf) return i;
        }
        return 0;
    }

    public void showHoverBoardTreasures() => CashTreasure.SetShown(hoverBoardTreasures, true);

    public void hideHoverBoardTreasures() => CashTreasure.SetShown(hoverBoardTreasures, false);
}
