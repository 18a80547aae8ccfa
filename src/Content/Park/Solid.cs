using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Content.Park;

/// <summary>
/// Marks what stands in the park as solid ground for the walkers: the player's stick and the visitors'
/// paths both keep out of the carved shape. An obstacle follows its object's place, yaw and visibility, so
/// a ride hidden until its pad opens it blocks nothing until then. Put it on a part that does not turn.
/// </summary>
internal static class Solid
{
    /// <summary>A box of <paramref name="size"/> (x, z in the object's frame) round <paramref name="centre"/>; a negative margin keeps the walkers' own radius clear.</summary>
    public static NavObstacle Box(SceneObject on, Vector2 size, Vector2 centre = default, float margin = -1f)
    {
        var o = on.AddComponent<NavObstacle>();
        o.Shape = NavObstacleShape.Box;
        o.Size = new Vector3(size.X, 0f, size.Y);
        o.Center = new Vector3(centre.X, 0f, centre.Y);
        o.Margin = margin;
        return o;
    }

    /// <summary>A disc of <paramref name="radius"/> round <paramref name="centre"/> (x, z in the object's frame).</summary>
    public static NavObstacle Circle(SceneObject on, float radius, Vector2 centre = default, float margin = -1f)
    {
        var o = on.AddComponent<NavObstacle>();
        o.Shape = NavObstacleShape.Circle;
        o.Radius = radius;
        o.Center = new Vector3(centre.X, 0f, centre.Y);
        o.Margin = margin;
        return o;
    }

    /// <summary>
    /// A straight wall from <paramref name="from"/> to <paramref name="to"/> (world points), <paramref name="thickness"/>
    /// across, on a new object under <paramref name="parent"/> (a fence run, a length of track).
    /// </summary>
    public static NavObstacle Line(World world, SceneObject parent, string name, Vector3 from, Vector3 to, float thickness, float margin = -1f)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = d.Length();
        var o = world.CreateObject(name, parent);
        o.Transform.Position = new Vector3((from.X + to.X) / 2, 0f, (from.Z + to.Z) / 2);
        if (length > 1e-4f) o.Transform.Rotation = MathUtil.LookRotation(d / length, Vector3.UnitY);
        return Box(o, new Vector2(thickness, length), default, margin);
    }
}
