using Engine;

namespace Game;

/// <summary>Order numbers of the park manager's first-frame handlers; a feature picks a number between two of them.</summary>
public static class ParkFirstFrameOrder
{
    public const int RideUnlocks = 100;
    public const int InsideCount = 200;
    public const int SavedVisitors = 400;
    public const int HelicopterReturn = 500;
    public const int CashTreasure = 600;
    public const int OpenRidesCounter = 700;
    public const int NewPlayerAtTheWheel = 800;
    public const int PowerUpOffers = 900;
}

// The park manager's steps as ordered lists: each feature adds its handler, several features can share a step.
public sealed partial class ParkManagerScript_Handler
{
    private StepList? firstFrame, switchedOff;

    /// <summary>Whether the hub had finished its first frame when this one's first frame ran.</summary>
    public bool HubStartedFirst { get; private set; }

    /// <summary>The first frame's steps (<see cref="ParkFirstFrameOrder"/>). The helicopter's return, the cash treasure and the power-up offers join it with their features.</summary>
    public StepList FirstFrame => firstFrame ??= BuildFirstFrame();

    /// <summary>Switched off: the park stops listening to what it listened to.</summary>
    public StepList SwitchedOff => switchedOff ??= BuildSwitchedOff();

    private StepList BuildFirstFrame()
    {
        var steps = new StepList("Park manager: first frame");
        steps.Add(ParkFirstFrameOrder.RideUnlocks, "ride unlocks", SubscribeRideUnlocked);
        steps.Add(ParkFirstFrameOrder.InsideCount, "inside count", () =>
        {
            // The inside count comes back, capped.
            if (Prefs.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref) > MaxRestoredVisitors)
            {
                Prefs.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, MaxRestoredVisitors);
                Prefs.Save();
            }
            numberOfPeoplesInSideThePark = Prefs.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref);
            updateNumberOfPeoplesInsideTheParkText();
        });
        steps.Add(ParkFirstFrameOrder.SavedVisitors, "saved visitors", initializePeoplesWhenGameStart);
        steps.Add(ParkFirstFrameOrder.HelicopterReturn, "helicopter return", HelicopterComeback.OnParkStart);
        steps.Add(ParkFirstFrameOrder.CashTreasure, "cash treasure", updateCashTreasureValueOnStart);
        steps.Add(ParkFirstFrameOrder.OpenRidesCounter, "open-rides counter", () =>
        {
            Totalrides = parkRides.Count;
            if (ParkOpenRides is not null) ParkOpenRides.Text = $"{Prefs.GetInt(GameConstants.UnlockedRides)}/{Totalrides}";
        });
        steps.Add(ParkFirstFrameOrder.NewPlayerAtTheWheel, "new player at the wheel", () =>
        {
            if (!Prefs.HasKey(GameConstants.isTutorialCompleted)) StartNewPlayerAtTheWheel();
        });
        steps.Add(ParkFirstFrameOrder.PowerUpOffers, "power-up offers", StartPowerUpOffers);
        return steps;
    }

    private StepList BuildSwitchedOff()
    {
        var steps = new StepList("Park manager: switched off");
        steps.Add(100, "ride unlocks", UnsubscribeRideUnlocked);
        return steps;
    }
}
