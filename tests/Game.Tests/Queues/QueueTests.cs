/*
 * Tests the visitors' waiting lines: joining at the tail, serving the head, moving up, the saved
 * in-use key, and the choice among several queues. Load builds one queue with its points and a
 * list of visitors outside; Join moves a visitor from that list into the queue and sends its
 * walker to a standing point. FakeWalker only records the order, so the tests set isReached
 * themselves to play an arrival. Point i lies at Z = i, so a target tells which place was given.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park;

/// <summary>A visitor that records where it was sent.</summary>
public sealed class FakeWalker : Component, IQueueWalker
{
    public Vector3 Target;
    /// <summary>
    /// Point 0 is the origin, which is also Target's default, so only this count tells a visitor
    /// sent there from one never sent.
    /// </summary>
    public int Moves;
    /// <summary>
    /// Move leaves the flag alone, so when it goes false after a join, the queue cleared it.
    /// </summary>
    public bool isReached { get; set; }

    public void Move(Vector3 position, Quaternion rotation)
    {
        Target = position;
        Moves++;
    }
}

public class QueueTests : GameTest
{
    private TicketingLineStorage queue = null!;
    /// <summary>
    /// A successful Join takes the visitor out of this list, so outside[0] is the next one waiting.
    /// </summary>
    private readonly List<SceneObject> outside = new();

    /// <summary>A queue with <paramref name="points"/> standing points 1 m apart along +Z and <paramref name="visitors"/> visitors outside.</summary>
    private void Load(int points, int visitors, string key = "", bool inUse = false)
    {
        Host.Load(w =>
        {
            var o = w.CreateObject("Queue");
            queue = o.AddComponent<TicketingLineStorage>();
            queue.rideTicktingLineStoragePref = key;
            // Set while the scene is built, before the first step, so the saved key is applied on
            // top of the scene's own value.
            queue.isUnlocked = inUse;
            for (int i = 0; i < points; i++)
            {
                var p = w.CreateObject("Point " + i, o);
                p.Transform.Position = new Vector3(0, 0, i);
                queue.peoplesStandingPoints.Add(p);
            }
            for (int i = 0; i < visitors; i++)
            {
                var v = w.CreateObject("Visitor " + i);
                v.AddComponent<FakeWalker>();
                outside.Add(v);
            }
        });
        Host.Step();
    }

    private static FakeWalker Walker(SceneObject o) => o.GetComponent<FakeWalker>()!;

    /// <summary>
    /// sentToPoint is the index of the point given, or -1 when the queue must refuse. With 4 points
    /// and 3 visitors inside, the newcomer gets index 3; with 4 inside there is no index left.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 4, -1)] // full: nobody joins
    [InlineData(0, 0, -1)] // no standing points: never room
    public void A_visitor_joins_at_the_tail_only_when_there_is_room(int points, int already, int sentToPoint)
    {
        Load(points, already + 1);
        for (int i = 0; i < already; i++) Assert.True(queue.Join(outside[0], outside));
        var newcomer = outside[0];
        // Raised on purpose before the join: a flag left over from an earlier walk would otherwise
        // count as having arrived in the queue.
        Walker(newcomer).isReached = true;

        bool joined = queue.Join(newcomer, outside);

        Assert.Equal(sentToPoint >= 0, joined);
        if (joined)
        {
            Assert.Equal(new Vector3(0, 0, sentToPoint), Walker(newcomer).Target);
            Assert.Same(newcomer, queue.peoplesInTicktingLineStorage[^1]);
            Assert.DoesNotContain(newcomer, outside);
            Assert.False(Walker(newcomer).isReached); // the arrival flag is cleared at once
        }
        else
        {
            Assert.Equal(0, Walker(newcomer).Moves);
            Assert.Contains(newcomer, outside);
            Assert.True(queue.Count <= points);
        }
    }

    [Fact]
    public void The_head_is_served_only_once_it_has_arrived_and_the_rest_move_up()
    {
        Load(points: 4, visitors: 3);
        while (outside.Count > 0) queue.Join(outside[0], outside);
        var head = queue.Head!;
        Walker(queue.peoplesInTicktingLineStorage[1]).isReached = true;
        Assert.False(queue.IsHeadReady); // someone behind arriving does not count
        Walker(head).isReached = true;
        Assert.True(queue.IsHeadReady);

        Assert.Same(head, queue.RemoveHead());
        // Sends those left to the point of their new index: the second visitor to point 0 and the
        // third to point 1.
        queue.MoveUp();
        Assert.Equal(2, queue.Count);
        Assert.Equal(new Vector3(0, 0, 0), Walker(queue.peoplesInTicktingLineStorage[0]).Target);
        Assert.Equal(new Vector3(0, 0, 1), Walker(queue.peoplesInTicktingLineStorage[1]).Target);
        Assert.True(head.IsAlive); // leaving a queue never destroys the visitor
    }

    /// <summary>
    /// A null means that no key is stored. The queue ends up in use if the scene says so or the key
    /// is exactly 1; a 2 does not count.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(false, 1, true)]  // a key of 1 puts the queue in use
    [InlineData(true, 0, true)]   // a key never takes a queue out of use
    [InlineData(false, 0, false)]
    [InlineData(false, 2, false)]
    public void The_saved_key_can_only_put_a_queue_in_use(bool sceneInUse, int? stored, bool inUse)
    {
        // Stored before loading, because the queue takes up its key as the scene starts.
        if (stored is { } v) Store.SetInt("GateQueue1", v);
        Load(points: 2, visitors: 0, key: "GateQueue1", inUse: sceneInUse);
        Assert.Equal(inUse, queue.isUnlocked);
    }

    [Fact]
    public void Opening_a_queue_saves_its_key_and_a_restart_finds_it_in_use()
    {
        Load(points: 2, visitors: 0, key: "Ride3Queue2");
        queue.unlockRideTicktingLineStorage();
        Assert.True(queue.isUnlocked);
        // Reading through a reopened store shows that the key was saved and not just held in
        // memory.
        Assert.Equal(1, Store.Reopened().GetInt("Ride3Queue2"));
    }

    [Fact]
    public void The_choice_among_queues_skips_full_ones_and_ones_not_in_use()
    {
        Load(points: 0, visitors: 2);
        var queues = new List<SceneObject?>();
        TicketingLineStorage Make(string name, int points, bool inUse, int filled)
        {
            var o = World.CreateObject(name);
            var q = o.AddComponent<TicketingLineStorage>();
            q.isUnlocked = inUse;
            for (int i = 0; i < points; i++) q.peoplesStandingPoints.Add(World.CreateObject(name + " point " + i, o));
            // Put straight into the list, without Join, so a queue can be filled whatever its
            // state; these visitors need no walker.
            for (int i = 0; i < filled; i++) q.peoplesInTicktingLineStorage.Add(World.CreateObject(name + " visitor " + i));
            queues.Add(o);
            return q;
        }
        Make("full", 2, true, 2);
        var notInUse = Make("closed", 3, false, 0);
        var open = Make("open", 3, true, 1);
        queues.Add(null); // a missing entry is skipped

        var candidates = new List<TicketingLineStorage>();
        // Repeated because one call could hit the open queue by luck.
        for (int i = 0; i < 20; i++) Assert.Same(open, QueueChoice.Choose(World, queues, candidates));
        // The same list serves all 20 calls, so a single entry also shows that Choose empties it
        // before filling it.
        Assert.Single(candidates);

        // A booth handed its own queue still adds to it, in use or not.
        Assert.True(notInUse.Join(outside[0], outside));
    }
}
