using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// On a vehicle whose collider and body sit below its road runner: passes the vehicle's collisions and the
/// volumes it enters up to the runner's <see cref="BusCollisionHandler"/>.
/// </summary>
public sealed class VehicleHitRelay : Component
{
    private BusCollisionHandler? handler;

    protected override void OnSwitchOn()
    {
        handler = Object.Parent is { } parent ? BusCollisionHandler.Of(parent) : null;
        if (handler is null) Log.Warning($"Vehicle '{Name}': no crash handler above it; its hits are not handled");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (handler.Exists() && handler.IsActiveAndEnabled) handler.Hit(collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (handler.Exists() && handler.IsActiveAndEnabled) handler.Entered(other);
    }
}
