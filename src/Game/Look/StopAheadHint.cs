using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Invites the driver to let go near a pick-up stop: while the bus is within <see cref="Reach"/> metres of
/// a stop whose people still wait, the hint shows on the driving screen. The trip's stops are gathered once
/// per road (each trip creates its own), so the per-frame work is a few distances.
/// </summary>
public sealed class StopAheadHint : Component
{
    /// <summary>Metres from the stop's middle within which the hint shows.</summary>
    public const float Reach = 18f;

    public SceneObject? hint;

    private readonly List<BusStopTrigger> stops = new();
    private SceneObject? road;

    public bool IsShowing => hint.Exists() && hint!.ActiveSelf;

    protected override void OnLateFrame()
    {
        if (!hint.Exists()) return;
        bool show = Near();
        if (hint!.ActiveSelf != show) hint.SetActive(show);
    }

    private bool Near()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists() || !hub.isVehicleActive || !hub.currentPlayerVehicle.Exists()) return false;
        if (hub.currentVehicleRoad != road)
        {
            road = hub.currentVehicleRoad;
            stops.Clear();
            if (road.Exists())
                foreach (var s in road!.GetComponentsInChildren<BusStopTrigger>())
                    if (s.currentBusStop == BusStopTrigger.busStop.passengerPick) stops.Add(s);
        }
        var at = hub.currentPlayerVehicle!.Transform.Position;
        for (int i = 0; i < stops.Count; i++)
        {
            var s = stops[i];
            if (!s.IsAlive || s.isBusAtStop || s.busStopPassengers.Count == 0) continue;
            var d = s.Transform.Position - at;
            if (d.X * d.X + d.Z * d.Z <= Reach * Reach) return true;
        }
        return false;
    }
}
