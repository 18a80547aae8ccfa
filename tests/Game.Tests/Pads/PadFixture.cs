using System.Numerics;
using Content.Park;
using Engine;
using Engine.Hosting;
using Game.Tests.Core.Money;

namespace Game.Tests.Park.Pads;

/// <summary>
/// Pads on the money loop's ground: the hub, the wallet, the park manager and the player from the game's own
/// content, ride records built here and pads built by the park's pad content. The player starts at the
/// origin; pads stand at x = 10 and beyond until a test walks onto one.
/// </summary>
public abstract class PadTest : MoneyTest
{
    protected readonly List<UnlockRideTrigger_Handler> RidePads = new();
    protected readonly List<Rides_Handler> Records = new();

    /// <summary>Adds a ride with one six-point queue and its pad at (10 + 8 i, 0, 10).</summary>
    protected void AddRidePad(int price, string key = "", bool hidden = false)
    {
        int i = RidePads.Count + More.Count;
        More.Add(w => RidePads.Add(BuildRidePad(w, i, price, key.Length > 0 ? key : "Pad" + i, hidden)));
    }

    protected UnlockRideTrigger_Handler BuildRidePad(World w, int i, int price, string key, bool hidden)
    {
        var ride = w.CreateObject("Ride " + i);
        ride.Transform.Position = new Vector3(10 + 8 * i, 0, 20);
        var record = ride.AddComponent<Rides_Handler>();
        record.ride_ID = i;
        record.parkRidesTicketEntryPoints.Add(Queue(w, ride, "Q" + key, 6).Object);
        Records.Add(record);
        var spot = w.CreateObject("Pad " + i);
        spot.Transform.Position = new Vector3(10 + 8 * i, 0, 10);
        var objects = w.CreateObject("Ride objects", ride);
        objects.SetActive(false);
        var pad = global::Content.Park.Pads.RidePad(w, spot, key, price, record, objects);
        if (hidden) spot.SetActive(false);
        return pad;
    }

    public static TicketingLineStorage Queue(World w, SceneObject parent, string key, int points)
    {
        var o = w.CreateObject(key, parent);
        var q = o.AddComponent<TicketingLineStorage>();
        q.rideTicktingLineStoragePref = key;
        for (int p = 0; p < points; p++)
        {
            var point = w.CreateObject("Point " + p, o);
            point.Transform.LocalPosition = new Vector3(0, 0, -p);
            q.peoplesStandingPoints.Add(point);
        }
        return q;
    }

    protected ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh!;

    /// <summary>Stands the player on the pad (the enter fires in the next tick's physics).</summary>
    protected void StepOn(Component pad)
    {
        Rig.Transform.Position = pad.Transform.Position;
        Host.Step();
    }

    /// <summary>Runs until the pad's loop ends, then a second more for the opening and the last pops.</summary>
    protected void Settle(UnlockPad pad, double max = 10)
    {
        Assert.True(Host.RunUntil(() => !pad.IsFilling, max));
        Host.RunFor(1);
    }

    /// <summary>A restart: a fresh host on what the store had saved, the same fixture built again.</summary>
    protected HeadlessHost Restart(SceneBuilder build)
    {
        var host = new HeadlessHost(seed: 7, prefs: Store.Reopened());
        host.Load(build);
        host.Step();
        return host;
    }
}

/// <summary>A visitor that only records where it was sent (enough for the queues' discipline).</summary>
public sealed class TestWalker : Component, IQueueWalker
{
    public Vector3 Target;
    public int Moves;
    public bool isReached { get; set; }

    public void Move(Vector3 position, Quaternion rotation)
    {
        Target = position;
        Moves++;
    }
}
