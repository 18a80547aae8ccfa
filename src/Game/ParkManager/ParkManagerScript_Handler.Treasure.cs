using Engine;

namespace Game;

// The cash treasure (Treasure/CashTreasure).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>A new store's treasure.</summary>
    public const int TreasureStart = 220;
    /// <summary>A treasure at or above this is set to it instead of growing.</summary>
    public const int TreasureCap = 500000;
    public const int TreasureNoteCount = 10;
    /// <summary>Seconds from a reward to the boxes' going, and how long they stay away.</summary>
    public const float TreasureHideDelay = 0.5f;
    public const float TreasureAbsence = 300f;
    /// <summary>Seconds from the last note's launch to the carried stack's ripple.</summary>
    public const float TreasureShakeDelay = 1f;

    private CashTreasure? treasure;
    private CashTreasure Treasure => treasure ??= new CashTreasure(this);

    internal List<SceneObject?> TreasureNotes => activeCashObjects;
    internal int TreasureNotesSent { get => currentChildIndex; set => currentChildIndex = value; }

    /// <summary>Treasure rewards paid over the scene's life, what they paid, and the notes that landed.</summary>
    public int TreasureRewards => Treasure.Rewards;
    public long TreasurePaid => Treasure.Paid;
    public int TreasureNotesLanded => Treasure.NotesLanded;
    /// <summary>Notes of the latest reward still in flight.</summary>
    public int TreasureNotesInFlight => activeCashObjects.Count;

    private void updateCashTreasureValueOnStart()
    {
        var hub = Hub;
        boxCollider = hub.Exists() && hub.player.Exists() ? hub.player.animatedCashMoveArea_CubeCollider : null;
        Treasure.LoadOnStart();
    }

    /// <summary>The treasure screen's button: a video whose reward pays the treasure.</summary>
    public void showCashTreasureBoxRewardedVideo()
    {
        if (AdsManager.Instance.Exists()) AdsManager.Instance.showRewardedVideoAd(getTreasureCashFromRewardedVideo);
    }

    /// <summary>The video's reward: grows, saves and pays the treasure, with ten flying notes.</summary>
    public void getTreasureCashFromRewardedVideo() => Treasure.Reward();

    /// <summary>Grows and saves the treasure and sends the boxes away for a while.</summary>
    public void updateCashInTreasure() => Treasure.Grow();

    public void showCashTreasureBoxes() => Treasure.Show();

    public void hideCashTreasureBoxes() => Treasure.Hide();

    /// <summary>The carried stack's ripple, after the last note of a reward is sent off.</summary>
    public void playcashShakeAnim()
    {
        var hub = Hub;
        if (hub.Exists() && hub.player.Exists()) hub.player.CashShakeAnimation();
    }
}
