/*
 * Checks how a population manager fills a town square with people and how those people walk, wait
 * and talk. Load builds the ground, waypoints and templates and keeps the manager in a field, so a
 * test calls it before anything else. The crowd-size tests let the manager create people over time
 * and then count them. The talk tests set the total to 0 and place people by hand from Person, so
 * that positions and talk chances are known exactly.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Tests.Crowd;

/// <summary>
/// A flat square of town (80 m) with a crowd manager: its waypoints, templates and counts set by each test.
/// A person is an agent with an animator of the three booleans and a trigger capsule on the crowd's layer.
/// </summary>
public class CrowdTests : GameTest
{
    public const int CrowdLayer = 10;

    /// <summary>
    /// Set inside the callback of Load and null until then; tests go on to change its waypoints
    /// after loading.
    /// </summary>
    private PopulationManager manager = null!;

    /// <summary>
    /// The more callback runs last, when waypoints and templates are already in place, so a test
    /// can add to the manager or override what was set here.
    /// </summary>
    private void Load(int total, int waypoints, int perWaypoint, float spacing = 2f, int templates = 1, Action<World, PopulationManager>? more = null, float talk = 0.2f)
    {
        Host.Load(world =>
        {
            world.CreateObject("Town ground").AddComponent<NavGround>().Size = new Vector3(80, 0, 80);
            manager = world.CreateObject("Crowd").AddComponent<PopulationManager>();
            manager.maxTotalNPCs = total;
            manager.maxNPCsAtWaypoint = perWaypoint;
            manager.minDistanceBetweenNPCs = spacing;
            for (int i = 0; i < waypoints; i++)
            {
                var w = world.CreateObject("Waypoint " + i);
                // Waypoints fill rows of five, 15 m apart along X, with 20 m between rows. Number
                // 0 is at (-30, -20) and number 7 at (0, 0): 7 % 5 = 2 gives X = -30 + 30, and 7 /
                // 5 = 1 gives Z = -20 + 20. The talk tests rely on the place of number 0.
                w.Transform.Position = new Vector3(-30 + (i % 5) * 15, 0, -20 + (i / 5) * 20);
                manager.waypoints.Add(w);
            }
            for (int i = 0; i < templates; i++) manager.npcPrefabs.Add(Person(world, "Person " + i, talk));
            more?.Invoke(world, manager);
        });
    }

    /// <summary>
    /// Builds a template, not a living person: it has to be instantiated, by the manager or by the
    /// test. A talk chance of 1 or 0 takes the dice out of a test, and route marks a person that
    /// follows its own list of points.
    /// </summary>
    public static SceneObject Person(World world, string name, float talk = 0.2f, bool route = false)
    {
        var t = world.CreateTemplate(name);
        t.Tag = GameTags.NPC;
        t.Layer = CrowdLayer;
        t.AddComponent<NavAgent>();
        t.AddComponent<Animator>().Controller = new AnimatorController(name, "Idle")
            .WithBool(NPCController.IsWalking).WithBool(NPCController.IsRunning).WithBool(NPCController.IsTalking);
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.3f;
        var npc = t.AddComponent<NPCController>();
        // The mask has one bit set, that of the layer given to the person above, so the two must
        // change together or people would no longer look for each other on the right layer.
        npc.npcLayer = 1 << CrowdLayer;
        npc.talkProbability = talk;
        npc.isSpecificWaypoint = route;
        return t;
    }

    /// <summary>
    /// Templates carry the same component, so they are filtered out to leave the people actually
    /// created.
    /// </summary>
    private List<NPCController> People => World.FindComponents<NPCController>().Where(n => !n.Object.IsTemplate).ToList();

    /// <summary>
    /// The last number is the smaller of the total and waypoints times people per waypoint: 20
    /// against 10 * 1 gives 10, and 6 against 10 * 3 gives 6. No waypoints, no templates, or a
    /// total of zero or less must give an empty crowd without an exception.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 1, 1, 10)]
    [InlineData(6, 10, 3, 1, 6)]
    [InlineData(20, 0, 5, 1, 0)]
    [InlineData(20, 10, 5, 0, 0)]
    [InlineData(0, 10, 5, 1, 0)]
    [InlineData(-3, 10, 5, 1, 0)]
    public void The_crowd_is_created_within_its_limits(int total, int waypoints, int perWaypoint, int templates, int most)
    {
        Load(total, waypoints, perWaypoint, templates: templates);
        // Allows two creation intervals per wanted person plus two seconds. Math.Max keeps the
        // time positive for totals of 0 and -3.
        Host.RunFor(Math.Max(1, total) * PopulationManager.CreateEvery * 2 + 2);
        int created = People.Count;
        Assert.True(created <= most, $"{created} created, at most {most}");
        // A placement can fail, so a non-empty crowd need not reach its limit; five people are
        // enough to show that it is being filled.
        if (most == 0) Assert.Equal(0, created);
        else Assert.True(created >= Math.Min(most, 5), $"only {created}");
        Assert.Equal(created, manager.Created);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Few_waypoints_are_reported_and_the_crowd_is_still_made_from_the_templates_in_turn()
    {
        Load(6, 5, 10, templates: 3);
        Host.RunFor(5);
        Assert.Contains(Host.Errors, e => e.Message == "Please assign at least 10 waypoints.");
        var names = People.Select(p => p.Name).ToList();
        Assert.Equal(6, names.Count);
        // Three templates for six people must be used 0, 1, 2, 0, 1, 2. Only the first two words
        // of a name are compared, so anything a copy's name carries after them is ignored.
        Assert.Equal(["Person 0", "Person 1", "Person 2", "Person 0", "Person 1", "Person 2"], names.Select(n => n.Split(' ').Take(2).Aggregate((a, b) => a + " " + b)));
    }

    [Fact]
    public void A_crowded_waypoint_gives_up_placing_and_the_crowd_is_finished()
    {
        // One waypoint, a placement radius of 1 m with points 1 m apart: only a handful fit.
        Load(50, 1, 100, spacing: 1f);
        Host.RunFor(60);
        Assert.InRange(manager.Created, 1, 12);
        // The bound loosens by two for each person made: with 5 created at least 90 attempts must
        // have failed, with 12 at least 76.
        Assert.True(manager.FailedAttempts >= 100 - 2 * manager.Created, $"{manager.FailedAttempts} failed");
        var points = People.Select(p => p.Object).ToList();
        Assert.All(points, p => Assert.True(MathF.Abs(p.Transform.Position.Y) < 0.01f, "placed off the ground"));
    }

    [Fact]
    public void A_fixed_route_person_visits_its_three_points_in_order_again_and_again()
    {
        var route = new List<SceneObject?>();
        // A total of 0 keeps the ordinary crowd away, so the walker is the only person and Single
        // below can find it.
        Load(0, 10, 1, more: (world, m) =>
        {
            m.SpecificWaypointNPCPrefab = [Person(world, "Walker", route: true)];
            for (int i = 0; i < 3; i++)
            {
                var p = world.CreateObject("Route point " + i);
                // The points form a right-angled corner with sides of 12 m: (0, 0), (12, 0) and
                // (0, 12). They lie far enough apart that the 0.6 m circles used below cannot
                // overlap.
                p.Transform.Position = new Vector3(i == 1 ? 12 : 0, 0, i == 2 ? 12 : 0);
                route.Add(p);
            }
            m.SpecificWaypoint = [new PersonWayPoints { PersonWaypoints = route }];
        });
        Host.RunFor(0.5);
        var walker = People.Single();
        var visits = new List<int>();
        // Stops after five visits or 2,400 steps, so a walker that gets stuck fails the comparison
        // instead of hanging the test.
        for (int t = 0; t < 60 * 40 && visits.Count < 5; t++)
        {
            Host.Step();
            // A point is noted only when it differs from the last one noted, so the many ticks
            // spent within 0.6 m of it count as a single visit.
            for (int i = 0; i < 3; i++)
                if (Vector3.Distance(walker.Transform.Position, route[i]!.Transform.Position) < 0.6f && (visits.Count == 0 || visits[^1] != i)) visits.Add(i);
        }
        Assert.Equal([1, 2, 0, 1, 2], visits);
    }

    [Fact]
    public void A_person_alone_at_its_waypoint_waits_and_talks_only_when_somebody_is_near()
    {
        Load(0, 10, 1, talk: 1f);
        var lone = World.Instantiate(Person(World, "Lone", 1f), new Vector3(-30, 0, -20), Quaternion.Identity);
        manager.waypoints.RemoveRange(1, manager.waypoints.Count - 1); // every walk leads to waypoint 0
        Host.RunFor(3);
        var person = lone.GetComponent<NPCController>()!;
        Assert.False(person.Talking);
        Assert.Equal(0, person.Talks);

        // The friend appears 4 m away with a talk chance of 0, so the talk that follows must come
        // from the lone person.
        var other = World.Instantiate(Person(World, "Friend", 0f), new Vector3(-26, 0, -20), Quaternion.Identity);
        Host.Step(2);
        Assert.True(person.Talking);
        Assert.Same(other, person.TalkTarget);
        var animator = lone.GetComponent<Animator>()!;
        Assert.True(animator.GetBool(NPCController.IsTalking));
        Assert.False(animator.GetBool(NPCController.IsWalking));
        Assert.True(lone.GetComponent<NavAgent>()!.IsStopped);
    }

    [Fact]
    public void A_talker_faces_the_nearest_person_and_turns_back_when_the_talk_ends()
    {
        Load(0, 10, 1, talk: 1f);
        manager.waypoints.RemoveRange(1, manager.waypoints.Count - 1);
        // Far stands 9 m from the talker's place and Near 3 m. Far is created first, so taking the
        // first person found instead of the nearest would fail.
        var far = World.Instantiate(Person(World, "Far", 0f), new Vector3(-30, 0, -11), Quaternion.Identity);
        var near = World.Instantiate(Person(World, "Near", 0f), new Vector3(-27, 0, -20), Quaternion.Identity);
        Host.Step();
        // After one step to get started, both are switched off so that their scripts do not walk
        // them away and change which one is nearest.
        far.GetComponent<NPCController>()!.Enabled = false;
        near.GetComponent<NPCController>()!.Enabled = false;
        var talker = World.Instantiate(Person(World, "Talker", 1f), new Vector3(-30, 0, -20), Quaternion.Identity);
        talker.Transform.Rotation = MathUtil.Yaw(180);
        var person = talker.GetComponent<NPCController>()!;
        Assert.True(Host.RunUntil(() => person.Talking, 2));
        // Read before the next step, as the direction that the talker must return to, within one
        // degree, when the talk ends.
        var facing = talker.Transform.Rotation;
        Assert.Same(near, person.TalkTarget);
        Host.Step();
        var forward = Vector3.Transform(Vector3.UnitZ, talker.Transform.Rotation);
        // Near lies along +X from the talker, which began turned by 180 degrees, so an X part
        // above 0.95 (within about 18 degrees) can only come from turning to face it.
        Assert.True(forward.X > 0.95f, $"facing {forward}, not the nearest person");

        person.talkProbability = 0f; // at the end of this talk it moves on rather than talking again
        Assert.True(Host.RunUntil(() => !person.Talking, 6));
        Assert.Equal(1, person.Talks);
        Assert.True(MathUtil.Angle(facing, talker.Transform.Rotation) < 1f, "did not turn back");
    }
    [Fact]
    public void A_copy_of_a_live_talking_person_reads_its_own_place_and_walks_from_there()
    {
        Load(0, 10, 1, talk: 1f);
        manager.waypoints.RemoveRange(1, manager.waypoints.Count - 1); // every walk leads to waypoint 0
        var lone = World.Instantiate(Person(World, "Lone", 1f), new Vector3(-30, 0, -20), Quaternion.Identity);
        World.Instantiate(Person(World, "Friend", 0f), new Vector3(-26, 0, -20), Quaternion.Identity);
        Host.Step(3);
        var person = lone.GetComponent<NPCController>()!;
        Assert.True(person.Talking);

        // Far from the waypoint and from anybody: the copy must walk, not talk where the original stands.
        var copy = World.Instantiate(lone, new Vector3(30, 0, 20), Quaternion.Identity).GetComponent<NPCController>()!;
        // Taken from the copy itself, so the later check shows that no new talk began, whatever
        // count the copy started with.
        int talks = copy.Talks;
        var start = copy.Transform.Position;
        Host.RunFor(1);
        Assert.False(copy.Talking);
        Assert.Equal(talks, copy.Talks);
        var waypoint = manager.waypoints[0]!.Transform.Position;
        // The copy starts about 72 m from the only waypoint and must be more than 1 m closer after
        // a second; state left over from the talking original would keep it standing.
        Assert.True(Vector3.Distance(copy.Transform.Position, waypoint) < Vector3.Distance(start, waypoint) - 1f);
        Assert.Equal(new Vector3(-30, 0, -20), lone.Transform.Position);
    }
}
