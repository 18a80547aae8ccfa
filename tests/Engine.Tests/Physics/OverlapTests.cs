using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The exact shape tests behind triggers and queries, at the edges where a box test alone would be wrong.</summary>
public class OverlapTests
{
    public static TheoryData<string, float, bool> Cases => new()
    {
        // Two cubes, one turned 45° about Z, the other 45° about Y: near each other only an edge-edge axis separates them.
        { "cube edges crossing", 1.45f, false },
        { "cube edges crossing", 1.40f, true },
        // Capsules 0.5 thick crossing at right angles, segments `gap` apart.
        { "capsules crossing", 1.05f, false },
        { "capsules crossing", 0.95f, true },
        // A capsule 0.4 thick lying along a unit cube's edge, its axis `gap` from the edge on the diagonal.
        { "capsule along a box edge", 0.43f, false },
        { "capsule along a box edge", 0.38f, true },
        // A ball of 0.5 above the end cap of an upright capsule.
        { "ball on a capsule's cap", 1.05f, false },
        { "ball on a capsule's cap", 0.95f, true },
        // A ball of 0.5 by a unit cube's corner, along the diagonal.
        { "ball at a cube's corner", 0.52f, false },
        { "ball at a cube's corner", 0.48f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_touch_exactly_when_their_surfaces_meet(string arrangement, float gap, bool touching)
    {
        var w = new World();
        // The whole arrangement is turned so that no separating direction lies along a world axis.
        var frame = w.CreateObject("Frame");
        frame.Transform.EulerAngles = new Vector3(35f, 45f, 20f);
        parent = frame;
        Collider a, b;
        switch (arrangement)
        {
            case "cube edges crossing":
                a = Make<BoxCollider>(w, Vector3.Zero, new Vector3(0f, 0f, 45f));
                b = Make<BoxCollider>(w, new Vector3(gap, 0f, 0f), new Vector3(0f, 45f, 0f));
                break;
            case "capsules crossing":
                a = Capsule(w, Vector3.Zero, Vector3.Zero, 0.5f, 3f);
                b = Capsule(w, new Vector3(0f, 0f, gap), new Vector3(0f, 0f, 90f), 0.5f, 3f);
                break;
            case "capsule along a box edge":
                {
                    a = Make<BoxCollider>(w, Vector3.Zero, Vector3.Zero);
                    float d = 0.5f + gap / MathF.Sqrt(2f);
                    b = Capsule(w, new Vector3(d, d, 0f), new Vector3(90f, 0f, 0f), 0.4f, 3f);
                    break;
                }
            case "ball on a capsule's cap":
                a = Capsule(w, Vector3.Zero, Vector3.Zero, 0.5f, 3f);
                b = Ball(w, new Vector3(0f, 1f + gap, 0f));
                break;
            default:
                {
                    a = Make<BoxCollider>(w, Vector3.Zero, Vector3.Zero);
                    float d = 0.5f + (0.5f + gap - 0.5f) / MathF.Sqrt(3f);
                    b = Ball(w, new Vector3(d, d, d));
                    break;
                }
        }
        a.ComputeGeometry(out var ga);
        b.ComputeGeometry(out var gb);
        Assert.True(Bounds.FromMinMax(ga.Min, ga.Max).Intersects(Bounds.FromMinMax(gb.Min, gb.Max)), "the boxes around them overlap in every case");
        Assert.Equal(touching, Overlap.Test(ga, gb));
        Assert.Equal(touching, Overlap.Test(gb, ga));
    }

    private SceneObject? parent;

    private T Make<T>(World w, Vector3 position, Vector3 euler) where T : Collider, new()
    {
        var o = w.CreateObject(typeof(T).Name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        return o.AddComponent<T>();
    }

    private Collider Capsule(World w, Vector3 position, Vector3 euler, float radius, float height)
    {
        var c = Make<CapsuleCollider>(w, position, euler);
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    private Collider Ball(World w, Vector3 position)
    {
        var c = Make<SphereCollider>(w, position, Vector3.Zero);
        c.Radius = 0.5f;
        return c;
    }
}
