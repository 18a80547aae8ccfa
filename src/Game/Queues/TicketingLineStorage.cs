using System.Numerics;
using Engine;

namespace Game;

/// <summary>A visitor that can be sent to a standing point of a queue (the visitor agent implements it).</summary>
public interface IQueueWalker
{
    /// <summary>Walks to the position and turns to the rotation.</summary>
    void Move(Vector3 position, Quaternion rotation);

    /// <summary>True once the visitor stands where it was last sent.</summary>
    bool isReached { get; set; }
}

/// <summary>
/// One queue: a row of standing points and the visitors on them, index 0 at the head next to the booth.
/// The discipline every booth and search follows: a queue has room while it holds fewer visitors than it
/// has points; a visitor joins at the tail (sent to point n for n visitors already there); a booth serves
/// only the head, once it has arrived; when the head leaves, everyone moves up one point. Its in-use flag
/// is saved under a key set in the scene: a key that reads 1 puts the queue in use at start.
/// </summary>
public sealed class TicketingLineStorage : Component
{
    /// <summary>The queue's key in the store; 1 means in use.</summary>
    [SavedKey]
    public string rideTicktingLineStoragePref = "";
    /// <summary>Where visitors stand, the head first. Their number is the capacity.</summary>
    public List<SceneObject?> peoplesStandingPoints = new();
    /// <summary>The visitors in line, the head first; visitor i stands on, or walks to, point i.</summary>
    public List<SceneObject> peoplesInTicktingLineStorage = new();
    /// <summary>The queue is in use: only queues in use are chosen by the searches for a queue.</summary>
    public bool isUnlocked;

    // Room for a visitor on every point, made with the queue: the line reaching a new length allocates nothing.
    protected override void OnCreate() => peoplesInTicktingLineStorage.EnsureCapacity(peoplesStandingPoints.Count);

    protected override void OnFirstFrame()
    {
        // The saved key can only put a queue in use, never take one out of use.
        if (rideTicktingLineStoragePref.Length > 0 && Prefs.GetInt(rideTicktingLineStoragePref) == 1) isUnlocked = true;
    }

    /// <summary>Puts the queue in use for good: the key is stored as 1 and saved.</summary>
    public void unlockRideTicktingLineStorage()
    {
        if (rideTicktingLineStoragePref.Length > 0)
        {
            Prefs.SetInt(rideTicktingLineStoragePref, 1);
            Prefs.Save();
        }
        else Log.Warning($"Queue '{Name}' has no key; its opening is not saved");
        isUnlocked = true;
    }

    public int Capacity => peoplesStandingPoints.Count;
    public int Count => peoplesInTicktingLineStorage.Count;

    /// <summary>Room for one more visitor; a queue without standing points never has room.</summary>
    public bool HasRoom => peoplesInTicktingLineStorage.Count < peoplesStandingPoints.Count;

    /// <summary>The visitor at the head, or null.</summary>
    public SceneObject? Head => peoplesInTicktingLineStorage.Count > 0 ? peoplesInTicktingLineStorage[0] : null;

    /// <summary>The head may be served: it exists and has arrived at its point.</summary>
    public bool IsHeadReady
    {
        get
        {
            var head = Head;
            if (!head.Exists()) return false;
            var walker = head.GetComponent<IQueueWalker>();
            return walker is not null && walker.isReached;
        }
    }

    /// <summary>
    /// Adds the visitor at the tail when there is room: sends it to the next free point and removes it from
    /// the list it came from. With <paramref name="clearReached"/>, its arrival flag reads false at once.
    /// </summary>
    public bool Join(SceneObject visitor, List<SceneObject>? from = null, bool clearReached = true)
    {
        if (!HasRoom) return false;
        int n = peoplesInTicktingLineStorage.Count;
        peoplesInTicktingLineStorage.Add(visitor);
        from?.Remove(visitor);
        var walker = visitor.GetComponent<IQueueWalker>();
        if (walker is not null && clearReached) walker.isReached = false;
        SendToPoint(n);
        return true;
    }

    /// <summary>Takes the head out of the queue (it is not destroyed); the others stay until <see cref="MoveUp"/>.</summary>
    public SceneObject? RemoveHead()
    {
        if (peoplesInTicktingLineStorage.Count == 0) return null;
        var head = peoplesInTicktingLineStorage[0];
        peoplesInTicktingLineStorage.RemoveAt(0);
        return head;
    }

    /// <summary>Sends visitor <paramref name="index"/> to standing point <paramref name="index"/>.</summary>
    public void SendToPoint(int index)
    {
        if (index < 0 || index >= peoplesInTicktingLineStorage.Count || index >= peoplesStandingPoints.Count) return;
        var point = peoplesStandingPoints[index];
        var visitor = peoplesInTicktingLineStorage[index];
        if (!point.Exists() || !visitor.Exists())
        {
            Log.Warning($"Queue '{Name}': standing point or visitor {index} is missing");
            return;
        }
        var walker = visitor.GetComponent<IQueueWalker>();
        if (walker is null)
        {
            Log.Warning($"Queue '{Name}': '{visitor.Name}' cannot walk");
            return;
        }
        walker.Move(point.Transform.Position, point.Transform.Rotation);
    }

    /// <summary>Sends every visitor to its point, from the head towards the tail (booths add their own pauses).</summary>
    public void MoveUp()
    {
        for (int i = 0; i < peoplesInTicktingLineStorage.Count; i++) SendToPoint(i);
    }
}
