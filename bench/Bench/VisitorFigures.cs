/*
 * Times a synthetic park built in code rather than loaded from the game's own scene. Build lays
 * out ground, three waiting areas and six rides with two queues each, then hands the visitor
 * template and ride list to Spawner. Spawner gives each inside visitor a list of three rides and
 * starts it walking; from then on each StandInBooth takes the head of its own queue, rotates that
 * visitor's list and sends it off again, so the load sustains itself. Run lets this settle before
 * it measures.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// The park's tick with 150 visitors inside walking between the waiting areas and the ride queues, and 100
/// waiting outside: a stand-in booth at each queue serves its head every 2 s and sends it on to its next stop.
/// </summary>
public sealed class VisitorFigures : IFigures
{
    public string Name => "Visitors";

    /// <summary>Serves the head of its queue every 2 s, as a booth would, and sends it on through the waiting areas.</summary>
    private sealed class StandInBooth : Component
    {
        /// <summary>
        /// Assigned by Build straight after the component is added; Serve relies on it being set
        /// before the first frame.
        /// </summary>
        public TicketingLineStorage Queue = null!;

        protected override void OnFirstFrame() => StartRoutine(Serve());

        private IEnumerator<WaitFor> Serve()
        {
            while (true)
            {
                // The wait has to come before the check: the continue below returns here, and
                // without a yield on that path an unready head would loop forever inside one tick.
                yield return WaitFor.Seconds(2);
                if (!Queue.IsHeadReady) continue;
                var head = Queue.RemoveHead()!;
                Queue.MoveUp();
                var person = head.GetComponent<AIPerson_Park>()!;
                // Rotates the list, so [A, B, C] becomes [B, C, A] and never runs out. It must
                // hold at least one ride, or the index throws.
                var next = person.destinationRides[0];
                person.destinationRides.RemoveAt(0);
                person.destinationRides.Add(next);
                person.GoToNextDestinationRidePoint();
            }
        }
    }

    /// <summary>
    /// The visitors do not exist yet when this returns; Spawner creates them in the first frame, so
    /// step the world before reading any counts.
    /// </summary>
    public static World Build(int inside, int outside)
    {
        var world = new World(3);
        world.RegisterScene(0, "bench", w =>
        {
            w.CreateObject("Ground").AddComponent<NavGround>().Size = new Vector3(120, 0, 120);
            PhysicsWorld.Of(w).SetLayerCollision(VisitorTemplates.VisitorLayer, VisitorTemplates.VisitorLayer, false);
            var template = VisitorTemplates.Create(w, VisitorTemplates.Looks[0], false, VisitorTemplates.Controllers()[0]);
            var park = w.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
            var centres = new[] { new Vector3(-30, 0, 0), new Vector3(30, 0, 0), new Vector3(0, 0, -30) };
            foreach (var c in centres)
            {
                var area = w.CreateObject("Area");
                area.Transform.Position = c;
                var box = area.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(12, 2, 12);
                // Raises the 2-high box by half its height so that it spans 0 to 2 above the
                // area's origin.
                box.Center = new Vector3(0, 1, 0);
                park.peoplesWaitingAreaInsideThePark.Add(area);
            }
            var rides = new List<SceneObject>();
            int[] ids = [0, 3, 6, 8, 12, 15];
            for (int r = 0; r < ids.Length; r++)
            {
                var ride = w.CreateObject("Ride " + ids[r]);
                var record = ride.AddComponent<Rides_Handler>();
                record.ride_ID = ids[r];
                record.isUnlocked = true;
                for (int q = 0; q < 2; q++)
                {
                    var qo = w.CreateObject("Queue", ride);
                    var queue = qo.AddComponent<TicketingLineStorage>();
                    queue.isUnlocked = true;
                    // Queue heads run along x from -40 (first ride, first queue) to 44 (last ride,
                    // second queue), and each line extends back from z 30 to 35. That makes 12
                    // queues of 6 points, 72 places in all, so 150 visitors can't all queue at
                    // once.
                    var head = new Vector3(-40 + r * 16 + q * 4, 0, 30);
                    for (int i = 0; i < 6; i++)
                    {
                        var p = w.CreateObject("Point", qo);
                        p.Transform.Position = head + new Vector3(0, 0, i);
                        queue.peoplesStandingPoints.Add(p);
                    }
                    record.parkRidesTicketEntryPoints.Add(qo);
                    qo.AddComponent<StandInBooth>().Queue = queue;
                }
                park.parkRides.Add(ride);
                rides.Add(ride);
            }
            w.CreateObject("Visitors").AddComponent<Spawner>().Setup(template, rides, inside, outside);
        });
        world.LoadScene(0);
        return world;
    }

    /// <summary>Creates the visitors in the first frame and sends the inside ones on their way.</summary>
    private sealed class Spawner : Component
    {
        private SceneObject template = null!;
        private List<SceneObject> rides = null!;
        private int inside, outside;

        public void Setup(SceneObject t, List<SceneObject> r, int i, int o) { template = t; rides = r; inside = i; outside = o; }

        protected override void OnFirstFrame()
        {
            var park = ParkManagerScript_Handler.pmsh!;
            for (int i = 0; i < inside; i++)
            {
                var at = new Vector3(-50 + (i % 25) * 4, 0, -50 + (i / 25) * 3);
                var v = Instantiate(template, at, Quaternion.Identity);
                var person = v.GetComponent<AIPerson_Park>()!;
                // Staggers the starts: with six rides, visitor 4 gets rides 4, 5 and 0, and 150
                // visitors split into 25 per first ride.
                for (int k = 0; k < 3; k++) person.destinationRides.Add(rides[(i + k) % rides.Count]);
                park.AiPeopleInpark.Add(v.GetComponent<NavAgent>()!);
                person.GoToNextDestinationRidePoint();
            }
            for (int i = 0; i < outside; i++)
            {
                // These are only listed as outside and get no rides or first destination here.
                var v = Instantiate(template, new Vector3(-50 + (i % 25) * 4, 0, 50 + (i / 25) * 2), Quaternion.Identity);
                park.peoplesOutSideThePark.Add(v);
            }
        }
    }

    public void Run(FigureReport report)
    {
        var world = Build(150, 100);
        for (int i = 0; i < 60 * 20; i++) world.Step(); // everyone under way: walking, waiting, queueing
        var park = ParkManagerScript_Handler.pmsh!;
        report.Note($"after 20 s: {park.peoplesWaitForRideInsideTheParkWaitingArea.Count} between rides, " +
            $"{NavigationWorld.Of(world).Agents.Count} agents, {park.peoplesOutSideThePark.Count} outside");
        // The 600 warm-up ticks come on top of the 1200 already stepped above.
        report.Measure("park tick, 150 inside + 100 outside", world.Step, warmup: 600, count: 3600);
    }
}
