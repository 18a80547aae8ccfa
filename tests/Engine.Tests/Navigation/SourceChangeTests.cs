using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// The grid keeps its own record of each ground area and obstacle it was built from and compares it with the
/// component and its transform before a query; every field a content writer may change, and every move, must
/// reach the next query, and setting the values it already has must not rebuild. The fixture: a 20 m square of
/// ground, a 4 m box at x = 5 and a circle of 1 m at (-5, -5) on a parent of its own.
/// </summary>
public class SourceChangeTests
{
    [Theory]
    [InlineData("box grown", 8.5f, 0f, true, false)]
    [InlineData("box centre moved", -5f, 0f, true, false)]
    [InlineData("box made a circle", 6.5f, 1.5f, false, true)]
    [InlineData("box margin widened", 8f, 0f, true, false)]
    [InlineData("box turned", 6.8f, 1.8f, false, true)]
    [InlineData("circle radius grown", -5f, -2.5f, true, false)]
    [InlineData("circle's parent moved", -5f, 5f, true, false)]
    [InlineData("ground shrunk", 8f, 8f, true, false)]
    [InlineData("ground centre moved", -8f, -8f, true, false)]
    [InlineData("the same values set again", 5f, 0f, false, false)]
    public void A_change_to_an_area_or_obstacle_reaches_the_next_query(string change, float x, float z, bool walkableBefore, bool walkableAfter)
    {
        NavGround ground = null!;
        NavObstacle box = null!, circle = null!;
        var host = NavFixture.Host(w =>
        {
            ground = NavFixture.Ground(w, Vector3.Zero, 20f, 20f);
            box = NavFixture.Box(w, new Vector3(5f, 0f, 0f), 4f, 4f);
            var holder = w.CreateObject("holder");
            holder.Transform.Position = new Vector3(-5f, 0f, -5f);
            circle = NavFixture.Circle(w, Vector3.Zero, 1f);
            circle.Object.SetParent(holder, keepWorldPose: false);
        });
        host.Step();
        var nav = NavigationWorld.Of(host.World);
        var probe = new Vector3(x, 0f, z);
        Assert.Equal(walkableBefore, nav.IsWalkable(probe));
        int rebuilds = nav.Rebuilds;
        switch (change)
        {
            case "box grown": box.Size = new Vector3(8f, 1f, 8f); break;
            case "box centre moved": box.Center = new Vector3(-10f, 0f, 0f); break;
            case "box made a circle": box.Shape = NavObstacleShape.Circle; break;
            case "box margin widened": box.Margin = 2f; break;
            case "box turned": box.Transform.Rotation = MathUtil.Yaw(45f); break;
            case "circle radius grown": circle.Radius = 3f; break;
            case "circle's parent moved": circle.Transform.Parent!.Position = new Vector3(-5f, 0f, 5f); break;
            case "ground shrunk": ground.Size = new Vector3(10f, 0f, 10f); break;
            case "ground centre moved": ground.Center = new Vector3(20f, 0f, 0f); break;
            case "the same values set again":
                box.Size = new Vector3(4f, 1f, 4f);
                box.Center = Vector3.Zero;
                box.Margin = 0f;
                box.Shape = NavObstacleShape.Box;
                ground.Size = new Vector3(20f, 0f, 20f);
                circle.Radius = 1f;
                box.Transform.Position = box.Transform.Position;
                break;
        }
        Assert.Equal(walkableAfter, nav.IsWalkable(probe));
        Assert.Equal(change == "the same values set again" ? rebuilds : rebuilds + 1, nav.Rebuilds);
        // And once caught up, a further tick builds nothing more.
        host.Step();
        Assert.Equal(walkableAfter, nav.IsWalkable(probe));
        Assert.Equal(change == "the same values set again" ? rebuilds : rebuilds + 1, nav.Rebuilds);
    }
}
