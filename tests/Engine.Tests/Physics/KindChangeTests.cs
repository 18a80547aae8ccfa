/*
 * Checks that a pair of still, overlapping shapes starts reporting once a change of trigger flag,
 * body, parent or layer allows it, and that triggers on layers switched apart stay silent while
 * moving. The first test sets up a silent pair, confirms the silence over several steps, applies
 * one change and expects exactly one call in the next step. The case's text drives both the setup
 * and the change, so rewording a case means updating the matching Contains checks and switch
 * labels.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The sweep judges a pair from what it keeps of each collider (its kind, body, object and layer) before it reads
/// either; whatever changes those while two shapes stand overlapping and still must still make the pair report
/// in the next step. A fixture: a box standing inside a solid post, both still, with many fences about.
/// </summary>
public class KindChangeTests
{
    /// <summary>
    /// Nothing moves in any case, so the report can only come from noticing the changed kind, body,
    /// parent or layer.
    /// </summary>
    [Theory]
    [InlineData("the box becomes a trigger", "enter Post")]
    [InlineData("the box's static body turns kinematic", "hit Post")]
    [InlineData("a kinematic body is added to the box's parent", "hit Post")]
    [InlineData("the box is moved under a kinematic body, keeping its place", "hit Post")]
    [InlineData("the box, a trigger, moves to a layer that meets the post's", "enter Post")]
    [InlineData("the box, a trigger, leaves a body that also holds the post", "enter Post")]
    public void A_still_pair_that_starts_being_able_to_report_reports_in_the_next_step(string change, string expected)
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        physics.SetLayerCollision(3, 4, false);
        var holder = w.CreateObject("Holder");
        var carrier = w.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(0f, 0f, 0f);
        // The commas matter: "becomes a trigger" does not match, so that case starts with a solid
        // box.
        bool trigger = change.Contains(", a trigger,");
        var box = PhysicsFixture.Box(w, "Box", Vector3.Zero, new Vector3(1f), trigger: trigger, tag: "Box", parent: holder);
        var log = box.AddComponent<ContactLog>();
        var post = PhysicsFixture.Box(w, "Post", new Vector3(0.2f, 0f, 0f), new Vector3(0.5f, 3f, 0.5f), tag: "Post");
        for (int i = 0; i < 20; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-3f - i, 0f, 0f), new Vector3(1f, 1f, 0.2f));
        if (change.Contains("static body")) box.AddComponent<Rigidbody>().Type = BodyType.Static;
        // Layers 3 and 4 were switched apart above, which keeps this pair silent until the box
        // moves to layer 5.
        if (change.Contains("layer")) { box.Layer = 3; post.Layer = 4; }
        if (change.Contains("leaves a body"))
        {
            // With box and post both under the holder's body, they belong to one body and do not
            // report each other.
            holder.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
            post.SetParent(holder);
        }
        // The overlap must be known and silent before the change, or the later call could be a
        // late first report.
        w.Step(5);
        Assert.Empty(log.Calls);

        switch (change)
        {
            case "the box becomes a trigger": box.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            case "the box's static body turns kinematic": box.GetComponent<Rigidbody>()!.Type = BodyType.Kinematic; break;
            case "a kinematic body is added to the box's parent": holder.AddComponent<Rigidbody>().Type = BodyType.Kinematic; break;
            case "the box is moved under a kinematic body, keeping its place":
                carrier.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
                // The carrier's new body is taken in first, leaving the reparenting as the only
                // change before the final step. Holder and carrier both stand at the origin, so
                // the box stays put.
                w.Step(2);
                box.SetParent(carrier);
                break;
            case "the box, a trigger, moves to a layer that meets the post's": box.Layer = 5; break;
            case "the box, a trigger, leaves a body that also holds the post": box.SetParent(null); break;
        }
        // Just one step is allowed: the call must carry this tick, 6 in most cases and 8 after the
        // carrier's two extra steps.
        w.Step();

        Assert.Equal([$"{expected} @{w.Tick}"], log.Calls);
    }

    [Fact]
    public void Triggers_on_layers_that_do_not_meet_never_report_while_walking_through_each_other()
    {
        var w = new World();
        // Switches layer 9 off against itself only, so visitors ignore each other but still meet
        // the gate, which keeps its default layer.
        PhysicsWorld.Of(w).SetLayerCollision(9, 9, false);
        var logs = new List<ContactLog>();
        for (int i = 0; i < 6; i++)
        {
            // Half walk one way and half the other, so they pass through each other and through the gate.
            var o = PhysicsFixture.Sphere(w, $"Visitor {i}", new Vector3((i % 2 == 0 ? -1.5f : 4f) + i * 0.1f, 0f, 0f), 0.4f, trigger: true, tag: "Visitor");
            o.Layer = 9;
            o.AddComponent<Stepper>().PerTick = new Vector3(i % 2 == 0 ? 0.08f : -0.08f, 0f, 0f);
            logs.Add(o.AddComponent<ContactLog>());
        }
        var gate = PhysicsFixture.Box(w, "Gate", new Vector3(1.25f, 0f, 0f), new Vector3(0.2f, 2f, 2f), trigger: true, tag: "Gate");
        // Each visitor covers 60 × 0.08 = 4.8 m: even ones go from about -1.5 to 3.3, odd ones
        // from about 4.1 to -0.7, so all of them cross the gate at 1.25.
        w.Step(60);

        foreach (var log in logs)
        {
            Assert.DoesNotContain(log.Calls, c => c.Contains("Visitor"));
            Assert.Contains(log.Calls, c => c.StartsWith("enter Gate"));
        }
        Assert.NotNull(gate);
    }
}
