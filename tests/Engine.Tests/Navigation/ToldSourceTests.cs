using System.Numerics;
using Engine.Navigation;
using Engine.Tests.Scene;

namespace Engine.Tests.Navigation;

/// <summary>
/// The grid looks again only at the ground areas and obstacles under transforms that told it of a move, and at
/// those whose fields were set; every way one of them can change must still reach the next query, and the
/// grid must then be built from every source as it stands. The fixture: a 40 m square of ground; a stand at
/// x = 10 (no source) carrying a rack with a 2 m box below it; a loose circle of 1 m at (-10, -10); an empty
/// cart at z = 15.
/// </summary>
public class ToldSourceTests
{
    private sealed class Yard
    {
        public Engine.Hosting.HeadlessHost Host = null!;
        public World World => Host.World;
        public SceneObject Stand = null!, Rack = null!, Cart = null!;
        public NavObstacle Box = null!, Circle = null!;
        public NavigationWorld Nav => NavigationWorld.Of(World);

        /// <summary>Asks the grid, then checks it holds every source as it stands and the counts agree with the scene.</summary>
        public bool Walkable(float x, float z)
        {
            bool walkable = Nav.IsWalkable(new Vector3(x, 0f, z));
            Assert.True(Nav.SourcesAreCurrent());
            WatchCounts.AssertInStep(World);
            return walkable;
        }
    }

    private static Yard Build()
    {
        var y = new Yard();
        y.Host = NavFixture.Host(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 40f, 40f);
            y.Stand = w.CreateObject("stand");
            y.Stand.Transform.Position = new Vector3(10f, 0f, 0f);
            y.Rack = w.CreateObject("rack", y.Stand);
            y.Box = NavFixture.Box(w, new Vector3(10f, 0f, 0f), 2f, 2f);
            y.Box.Object.SetParent(y.Rack, keepWorldPose: true);
            y.Circle = NavFixture.Circle(w, new Vector3(-10f, 0f, -10f), 1f);
            y.Cart = w.CreateObject("cart");
            y.Cart.Transform.Position = new Vector3(0f, 0f, 15f);
        });
        y.Host.Step();
        Assert.False(y.Walkable(10f, 0f));
        Assert.False(y.Walkable(-10f, -10f));
        return y;
    }

    [Theory]
    [InlineData("box moved", 0f, 5f)]
    [InlineData("rack moved", 0f, 5f)]
    [InlineData("stand moved", 0f, 5f)]
    [InlineData("stand moved twice", 0f, 5f)]
    [InlineData("circle reparented onto the stand, which then moves", 0f, -10f)]
    [InlineData("box reparented onto the cart, which then moves", 0f, 5f)]
    [InlineData("obstacle added to the cart after it moved", 0f, 5f)]
    [InlineData("box widened, nothing moved", 0f, 5f)]
    [InlineData("box's margin set, nothing moved", 4f, 0f)]
    [InlineData("circle made a box, nothing moved", -10f, -8.8f)]
    public void Every_change_of_a_source_reaches_the_next_query(string change, float x, float z)
    {
        var y = Build();
        Assert.True(y.Walkable(x, z));
        switch (change)
        {
            case "box moved": y.Box.Transform.Position = new Vector3(0f, 0f, 5f); break;
            case "rack moved": y.Rack.Transform.LocalPosition = new Vector3(-10f, 0f, 5f); break;
            case "stand moved": y.Stand.Transform.Position = new Vector3(0f, 0f, 5f); break;
            case "stand moved twice":
                y.Stand.Transform.Position = new Vector3(30f, 0f, 5f);
                Assert.True(y.Walkable(x, z));
                y.Stand.Transform.Position = new Vector3(0f, 0f, 5f);
                break;
            case "circle reparented onto the stand, which then moves":
                y.Circle.Object.SetParent(y.Stand, keepWorldPose: true);
                Assert.True(y.Walkable(x, z));
                y.Stand.Transform.Position = new Vector3(20f, 0f, 0f);
                break;
            case "box reparented onto the cart, which then moves":
                y.Box.Object.SetParent(y.Cart, keepWorldPose: true);
                // The stand no longer carries it; the cart does.
                y.Stand.Transform.Position = new Vector3(-10f, 0f, 5f);
                Assert.True(y.Walkable(x, z));
                Assert.False(y.Walkable(10f, 0f));
                y.Cart.Transform.Position = new Vector3(-10f, 0f, 20f);
                break;
            case "obstacle added to the cart after it moved":
                y.Cart.Transform.Position = new Vector3(0f, 0f, 5f);
                Assert.True(y.Walkable(x, z));
                y.Cart.Transform.Position = new Vector3(0f, 0f, 4f);
                y.Cart.AddComponent<NavObstacle>().Margin = 0f;
                Assert.True(y.Walkable(x, z));
                y.Cart.Transform.Position = new Vector3(0f, 0f, 5f);
                break;
            case "box widened, nothing moved": y.Box.Size = new Vector3(22f, 1f, 12f); break;
            case "box's margin set, nothing moved": y.Box.Margin = 6f; break;
            default:
                y.Circle.Size = new Vector3(3f, 1f, 3f);
                y.Circle.Shape = NavObstacleShape.Box;
                break;
        }
        Assert.False(y.Walkable(x, z));
        // A tick later nothing is built again.
        int rebuilds = y.Nav.Rebuilds;
        y.Host.Step();
        Assert.False(y.Walkable(x, z));
        Assert.Equal(rebuilds, y.Nav.Rebuilds);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void A_source_hidden_or_destroyed_in_the_tick_it_moves_leaves_the_grid_and_its_counts(string how)
    {
        var y = Build();
        y.Stand.Transform.Position = new Vector3(0f, 0f, 5f);
        if (how == "deactivated") y.Rack.SetActive(false); else y.Rack.Destroy();
        y.Host.Step();
        Assert.True(y.Walkable(0f, 5f));
        Assert.True(y.Walkable(10f, 0f));
        if (how != "deactivated") return;
        // Shown again where its stand now stands.
        y.Stand.Transform.Position = new Vector3(0f, 0f, -5f);
        y.Rack.SetActive(true);
        Assert.False(y.Walkable(0f, -5f));
        Assert.True(y.Walkable(0f, 5f));
    }

    [Fact]
    public void A_field_set_while_switched_off_is_taken_when_switched_on()
    {
        var y = Build();
        y.Box.Enabled = false;
        Assert.True(y.Walkable(10f, 0f));
        y.Box.Size = new Vector3(2f, 1f, 12f);
        Assert.True(y.Walkable(10f, 5f));
        y.Box.Enabled = true;
        Assert.False(y.Walkable(10f, 5f));
        y.Box.Size = new Vector3(2f, 1f, 2f);
        Assert.True(y.Walkable(10f, 5f));
    }

    [Fact]
    public void A_copy_of_an_obstacle_is_its_own_source()
    {
        var y = Build();
        var copy = y.World.Instantiate(y.Circle.Object);
        copy.Transform.Position = new Vector3(-10f, 0f, 10f);
        Assert.False(y.Walkable(-10f, 10f));
        // Setting the copy's field changes the copy alone, the original keeps its place.
        copy.GetComponent<NavObstacle>()!.Radius = 0.2f;
        Assert.True(y.Walkable(-10f, 10.5f));
        Assert.False(y.Walkable(-10f, -10f));
        y.Circle.Radius = 0.2f;
        Assert.True(y.Walkable(-10f, -10.5f));
        Assert.True(y.Walkable(-10f, 10.5f));
    }
}
