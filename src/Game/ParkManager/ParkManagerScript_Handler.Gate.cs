using Engine;

namespace Game;

// Filling the gate queues from the outside list (Gate/GateRefill), and the lists' shared helpers.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Pause before a gate refill run looks at the queues.</summary>
    public const float GateRefillDelay = 0.5f;
    /// <summary>Pause after each visitor a run sends to a gate queue.</summary>
    public const float GateRefillStep = 0.1f;

    private GateRefill? gateRefill;
    private GateRefill Refill => gateRefill ??= new GateRefill(this);

    /// <summary>
    /// True when the gate queues, in use or not, hold fewer visitors than they have standing points.
    /// </summary>
    public bool getCountsOutSideParkPeople() => Refill.HasRoom();

    /// <summary>
    /// Starts a gate refill run: after 0.5 s, one visitor from the front of the outside list goes into each
    /// gate queue in use with room (in random order, 0.1 s apart), and every visitor sent starts one more run.
    /// Runs may overlap: each one reads the queues and the outside list afresh before every move.
    /// </summary>
    public void peoplesMoveTowardsParkOutSideEntryPoints() => Refill.StartRun();

    /// <summary>
    /// The first visitor of <paramref name="list"/> that still exists; entries of visitors destroyed meanwhile
    /// are dropped from the front. Null when none is left.
    /// </summary>
    internal SceneObject? TakeFirstLiving(List<SceneObject> list)
    {
        while (list.Count > 0)
        {
            var v = list[0];
            if (v.Exists()) return v;
            list.RemoveAt(0);
            Log.Warning("Park manager: a visitor in a waiting list was gone; dropped");
        }
        return null;
    }

    internal static TicketingLineStorage? QueueOf(SceneObject? o) => o.Exists() ? o.GetComponent<TicketingLineStorage>() : null;

    /// <summary>The hub's shuffle, or the world's generator when the scene has no hub.</summary>
    internal void Shuffle<T>(List<T> list)
    {
        var hub = Hub;
        if (hub.Exists()) hub.Shuffle(list);
        else Random.Shuffle(list);
    }
}
