using Engine;

namespace Game;

// What the park does when a ride or stall opens (Pads/UnlockPans): count it, and once the tutorial is over turn
// the camera to the next pad to open; and, after a count-up of the wallet, to the cheapest locked pad the
// player can now pay.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Seconds from an unlock to the call of the pan, and from that call to the pan itself.</summary>
    public const float UnlockPanDelay = 1f;
    /// <summary>Seconds after a pan to an affordable pad before another may come.</summary>
    public const float AffordablePanBlock = 120f;
    public const string MissingPadWarning = "UnlockRideTrigger_Handler component not found on the ride.";

    /// <summary>Camera points: entry i shows the pad of <see cref="parkRidesLockPoint"/> entry i + 1.</summary>
    public SceneObject?[] UnlockCamPoints { get => RideUnlockCamPostion; set => RideUnlockCamPostion = value ?? []; }
    /// <summary>Arrows over the pads, indexed like <see cref="UnlockCamPoints"/>.</summary>
    public SceneObject?[] UnlockArrows { get => RideUnlockArrow; set => RideUnlockArrow = value ?? []; }

    /// <summary>The count of opened rides and stalls as last written.</summary>
    public int UnlockedRideCount => UnlockRides;
    /// <summary>True while a pan to an affordable pad may come.</summary>
    public bool WantsToMoveCamera => wantToMoveCamera;

    /// <summary>How often a finished count-up asked for the pan to the next ride.</summary>
    public int PanRequests => Pans.PanRequests;

    private UnlockPans? pans;
    private UnlockPans Pans => pans ??= new UnlockPans(this);

    private bool subscribed;

    private void SubscribeRideUnlocked()
    {
        if (subscribed) return;
        RideUnlocks.Of(World).Unlocked += HandleRideUnlocked;
        subscribed = true;
    }

    private void UnsubscribeRideUnlocked()
    {
        if (!subscribed) return;
        RideUnlocks.Of(World).Unlocked -= HandleRideUnlocked;
        subscribed = false;
    }

    private void HandleRideUnlocked()
    {
        Pans.Count();
        if (GameConstants.TutorialDone(Prefs)) Invoke(CameraMoveTowardsNewUnlockRide, UnlockPanDelay);
    }

    /// <summary>Pans to the next pad of the chain, and counts the pan (also when there is no point for it).</summary>
    public void CameraMoveTowardsNewUnlockRide()
    {
        MoveCameraToUnlockRide(CountOfRidesOpen);
        CountOfRidesOpen++;
    }

    /// <summary>Pans to camera point <paramref name="IndexNo"/> a second from now and shows its arrow; nothing without that point.</summary>
    public void MoveCameraToUnlockRide(int IndexNo) => Pans.PanToPoint(IndexNo);

    /// <summary>
    /// After a count-up: pans to the cheapest locked pad (the later of equal prices) once the wallet pays it,
    /// then lets no such pan come for 121 s unless a ride opens first. Pads without their component are
    /// skipped with a warning.
    /// </summary>
    public void CameraMoveTowardLockedRide() => Pans.PanToAffordablePad();
}
