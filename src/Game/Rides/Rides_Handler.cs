using Engine;

namespace Game;

/// <summary>
/// The record of one ride or stall: its number, whether it is open, and its queues (index = entry-point
/// number, 0 the first). Other components read and write its fields; it has no behaviour of its own.
/// </summary>
public sealed class Rides_Handler : Component
{
    /// <summary>Objects carrying the queues of this ride or stall.</summary>
    public List<SceneObject?> parkRidesTicketEntryPoints = new();
    /// <summary>Open: set by the ride's unlock pad (this record neither reads nor saves it).</summary>
    public bool isUnlocked;
    /// <summary>The ride's number: it picks the waiting area and the visitors' thought bubble.</summary>
    public int ride_ID;

    /// <summary>The queue of entry point <paramref name="index"/>, or null.</summary>
    public TicketingLineStorage? Queue(int index)
    {
        if (index < 0 || index >= parkRidesTicketEntryPoints.Count) return null;
        var o = parkRidesTicketEntryPoints[index];
        return o.Exists() ? o.GetComponent<TicketingLineStorage>() : null;
    }
}

/// <summary>The choice among several queues: those in use with room, in list order, shuffled, the first taken.</summary>
public static class QueueChoice
{
    /// <summary>Adds to <paramref name="into"/> the queues of <paramref name="entryPoints"/> that are in use and have room.</summary>
    public static void CollectOpenWithRoom(List<SceneObject?> entryPoints, List<TicketingLineStorage> into)
    {
        for (int i = 0; i < entryPoints.Count; i++)
        {
            var o = entryPoints[i];
            if (!o.Exists()) continue;
            var q = o.GetComponent<TicketingLineStorage>();
            if (q is not null && q.isUnlocked && q.HasRoom) into.Add(q);
        }
    }

    /// <summary>
    /// Picks a queue among <paramref name="entryPoints"/>: the candidates are shuffled with the hub's shuffle
    /// and left in <paramref name="candidates"/> (cleared first), so a caller that tries each in turn can.
    /// </summary>
    public static TicketingLineStorage? Choose(World world, List<SceneObject?> entryPoints, List<TicketingLineStorage> candidates)
    {
        candidates.Clear();
        CollectOpenWithRoom(entryPoints, candidates);
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.Shuffle(candidates);
        else world.Random.Shuffle(candidates);
        return candidates.Count > 0 ? candidates[0] : null;
    }
}
