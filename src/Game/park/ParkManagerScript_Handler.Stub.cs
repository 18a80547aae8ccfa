using Engine;

namespace Game;

/// <summary>
/// STAND-IN for the park manager, holding only what the game core calls today: the singleton, its place
/// after the hub in the first-frame order, the pan request at the end of a count-up and the treasure's two
/// fields. The real park manager replaces this file.
/// </summary>
public sealed partial class ParkManagerScript_Handler : Component
{
    /// <summary>The live park manager.</summary>
    public static ParkManagerScript_Handler? pmsh;

    /// <summary>Cash in the next cash treasure.</summary>
    public int cashAmountInTreasureBox;
    /// <summary>Where the treasure's flying cash starts.</summary>
    public SceneObject? cashTreasureCashPickAnimationStartPos;

    /// <summary>Whether the hub had finished its first frame when this one's first frame ran.</summary>
    public bool HubStartedFirst { get; private set; }
    /// <summary>How often a finished count-up asked for the pan to the next ride.</summary>
    public int PanRequests { get; private set; }

    protected override void OnCreate()
    {
        if (Singleton.IsTaken(pmsh, this))
        {
            Destroy(Object);
            return;
        }
        pmsh = this;
        StartOrder = StartOrders.ParkManager;
    }

    protected override void OnDestroyed()
    {
        if (pmsh == this) pmsh = null;
    }

    protected override void OnFirstFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        HubStartedFirst = hub.Exists() && hub!.IsStarted;
    }

    /// <summary>Pans the camera to the next locked ride the player can afford.</summary>
    public void CameraMoveTowardLockedRide() => PanRequests++;
}
