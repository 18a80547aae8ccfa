/*
 * Drives a character with a simulated joystick and checks where it walks, how it turns and what
 * the navigation ground lets it do. The fixture builds a player, a camera that supplies the view
 * yaw and an on-screen joystick; a test then sets the stick and steps the host. The stick keeps
 * its deflection until it is set again, so later steps in a test go on walking. At 6 m/s and 60
 * ticks a second, a free walk covers 0.1 m a tick.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Movement;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class CharacterMoverTests
{
    /// <summary>
    /// Without a position the player starts at the origin. Pass withGround: false for a walk with
    /// no ground laid out, which no edge then stops. TurnSpeed is 0 here, with which the tests
    /// expect the facing to have caught up fully after as few as 10 ticks.
    /// </summary>
    private static (HeadlessHost Host, CharacterMover Mover) Player(bool withGround, float cameraYaw = 0f, Vector3? at = null)
    {
        CharacterMover? mover = null;
        var host = NavFixture.Host(w =>
        {
            if (withGround) NavFixture.Ground(w, Vector3.Zero, 20f, 20f);
            var cam = w.CreateObject("camera");
            // The downward pitch of 40 degrees must not slow or tilt the walk: only the yaw counts
            // for the direction.
            cam.Transform.Rotation = MathUtil.FromEuler(40f, cameraYaw, 0f); // looking down at the player
            var p = w.CreateObject("player");
            p.Transform.Position = at ?? Vector3.Zero;
            mover = p.AddComponent<CharacterMover>();
            mover.Speed = 6f;
            mover.TurnSpeed = 0f;
            mover.ViewYawFrom = cam.Transform;
            // The axes reach the game only while an on-screen joystick is shown.
            w.CreateObject("joystick").AddComponent<Engine.Input.OnScreenJoystick>();
        });
        return (host, mover!);
    }

    private static void Stick(HeadlessHost host, float x, float y) => host.SetJoystick(x, y);

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]     // up: away from the camera
    [InlineData(0f, 1f, 0f, 1f, 0f)]     // right
    [InlineData(90f, 0f, 1f, 1f, 0f)]    // camera turned to look along +X: up walks along +X
    [InlineData(180f, -1f, 0f, 1f, 0f)]  // camera looking along -Z: left walks along +X
    [InlineData(0f, 3f, 4f, 0.6f, 0.8f)] // a long deflection is cut to full speed
    public void Stick_WalksRelativeToTheCameraYaw_AndFacesTheWalk(float cameraYaw, float ax, float ay, float dirX, float dirZ)
    {
        // The stick (3, 4) has length 5 and is cut to (0.6, 0.8), while the yaw then turns the
        // direction: at 90 degrees, up becomes +X.
        var (host, mover) = Player(withGround: false, cameraYaw);
        Stick(host, ax, ay);
        host.Step(30);
        var moved = mover.Transform.Position;
        Assert.Equal(new Vector3(dirX, 0f, dirZ) * 3f, moved, new Vector3Near(0.01f)); // 6 m/s for 0.5 s
        Assert.Equal(new Vector3(dirX, 0f, dirZ) * 6f, mover.Velocity, new Vector3Near(0.01f));
        Assert.True(mover.IsMoving);
        Assert.Equal(new Vector3(dirX, 0f, dirZ), mover.Transform.Forward, new Vector3Near(0.01f));
        Stick(host, 0f, 0f);
        host.Step();
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void Walk_StopsAtTheGroundsEdge_AndSlidesAlongIt()
    {
        // The ground ends at z = 10. Starting from 8, an unhindered second of walking would reach
        // 14.
        var (host, mover) = Player(withGround: true, at: new Vector3(0f, 0f, 8f));
        var nav = NavigationWorld.Of(host.World);
        Stick(host, 0f, 1f);
        host.Step(60);
        var p = mover.Transform.Position;
        Assert.True(nav.IsWalkable(p));
        Assert.InRange(p.Z, 9.5f, 10f);
        Assert.Equal(0f, p.X);
        Assert.False(mover.IsMoving); // pressed against the edge

        Stick(host, 1f, 1f); // diagonally into the edge: slides along it
        host.Step(30);
        p = mover.Transform.Position;
        Assert.True(nav.IsWalkable(p));
        // The diagonal is cut to unit length, so the part along the edge is 6 * 0.7071 m/s, or
        // 2.12 m in half a second. The part into the edge is lost and is not turned into extra
        // speed along it.
        Assert.Equal(6f * 0.5f * MathF.Sqrt(0.5f), p.X, 0.05f);
        Assert.InRange(p.Z, 9.5f, 10f);
        Assert.True(mover.IsMoving);
    }

    [Theory]
    [InlineData(false)] // a box
    [InlineData(true)]  // a disc
    public void Walk_StopsAtAnObstacle_ShownOnlyOnceItsObjectShows(bool circle)
    {
        var (host, mover) = Player(withGround: true, at: new Vector3(0f, 0f, -6f));
        var w = host.World;
        // Both shapes have their near side at z = 0, the disc by its radius of 2 and the box by
        // half its depth of 4, so one expected range serves both cases.
        var solid = circle ? NavFixture.Circle(w, new Vector3(0f, 0f, 2f), 2f, margin: 0.3f) : NavFixture.Box(w, new Vector3(0f, 0f, 2f), 6f, 4f, margin: 0.3f);
        solid.Object.SetActive(false);
        Stick(host, 0f, 1f);
        host.Step(80); // 8 m, through where the hidden obstacle stands
        Assert.True(mover.Transform.Position.Z > 1f, "a hidden obstacle blocks nothing");

        // Put back at the start for a second walk with the obstacle shown. 120 ticks would carry
        // the player 12 m, so stopping short of z = 0 is the obstacle's doing.
        mover.Transform.Position = new Vector3(0f, 0f, -6f);
        solid.Object.SetActive(true);
        host.Step(120);
        var p = mover.Transform.Position;
        Assert.InRange(p.Z, -0.6f, -0.05f); // its near side is at z = 0, widened by 0.3
        Assert.False(mover.IsMoving);
        Assert.Equal(0f, p.X);
    }

    [Fact]
    public void A_player_an_obstacle_lands_on_walks_out_of_it()
    {
        var (host, mover) = Player(withGround: true, at: new Vector3(0f, 0f, 0f));
        // The box is added over a player who is already standing there. With its margin it reaches
        // 1.3 m from the centre, so x > 2 means that the player is clear of it.
        NavFixture.Box(host.World, Vector3.Zero, 2f, 2f, margin: 0.3f);
        Stick(host, 1f, 0f);
        host.Step(60);
        Assert.True(mover.Transform.Position.X > 2f, "the player stays free to leave ground it cannot stand on");
        Assert.True(NavigationWorld.Of(host.World).IsWalkable(mover.Transform.Position));
    }

    [Fact]
    public void Parts_SwitchOffSeparately()
    {
        var (host, mover) = Player(withGround: false);
        Stick(host, 1f, 0f);
        // With moving off, the stick still turns the player. With turning off, it walks 10 ticks,
        // 1 m, backwards while keeping its facing. Disabling the component then stops the walk
        // although the stick is still held.
        mover.MoveEnabled = false;
        host.Step(10);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Equal(Vector3.UnitX, mover.Transform.Forward, new Vector3Near(0.01f)); // still turns

        mover.MoveEnabled = true;
        mover.TurnEnabled = false;
        Stick(host, -1f, 0f);
        host.Step(10);
        Assert.Equal(-1f, mover.Transform.Position.X, 0.01f);
        Assert.Equal(Vector3.UnitX, mover.Transform.Forward, new Vector3Near(0.01f)); // kept its facing

        mover.Enabled = false;
        host.Step(10);
        Assert.Equal(-1f, mover.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void TurnTarget_TurnsTheModel_AtTheTurnSpeed()
    {
        var (host, mover) = Player(withGround: false);
        var model = host.World.CreateObject("model", mover.Object);
        // The turn goes to the child model instead of the mover's own transform. Stick right asks
        // for a yaw of 90 degrees, and 90 degrees a second for half a second gets halfway, to 45,
        // while the mover stays at 0.
        mover.TurnTarget = model.Transform;
        mover.TurnSpeed = 90f;
        Stick(host, 1f, 0f);
        host.Step(30);
        Assert.Equal(45f, model.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(0f, mover.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void MoveTo_SetsThePosition_ClampedToTheGroundWhenAsked()
    {
        var (host, mover) = Player(withGround: true);
        // A plain MoveTo accepts a point beyond the ground's edge at z = 10. Clamping brings back
        // only z; the height of 1 is kept. Both take effect at once, without a step.
        mover.MoveTo(new Vector3(3f, 1f, 11.5f));
        Assert.Equal(new Vector3(3f, 1f, 11.5f), mover.Transform.Position);
        mover.MoveTo(new Vector3(3f, 1f, 11.5f), clampToGround: true);
        Assert.Equal(new Vector3(3f, 1f, 10f), mover.Transform.Position, new Vector3Near(0.05f));
        host.Step();
    }
}
