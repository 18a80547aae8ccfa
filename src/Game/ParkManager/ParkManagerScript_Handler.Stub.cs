using Engine;

namespace Game;

// STAND-INS for the ride-unlock reactions, which a later feature builds: the pan request at the end of a
// count-up, counted so the hub's tests can see it.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Whether the hub had finished its first frame when this one's first frame ran.</summary>
    public bool HubStartedFirst { get; private set; }
    /// <summary>How often a finished count-up asked for the pan to the next ride.</summary>
    public int PanRequests { get; private set; }
}
