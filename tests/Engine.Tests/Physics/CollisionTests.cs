/*
 * Checks what the physics reports and where bodies end up when solid colliders meet, and that
 * nothing is reported or blocked when a missing body, a layer setting or a trigger rules it out.
 * Each test builds its own World, places objects through PhysicsFixture, advances a fixed number
 * of ticks, then reads transforms, velocities and ContactLog components. A ContactLog holds text
 * lines in Calls and hit details in Collisions, and must be attached before the steps it should
 * record. The expected numbers rest on 60 ticks per second and gravity near 9.8, so changing
 * either shifts them.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>How the struck box is set up: bare, on a kinematic body, or on a static body.</summary>
    public enum Struck { BareCollider, KinematicBody, StaticBody }

    /// <summary>
    /// The bus is kinematic in all three cases and only the wall varies, so the same single hit
    /// must come out whether the wall has no body, a kinematic one or a static one.
    /// </summary>
    [Theory]
    [InlineData(Struck.BareCollider)]
    [InlineData(Struck.KinematicBody)]
    [InlineData(Struck.StaticBody)]
    public void A_kinematic_body_driven_into_a_box_reports_the_point_on_the_box_and_its_speed(Struck struck)
    {
        var w = new World();
        // The wall's face is the plane x = 4.05; the bus's front face starts at x = 0.5 and moves 0.1 m per tick.
        var wall = PhysicsFixture.Box(w, "Wall", new Vector3(5.05f, 0f, 0f), new Vector3(2f, 3f, 3f), tag: "Props");
        var wallLog = wall.AddComponent<ContactLog>();
        if (struck != Struck.BareCollider)
            wall.AddComponent<Rigidbody>().Type = struck == Struck.KinematicBody ? BodyType.Kinematic : BodyType.Static;

        var bus = PhysicsFixture.Box(w, "Bus", Vector3.Zero, Vector3.One, tag: "Vehicle");
        bus.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        var busLog = bus.AddComponent<ContactLog>();
        bus.AddComponent<Stepper>().PerTick = new Vector3(0.1f, 0f, 0f);

        // Sixty ticks bring the bus's front to 0.5 + 60 × 0.1 = 6.5, still inside the wall (4.05
        // to 7.05), so the single expected line also shows that a lasting overlap is not reported
        // again.
        w.Step(60);

        // Nothing here assigns a velocity; it has to come from the movement, 0.1 m per tick × 60
        // ticks per second.
        var expectedVelocity = new Vector3(6f, 0f, 0f);
        Assert.Equal(["hit Props @36"], busLog.Calls); // the front passes the face in tick 36 (at 4.1)
        var hit = busLog.Collisions[0];
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(4.05f, hit.ContactPoint.X, 0.02f);
        Assert.InRange(hit.ContactPoint.Y, -0.51f, 0.51f);
        Assert.InRange(hit.ContactPoint.Z, -0.51f, 0.51f);
        AssertNear(expectedVelocity, hit.RelativeVelocity, 1e-3f);

        // Both sides share one contact point, but each sees its own velocity minus the other's: +6
        // for the bus, -6 for the wall.
        Assert.Equal(["hit Vehicle @36"], wallLog.Calls);
        Assert.Equal(hit.ContactPoint, wallLog.Collisions[0].ContactPoint);
        AssertNear(-expectedVelocity, wallLog.Collisions[0].RelativeVelocity, 1e-3f);
        Assert.Equal(struck == Struck.BareCollider ? null : wall.GetComponent<Rigidbody>(), busLog.Collisions[0].Rigidbody);
    }

    /// <summary>
    /// Neither box has a body or is a trigger, so their overlap must stay silent. The first step
    /// takes them in while apart; after the move A spans 2.3 to 3.3 and B 2.5 to 3.5 along x.
    /// </summary>
    [Fact]
    public void Static_shapes_moved_by_code_into_each_other_report_nothing()
    {
        var w = new World();
        var a = PhysicsFixture.Box(w, "A", Vector3.Zero, Vector3.One);
        a.AddComponent<ContactLog>();
        PhysicsFixture.Box(w, "B", new Vector3(3f, 0f, 0f), Vector3.One);
        w.Step();
        a.Transform.Position = new Vector3(2.8f, 0f, 0f);
        w.Step(3);
        Assert.Empty(a.Log().Calls);
    }

    [Fact]
    public void A_dynamic_box_falls_onto_the_ground_reports_one_hit_and_comes_to_rest()
    {
        var w = new World();
        var ground = PhysicsFixture.Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), tag: "Ground");
        var crate = PhysicsFixture.Box(w, "Crate", new Vector3(0f, 3.5f, 0f), Vector3.One, tag: "Crate");
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 5f;
        var log = crate.AddComponent<ContactLog>();
        var groundLog = ground.AddComponent<ContactLog>();

        // Half a second of free fall takes the crate from 3.5 to about 2.3, at nearly 5 m/s and
        // still clear of the ground.
        w.Step(30);
        Assert.True(crate.Transform.Position.Y < 3f, "gravity pulls the crate down");
        Assert.True(body.Velocity.Y < -2f);

        w.Step(150);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.Single(log.Calls);
        Assert.StartsWith("hit Ground", log.Calls[0]);
        var hit = log.Collisions[0];
        Assert.Equal(0f, hit.ContactPoint.Y, 0.05f);
        // Falling 3 m: about 7.7 m/s downwards at impact.
        Assert.InRange(hit.RelativeVelocity.Y, -8.2f, -7.0f);
        Assert.Single(groundLog.Calls);
        Assert.InRange(groundLog.Collisions[0].RelativeVelocity.Y, 7.0f, 8.2f);
    }

    [Fact]
    public void With_their_layers_switched_apart_a_crate_falls_through_the_ground()
    {
        var w = new World();
        PhysicsWorld.Of(w).SetLayerCollision(3, 4, false);
        var ground = PhysicsFixture.Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        ground.Layer = 3;
        var crate = PhysicsFixture.Box(w, "Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        crate.Layer = 4;
        crate.AddComponent<Rigidbody>();
        var log = crate.AddComponent<ContactLog>();
        // One second of free fall ends near y = -3.9, while a crate held by the ground would rest
        // at 0.5.
        w.Step(60);
        Assert.True(crate.Transform.Position.Y < -2f, $"crate at {crate.Transform.Position}");
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void Bodies_without_gravity_keep_still_and_impulses_act_at_once_on_dynamic_bodies_only()
    {
        var w = new World();
        var animal = PhysicsFixture.Sphere(w, "Animal", new Vector3(0f, 5f, 0f), 0.5f, trigger: true);
        var body = animal.AddComponent<Rigidbody>();
        body.UseGravity = false;
        w.Step(30);
        Assert.Equal(new Vector3(0f, 5f, 0f), animal.Transform.Position);

        // Moved by code (a path follower), the dynamic body goes along and keeps no velocity from it.
        animal.Transform.Position = new Vector3(2f, 5f, 0f);
        // Any velocity gained from the 2 m jump would carry the body past x = 2 in this step.
        w.Step();
        Assert.Equal(new Vector3(2f, 5f, 0f), animal.Transform.Position);

        body.UseGravity = true;
        body.Mass = 3f;
        // Impulse over mass gives (0, 6, -3) / 3 = (0, 2, -1). It is read before any step, so
        // AddImpulse has to change Velocity itself.
        body.AddImpulse(new Vector3(0f, 6f, -3f));
        AssertNear(new Vector3(0f, 2f, -1f), body.Velocity, 1e-4f);
        // In 0.1 s the body rises 0.2 m less about 0.06 m lost to gravity, and z reaches about
        // -0.1.
        w.Step(6);
        Assert.True(animal.Transform.Position.Y > 5.1f, "thrown up");
        Assert.True(animal.Transform.Position.Z < -0.05f, "and back");
        w.Step(60);
        Assert.True(animal.Transform.Position.Y < 5f, "then falls, through nothing: a trigger blocks nothing");

        var walker = PhysicsFixture.Walker(w, Vector3.Zero);
        var kinematic = walker.GetComponent<Rigidbody>()!;
        // On a kinematic body neither the impulse nor the assigned velocity may move it, and the
        // assigned value must be gone after the steps.
        kinematic.AddImpulse(new Vector3(0f, 100f, 0f));
        kinematic.Velocity = new Vector3(5f, 0f, 0f);
        w.Step(10);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    [Fact]
    public void A_kinematic_platform_carries_a_crate_it_lifts()
    {
        var w = new World();
        var platform = PhysicsFixture.Box(w, "Platform", Vector3.Zero, new Vector3(4f, 0.5f, 4f));
        platform.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        platform.AddComponent<Stepper>().PerTick = new Vector3(0f, 0.02f, 0f); // 1.2 m/s upwards
        var crate = PhysicsFixture.Box(w, "Crate", new Vector3(0f, 0.75f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>();

        w.Step(120);
        // The top face is taken from where the platform really is, about 2.4 m up, plus half its
        // 0.5 m thickness; the crate's centre belongs another 0.5 m higher.
        float top = platform.Transform.Position.Y + 0.25f;
        Assert.Equal(top + 0.5f, crate.Transform.Position.Y, 0.06f);
    }

    [Fact]
    public void A_crate_falls_onto_a_child_collider_of_a_turned_and_scaled_parent()
    {
        var w = new World();
        var stand = w.CreateObject("Stand");
        stand.Transform.Position = new Vector3(0f, 1f, 0f);
        stand.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        stand.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        // The body is on the parent and the only collider on its child, so the shape has to
        // combine the parent's turn and scale with its own size.
        stand.AddComponent<Rigidbody>().Type = BodyType.Static;
        var top = w.CreateObject("Top", stand);
        top.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        top.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f); // world: 4 × 0.2 × 4, top face at y = 1.6

        var crate = PhysicsFixture.Box(w, "Crate", new Vector3(0.5f, 4f, 0.5f), new Vector3(0.5f));
        crate.AddComponent<Rigidbody>();
        w.Step(180);
        // Top face at 1.6 plus half of the 0.5 m crate.
        Assert.Equal(1.85f, crate.Transform.Position.Y, 0.04f);
    }

    [Fact]
    public void The_same_pile_of_crates_lands_the_same_way_every_time()
    {
        // Builds a fresh world on each call, so two runs share no state and must match exactly,
        // without a tolerance.
        static List<Vector3> Run()
        {
            var w = new World();
            PhysicsFixture.Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var crates = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // Three columns only 0.7 m apart for crates 1 m wide, each crate 1.1 m above the
                // last and turned differently, so they strike off-centre and tumble.
                var crate = PhysicsFixture.Box(w, $"Crate{i}", new Vector3(i % 3 * 0.7f, 1f + i * 1.1f, i % 2 * 0.4f), Vector3.One);
                crate.Transform.EulerAngles = new Vector3(0f, i * 17f, i * 5f);
                crate.AddComponent<Rigidbody>();
                crates.Add(crate);
            }
            w.Step(240);
            return crates.ConvertAll(c => c.Transform.Position);
        }

        // Starting positions span x 0 to 1.4 and z 0 to 0.4, so a crate beyond these limits was
        // pushed; without that, equal runs would prove little.
        var first = Run();
        // They knocked each other about on the way down (the drop alone moves none of them sideways).
        Assert.True(first.Count(p => MathF.Abs(p.Z) > 0.6f || p.X < -0.2f || p.X > 1.6f) >= 3, string.Join(" ", first));
        Assert.Equal(first, Run());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
