using Engine;

namespace Game;

// The new player's start at the wheel (Vehicles/TripLaunch).
public sealed partial class ParkManagerScript_Handler
{
    internal int currentEnv = -1;

    /// <summary>The environment of the trip last launched, or -1 before the first.</summary>
    public int CurrentEnvironment => currentEnv;

    private void StartNewPlayerAtTheWheel() => Trips.StartNewPlayerAtTheWheel();
}
