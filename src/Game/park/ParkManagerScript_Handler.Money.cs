using Engine;

namespace Game;

// STAND-IN fields the money loop, the vehicle switch and the cameras read from the park manager, until the
// park manager's own files declare them (delete this file then: the names and types are the same).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>The double-reward power-up runs: pile pay-outs get 20 % more.</summary>
    public bool IsDoubleRewardTime;
    /// <summary>The aeroplane, not the bus, is the current vehicle.</summary>
    public bool IsAeroPlaneMode;
    /// <summary>Where the player stands after leaving the vehicle.</summary>
    public SceneObject? playerSpawnPoint;
    /// <summary>The road environments, one per kind of trip.</summary>
    public SceneObject?[] BusPathEnviorments = [];
    /// <summary>The VIP helicopter.</summary>
    public SceneObject? helicopter;
    /// <summary>Visitors waiting outside the park.</summary>
    public int numberOfPeoplesOutSideThePark;
}
