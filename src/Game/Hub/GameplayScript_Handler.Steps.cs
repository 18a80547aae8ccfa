using Engine;

namespace Game;

/// <summary>Order numbers of the hub's first-frame handlers; a feature picks a number between two of them.</summary>
public static class HubFirstFrameOrder
{
    public const int ShowWallet = 100;
    public const int ReviewWait = 200;
    public const int BottomBanner = 300;
    public const int GameplayMusic = 400;
    public const int SavedVehicle = 500;
    public const int CarriedStack = 600;
    public const int ReturningPlayersPark = 700;
    public const int SavedCharacter = 800;
    public const int GameStartEvent = 900;
}

// The hub's steps as ordered lists: each feature adds its handler, several features can share a step.
public sealed partial class GameplayScript_Handler
{
    private StepList? firstFrame, connectionLost, tutorialEnd, reviewDue;

    /// <summary>The first frame's steps (<see cref="HubFirstFrameOrder"/>): the hub's own come first in the list.</summary>
    public StepList FirstFrame => firstFrame ??= BuildFirstFrame();

    /// <summary>The connection was lost: every pop-up that needs the internet closes (the no-internet panel opens after).</summary>
    public StepList ConnectionLost => connectionLost ??= BuildConnectionLost();

    /// <summary>The tutorial's end effects, run by <see cref="ThingsEnableAfterTutorial"/>.</summary>
    public StepList TutorialEnd => tutorialEnd ??= BuildTutorialEnd();

    /// <summary>The review wait is over: the store's review prompt is asked for.</summary>
    public StepList ReviewDue => reviewDue ??= BuildReviewDue();

    private StepList BuildFirstFrame()
    {
        var steps = new StepList("Hub: first frame");
        steps.Add(HubFirstFrameOrder.ShowWallet, "show the wallet", Bar.ShowWallet);
        steps.Add(HubFirstFrameOrder.ReviewWait, "review wait", showRateUsPopUp);
        steps.Add(HubFirstFrameOrder.BottomBanner, "bottom banner", RequestBottomBanner);
        steps.Add(HubFirstFrameOrder.GameplayMusic, "gameplay music", StartGameplayMusic);
        steps.Add(HubFirstFrameOrder.SavedVehicle, "saved vehicle", Vehicles.PickSavedVehicle);
        steps.Add(HubFirstFrameOrder.CarriedStack, "carried stack", BuildCarriedStackFromWallet);
        steps.Add(HubFirstFrameOrder.ReturningPlayersPark, "returning player's park", Tutorial.OpenForReturningPlayer);
        steps.Add(HubFirstFrameOrder.SavedCharacter, "saved character", EnableSavedCharacterOnStart);
        steps.Add(HubFirstFrameOrder.GameStartEvent, "game start event", SendGameStart);
        return steps;
    }

    private StepList BuildConnectionLost()
    {
        var steps = new StepList("Hub: connection lost");
        steps.Add(100, "character pop-ups closed", CloseCharacterPopupsOffline);
        return steps;
    }

    private static StepList BuildReviewDue()
    {
        var steps = new StepList("Hub: review wait over");
        steps.Add(100, "store review prompt", () => InAppReviewManager.Instance?.RequestReviewIfNotReviewed());
        return steps;
    }

    private static void SendGameStart()
    {
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.Game_Start);
    }

    private void StartGameplayMusic()
    {
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playGameplaySounds();
        else Log.Warning("Hub start: no sound manager; gameplay music not started");
    }

    private StepList BuildTutorialEnd()
    {
        var steps = new StepList("Hub: tutorial end");
        steps.Add(100, "drone button", Drone.Allow);
        steps.Add(200, "internet watch", checkInternet);
        steps.Add(300, "interstitial wait", showInterstitalAd);
        steps.Add(400, "bus runner rewound", RewindBusRunner);
        steps.Add(500, "park opened", OpenParkOutSideAndFirstRideObjectsAfterTutorial);
        steps.Add(600, "character models shown", () => SetShown(PlayerModelsInsideTheEnv, true, nameof(PlayerModelsInsideTheEnv)));
        return steps;
    }
}
