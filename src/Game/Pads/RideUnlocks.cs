using Engine;

namespace Game;

/// <summary>
/// A world's ride-unlock signal: the pads of that world raise it, and only listeners of that world hear it,
/// so a park that has gone never reacts to another park's pads.
/// </summary>
public sealed class RideUnlocks
{
    /// <summary>The signal of <paramref name="world"/> (made on first use).</summary>
    public static RideUnlocks Of(World world) => world.GetOrAddService(static _ => new RideUnlocks());

    /// <summary>Raised when a pad of this world opens its ride or stall (never by the restore).</summary>
    public event RideUnlockedEventHandler? Unlocked;

    /// <summary>True while some handler listens.</summary>
    public bool HasHandlers => Unlocked is not null;

    internal void Raise() => Unlocked?.Invoke();
}
