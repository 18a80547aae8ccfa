namespace Game;

// Where features built later plug into the park manager's steps. Each hook is a partial method: until a
// feature implements it, the call is simply not there, and the step around it still runs.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>First frame: listen to ride unlocks.</summary>
    partial void SubscribeRideUnlocked();

    /// <summary>Switched off: stop listening to ride unlocks.</summary>
    partial void UnsubscribeRideUnlocked();

    /// <summary>First frame, a VIP client was on the way: bring the helicopter back.</summary>
    partial void StartHelicopterReturn();

    /// <summary>First frame: the cash treasure's saved value.</summary>
    partial void RestoreCashTreasure();

    /// <summary>
    /// First frame, a new player: launch the vehicle, hide the player's park models, and send
    /// "New_Tutorial_Started" when the ad service exists.
    /// </summary>
    partial void StartNewPlayerAtTheWheel();

    /// <summary>First frame: the alternating power-up offers.</summary>
    partial void StartPowerUpOffers();

    /// <summary>Few visitors left in all, tutorial done: offer the tourist panel.</summary>
    public partial void ShowMoreTouristPannel();
}
