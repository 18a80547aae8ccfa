using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A collider belongs to the nearest body above it as the tree stands: moving it keeps its body, and giving
/// it (or an ancestor) another parent hands its calls to the body there, or to nobody.
/// </summary>
public class OwnerTests
{
    [Theory]
    [InlineData("collider", true)]
    [InlineData("ancestor", true)]
    [InlineData("collider", false)]
    [InlineData("ancestor", false)]
    public void A_collider_given_a_new_parent_reports_to_the_body_above_it_from_the_next_tick(string moved, bool onToTheCar)
    {
        var w = new World();
        PhysicsFixture.Box(w, "Pad", new Vector3(0f, 0f, 20f), new Vector3(2f), trigger: true, tag: "Pad");
        var car = w.CreateObject("Car");
        car.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        var carLog = car.AddComponent<ContactLog>();
        var cart = w.CreateObject("Cart");
        cart.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        var cartLog = cart.AddComponent<ContactLog>();
        var holder = w.CreateObject("Holder", onToTheCar ? cart : car);
        var seat = PhysicsFixture.Box(w, "Seat", Vector3.Zero, new Vector3(0.5f), parent: holder);
        var seatLog = seat.AddComponent<ContactLog>();
        // Walk the seat about under its first body for a while: moves alone keep the body it has.
        for (int i = 0; i < 5; i++)
        {
            seat.Transform.LocalPosition = new Vector3(i * 0.1f, 0f, 0f);
            w.Step();
        }

        var from = onToTheCar ? cart : car;
        var to = onToTheCar ? car : null;
        if (moved == "collider") seat.SetParent(to, keepWorldPose: false);
        else holder.SetParent(to, keepWorldPose: false);
        w.Step();
        // Now into the pad, moved by whatever carries it.
        if (to is null) seat.Transform.Position = new Vector3(0f, 0f, 20f);
        else to.Transform.Position = new Vector3(0f, 0f, 20f);
        w.Step();

        Assert.Equal(["enter Pad @7"], seatLog.Calls);
        Assert.Equal(to == car ? ["enter Pad @7"] : [], carLog.Calls);
        Assert.Empty(from == cart ? cartLog.Calls : []);
        Assert.Empty(cartLog.Calls);
    }
}
