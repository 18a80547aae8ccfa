/*
 * Builds the small park that visitor tests run in. A test sets the option fields, hands Build to
 * the host as the scene, and then reads the created objects back from the other fields. Build
 * makes the ground and templates first, then the hub, the manager, areas, queues and exit, since
 * later steps refer to earlier ones. Spawn copies a template that Build made, so it works only
 * after the scene has been built. Build adds to the lists without emptying them, so each build
 * needs a fixture of its own.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Tests.Park;

/// <summary>
/// A small park: flat walking ground 80 m square, the hub with one visitor look, the park manager, three
/// waiting areas (0 a sphere west, 1 a box east, 2 a box south), rides whose queues run north from their
/// heads, gate queues south of the origin, and an exit point far south-west.
/// </summary>
public sealed class VisitorFixture
{
    /// <summary>
    /// QueuePoints has one number per queue, giving its places: new(3, true, 4) is an open ride
    /// with id 3 and one queue of four, while 4, 2 at the end would give two queues.
    /// </summary>
    public sealed record RideSpec(int Id, bool Open, params int[] QueuePoints);

    public RideSpec[] Rides = [];
    /// <summary>
    /// One entry per gate queue, giving its number of places; left empty, the park has no gate
    /// queues.
    /// </summary>
    public int[] GateQueuePoints = [];
    /// <summary>
    /// When false, Hub stays null and the park manager is built without a hub reference.
    /// </summary>
    public bool WithHub = true;
    /// <summary>
    /// When false, the three areas are bare positions with no trigger volume.
    /// </summary>
    public bool WithAreaVolumes = true;
    public int StoredInside = -1;
    /// <summary>
    /// Called at the end of Build, so it can change or add to a complete park before the scene
    /// starts.
    /// </summary>
    public Action<World>? Extra;

    public GameplayScript_Handler? Hub;
    public ParkManagerScript_Handler Park = null!;
    public SceneObject Template = null!;
    public SceneObject VipTemplate = null!;
    public List<Rides_Handler> RideRecords = new();
    public List<TicketingLineStorage> GateQueues = new();
    public SceneObject[] Areas = new SceneObject[3];
    public SceneObject Exit = null!;

    public static readonly Vector3 Area0 = new(-20, 0, 0), Area1 = new(20, 0, 0), Area2 = new(0, 0, -20);

    public void Build(World world)
    {
        world.CreateObject("Ground").AddComponent<NavGround>().Size = new Vector3(80, 0, 80);
        var controller = VisitorTemplates.Controllers()[0];
        Template = VisitorTemplates.Create(world, VisitorTemplates.Looks[0], vip: false, controller);
        VipTemplate = VisitorTemplates.Create(world, VisitorTemplates.VipLooks[0], vip: true, controller);
        if (WithHub)
        {
            // The hub fixture's own park manager is turned off because Build creates one below; a
            // second would compete with it.
            var fixture = new HubFixture { WithParkManager = false };
            fixture.Build(world);
            Hub = fixture.Hub;
            Hub.aIPeoplesPrefab.Add(Template);
            Hub.vipAIPeoplesPrefab.Add(VipTemplate);
            Hub.AiControllers = VisitorTemplates.Controllers();
            // Pictures "ride 0" to "ride 21", named after their index so that a test can tell
            // which one was chosen.
            Hub.AiThoughtBubblesSprites = Enumerable.Range(0, 22).Select(i => (string?)("ride " + i)).ToList();
        }
        Park = world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
        Park.gameplayScript_Handler = Hub;

        Areas[0] = world.CreateObject("Area 0");
        Areas[0].Transform.Position = Area0;
        Areas[1] = world.CreateObject("Area 1");
        Areas[1].Transform.Position = Area1;
        Areas[2] = world.CreateObject("Area 2");
        Areas[2].Transform.Position = Area2;
        if (WithAreaVolumes)
        {
            var sphere = Areas[0].AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 3;
            sphere.Center = new Vector3(0, 3, 0); // resting on the ground
            foreach (var a in Areas[1..])
            {
                var box = a.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(6, 2, 6);
                // Half the height, so the box reaches from the ground to 2 m up.
                box.Center = new Vector3(0, 1, 0);
            }
        }
        // The order gives the areas their numbers: index 0 is the sphere, 1 and 2 the boxes.
        Park.peoplesWaitingAreaInsideThePark.AddRange(Areas);

        for (int r = 0; r < Rides.Length; r++)
        {
            var spec = Rides[r];
            var ride = world.CreateObject("Ride " + spec.Id);
            ride.Transform.Position = new Vector3(-30 + r * 12, 0, 15);
            var record = ride.AddComponent<Rides_Handler>();
            record.ride_ID = spec.Id;
            // Applies to the ride alone; its queues are created unlocked even when the ride is
            // closed.
            record.isUnlocked = spec.Open;
            for (int q = 0; q < spec.QueuePoints.Length; q++)
            {
                // Rides stand 12 m apart and the queues of a ride 3 m apart. For the second ride
                // (r = 1) the first queue has its head at x -18 and the second at x -15.
                var queue = Queue(world, ride, $"Queue {spec.Id}.{q}", new Vector3(-30 + r * 12 + q * 3, 0, 15), spec.QueuePoints[q]);
                record.parkRidesTicketEntryPoints.Add(queue.Object);
            }
            RideRecords.Add(record);
            Park.parkRides.Add(ride);
        }
        for (int g = 0; g < GateQueuePoints.Length; g++)
        {
            // Heads stand at x -6, -2, 2 and so on. Each line runs north from z -30, towards the
            // middle of the park.
            var queue = Queue(world, null, "Gate " + g, new Vector3(-6 + g * 4, 0, -30), GateQueuePoints[g]);
            GateQueues.Add(queue);
            Park.parkOutSidePeopleTicketEntryPoints.Add(queue.Object);
        }

        Exit = world.CreateObject("Exit point");
        Exit.Transform.Position = new Vector3(-35, 0, -35);
        // The volume is a child of the exit point and carries the tag itself, so the position
        // visitors are sent to and the trigger that takes them out move together.
        var volume = world.CreateObject("Exit volume", Exit);
        volume.Tag = VisitorTags.ExitPoint;
        volume.Transform.LocalPosition = new Vector3(0, 1, 0);
        var exitBox = volume.AddComponent<BoxCollider>();
        exitBox.IsTrigger = true;
        exitBox.Size = new Vector3(2, 2, 2);
        Park.ParkExitPoint = Exit;
        Park.spawnPeoplesParentOutSideThePark = world.CreateObject("Spawned visitors");
        Park.numberOfPeoplesInSideThePark_Txt = world.CreateObject("Count").AddComponent<Engine.UI.UIText>();
        Extra?.Invoke(world);
    }

    /// <summary>An in-use queue whose points run north from <paramref name="head"/>, 1 m apart.</summary>
    public static TicketingLineStorage Queue(World world, SceneObject? parent, string name, Vector3 head, int points)
    {
        var o = world.CreateObject(name, parent);
        var queue = o.AddComponent<TicketingLineStorage>();
        queue.isUnlocked = true;
        for (int i = 0; i < points; i++)
        {
            var p = world.CreateObject("Point " + i, o);
            // Set as a world position, so the points stand where head says, wherever the queue's
            // own object or its parent is. Point 0 is the head; four points from z 15 end at z 18.
            p.Transform.Position = head + new Vector3(0, 0, i);
            queue.peoplesStandingPoints.Add(p);
        }
        return queue;
    }

    /// <summary>A new visitor at <paramref name="at"/> (after the scene is running).</summary>
    public AIPerson_Park Spawn(World world, Vector3 at, bool vip = false)
    {
        var o = world.Instantiate(vip ? VipTemplate : Template, at, Quaternion.Identity);
        // The object is already created at this point; the warp puts the agent there as well. A
        // point off the ground is allowed and gives a visitor that is not on the nav mesh.
        o.GetComponent<NavAgent>()!.Warp(at);
        return o.GetComponent<AIPerson_Park>()!;
    }
}
