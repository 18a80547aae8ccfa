/*
 * Checks visitors against the park scene that ships, rather than a small fixture. One test builds
 * it behind a probe component and compares what the park manager already held at the first create
 * call with what a search of the world finds. The other stores a finished tutorial and 12
 * visitors, loads the scene through the game's own registration, and follows those visitors from
 * waiting area to ride queue and on to their next stop. Stored values must be in place before the
 * load, and ride 0 is unlocked by hand after the first step.
 */
using System.Numerics;
using Content;
using Engine;

namespace Game.Tests.Park;

/// <summary>The visitors on the real park scene.</summary>
public class ParkSceneVisitorTests : GameTest
{
    /// <summary>
    /// The park is built under scene number 50 with a probe object ahead of it, so references
    /// filled in only by a later create call would show up as null or missing.
    /// </summary>
    [Fact]
    public void The_park_manager_gets_its_visitor_references_from_the_build_itself()
    {
        CreateProbe? probe = null;
        World.RegisterScene(50, "park, read at the first create call", w =>
        {
            // Created before the park so that it comes first in scene order; moved below the
            // build, it would read the manager after other create calls had run and prove nothing.
            probe = w.CreateObject("Probe").AddComponent<CreateProbe>();
            global::Content.Park.ParkScene.Build(w);
        });
        Host.LoadScene(50);
        // Selecting the messages makes a failed load print the error texts instead of bare
        // entries.
        Assert.Empty(Host.Errors.Select(e => e.Message));
        var park = probe!.Park!;
        // What the park manager held at the scene's very first create call, the build itself gave it.
        Assert.Equal(10 + global::Content.Park.ParkLayout.Stalls.Length, probe.Records.Count);
        // List equality compares element by element, so the manager's rides must match the found
        // records in order as well as in number.
        Assert.Equal(probe.Records, probe.Rides);
        Assert.Equal(4, probe.GateQueues.Count);
        Assert.All(probe.GateQueues, q => Assert.NotNull(q!.GetComponent<TicketingLineStorage>()));
        Assert.Equal(3, probe.Areas.Count);
        Assert.Same(GameplayScript_Handler.gsh, probe.Hub);
        Assert.Equal("Exit point", probe.Exit!.Name);
        Assert.Contains(probe.Exit.Children, c => c.Tag == VisitorTags.ExitPoint);
        Assert.NotNull(park.spawnPeoplesParentOutSideThePark);
        Assert.NotNull(park.numberOfPeoplesInSideThePark_Txt);
        Assert.NotNull(park.parkPeopleNotificationBar);
        Assert.NotNull(park.parkPeopleNotificationBar_Txt);
        Assert.NotNull(park.ParkOpenRides);
        // One tick on top of the load lets errors from the first update surface too.
        Host.Step();
        Assert.Empty(Host.Errors);
    }

    /// <summary>First in scene order: its create call is the scene's first.</summary>
    private sealed class CreateProbe : Component
    {
        public ParkManagerScript_Handler? Park;
        public GameplayScript_Handler? Hub;
        public SceneObject? Exit;
        public List<SceneObject?> Rides = [], GateQueues = [], Areas = [], Records = [];

        /// <summary>
        /// Copies the manager's lists instead of keeping references to them, so changes made by
        /// later create calls cannot alter what the test compares. With no manager the lists stay
        /// empty and the record count fails.
        /// </summary>
        protected override void OnCreate()
        {
            Park = World.FindComponent<ParkManagerScript_Handler>(includeInactive: true);
            if (Park is null) return;
            Hub = Park.gameplayScript_Handler;
            Exit = Park.ParkExitPoint;
            Rides = [.. Park.parkRides];
            GateQueues = [.. Park.parkOutSidePeopleTicketEntryPoints];
            Areas = [.. Park.peoplesWaitingAreaInsideThePark];
            // Inactive objects are included; a ride switched off at load would otherwise be
            // missing from the expected list.
            Records = World.FindComponents<Rides_Handler>(includeInactive: true).Select(r => (SceneObject?)r.Object).ToList();
        }
    }

    [Fact]
    public void Restored_visitors_stand_in_waiting_area_0_walk_into_the_open_ride_queue_and_think_while_waiting()
    {
        // Both values are stored before the scene loads, because the 12 visitors are expected to
        // stand inside half a second after the ride is unlocked.
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 12);
        GameScenes.Register(World);
        Host.LoadScene(GameScenes.ParkIndex);
        Host.Step();
        var park = ParkManagerScript_Handler.pmsh!;
        // Looked up by ride_ID, not by position in the list, so the order of parkRides does not
        // matter here.
        var first = park.parkRides.Select(r => r!.GetComponent<Rides_Handler>()!).First(r => r.ride_ID == 0);
        first.isUnlocked = true; // as its unlock pad restores it at start

        Host.RunFor(0.5);
        Assert.Equal(12, park.peoplesWaitInsideTheParkWaitingArea.Count);
        var area0 = park.peoplesWaitingAreaInsideThePark[0]!.Transform.Position;
        foreach (var v in park.peoplesWaitInsideTheParkWaitingArea)
        {
            Assert.True(v.GetComponent<Engine.Navigation.NavAgent>()!.IsOnNavMesh, v.Name);
            // Only the ground distance counts; height is left out by building the vectors from X
            // and Z.
            Assert.InRange(Vector2.Distance(new(v.Transform.Position.X, v.Transform.Position.Z), new(area0.X, area0.Z)), 0, 6f);
        }
        Assert.Equal("12", park.numberOfPeoplesInSideThePark_Txt!.Text);

        Host.RunFor(10);
        var queue = first.Queue(0)!; // opened after the tutorial; the second queue stays closed
        Assert.Equal(queue.Capacity, queue.Count);
        // The 12 visitors are split between the two places: with a queue of 4, for example, 8
        // would still stand in the waiting area.
        Assert.Equal(12 - queue.Capacity, park.peoplesWaitInsideTheParkWaitingArea.Count);
        Assert.True(queue.IsHeadReady, "the head of the queue has walked up to its point");
        var head = queue.Head!.GetComponent<AIPerson_Park>()!;
        Assert.True(Vector3.Distance(head.Transform.Position, queue.peoplesStandingPoints[0]!.Transform.Position) < 0.5f);
        VisitorInvariant.Check(park, outsideCountTracksLists: false);

        // Sent on to its next stop (the same ride again), the head waits in its area and shows the ride's picture.
        queue.RemoveHead();
        // RemoveHead frees the first place and MoveUp follows it, so the queue is in order again
        // before the former head is sent elsewhere.
        queue.MoveUp();
        head.destinationRides.Add(first.Object);
        head.GoToNextDestinationRidePoint();
        Assert.True(Host.RunUntil(() => head.isShowThoughtBubbles, 20));
        Assert.True(head.peopleThoughtBubble!.ActiveSelf);
        VisitorInvariant.Check(park, outsideCountTracksLists: false);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(0, World.ExceptionCount);
    }
}
