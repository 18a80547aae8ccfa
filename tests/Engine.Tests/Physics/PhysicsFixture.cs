using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger and collision call it gets, with the other side's tag as it reads at the call.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Calls = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Others = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add($"enter {other.Tag} @{World.Tick}");
        Others.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"exit {other.Tag} @{World.Tick}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"hit {collision.Collider.Tag} @{World.Tick}");
        Collisions.Add(collision);
    }
}

/// <summary>Throws from every trigger call (an error in game code must not stop the others).</summary>
public sealed class ThrowingHandler : Component
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}

/// <summary>Moves its object by a fixed step every frame, as a walking visitor or a driven car would.</summary>
public sealed class Stepper : Component
{
    public Vector3 PerTick;

    protected internal override void OnFrame() => Transform.Position += PerTick;
}

internal static class PhysicsFixture
{
    public static SceneObject Box(World w, string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(World w, string name, Vector3 position, float radius, bool trigger = false, string tag = "Untagged")
    {
        var o = w.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>A walking person: a solid capsule 1.8 m tall on a kinematic body, tagged "Player".</summary>
    public static SceneObject Walker(World w, Vector3 position, bool active = true)
    {
        var o = w.CreateObject("Walker");
        o.Tag = "Player";
        if (!active) o.SetActive(false);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.8f;
        o.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        o.AddComponent<ContactLog>();
        return o;
    }

    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>()!;
}

internal static class WorldSteps
{
    public static void Step(this World w, int ticks)
    {
        for (int i = 0; i < ticks; i++) w.Step();
    }
}

/// <summary>The changes the random-park tests make to a collider's object between steps, shared so each park meets the same kinds.</summary>
public static class ColliderChanges
{
    /// <summary>The random parks' layout: five rides of three arms with two seats each, then ten loose objects, made in that order.</summary>
    public static void MakePark(Func<SceneObject?, SceneObject> make)
    {
        for (int r = 0; r < 5; r++)
        {
            var ride = make(null);
            for (int a = 0; a < 3; a++)
            {
                var arm = make(ride);
                for (int s = 0; s < 2; s++) make(arm);
            }
        }
        for (int i = 0; i < 10; i++) make(null);
    }

    /// <summary>
    /// Makes change <paramref name="op"/> (1 to 9: turn, scale, new parent or none, layer, hide or show, destroy
    /// and make another, resize, trigger flip, body kind flip) to <paramref name="o"/>; false for any other number,
    /// which the caller handles itself.
    /// </summary>
    public static bool Apply(int op, SceneObject o, List<SceneObject> alive, Random rng, Func<SceneObject?, SceneObject> make)
    {
        switch (op)
        {
            case 1: o.Transform.Rotate(new Vector3(0f, 17f, 0f)); return true;
            case 2: o.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle()); return true;
            case 3:
                // A new parent somewhere else in the park (never its own descendant), or none.
                var parent = alive[rng.Next(alive.Count)];
                if (parent == o || parent.IsDescendantOf(o) || rng.Next(4) == 0) o.SetParent(null, rng.Next(2) == 0);
                else o.SetParent(parent, rng.Next(2) == 0);
                return true;
            case 4: o.Layer = rng.Next(3); return true;
            case 5: o.SetActive(!o.ActiveSelf); return true;
            case 6:
                if (alive.Count > 20) o.Destroy();
                make(alive[rng.Next(alive.Count)]);
                return true;
            case 7:
                if (o.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(0.5f + rng.NextSingle() * 2f);
                else if (o.GetComponent<SphereCollider>() is { } sphere) sphere.Radius = 0.2f + rng.NextSingle();
                return true;
            case 8:
                if (o.GetComponent<Collider>() is { } flipped) flipped.IsTrigger = !flipped.IsTrigger;
                return true;
            case 9:
                var body = o.GetOrAddComponent<Rigidbody>();
                body.Type = body.Type == BodyType.Kinematic ? BodyType.Static : BodyType.Kinematic;
                return true;
            default: return false;
        }
    }
}
