using Engine;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Vip;

/// <summary>The helicopter in the real park: hidden during a new player's bus trip, brought by the first step off the vehicle.</summary>
public class VipParkTests : GameTest
{
    [Fact]
    public void A_new_player_first_sees_the_helicopter_on_stepping_off_the_vehicle_and_it_lands_by_the_helipad()
    {
        LoadPark(Host);
        var park = ParkManagerScript_Handler.pmsh!;
        var hub = GameplayScript_Handler.gsh!;
        Assert.NotNull(park.helicopter);
        Host.RunFor(70);
        Assert.False(park.helicopter!.ActiveSelf); // no helicopter for a new player until the trip ends
        hub.activePlayer();
        Assert.True(park.helicopter.ActiveSelf);
        Assert.Equal(1, Store.Durable[GameConstants.vipCustomerComingPref].Int);
        Assert.True(Host.RunUntil(() => hub.VipHireTrigger!.ActiveSelf, 10), "the helicopter never landed");
        Assert.False(Host.LogSink.Contains("helicopter is not set", LogLevel.Warning));
        Assert.Equal(hub.vipAIPeoplesPrefab.Count, park.helicopter.GetComponent<HelicopterHandler>()!.vipPeoples.Count);
        Assert.Equal(hub.vipAIPeoplesPrefab.Count, hub.VipHireTrigger!.GetComponent<VipClientHireTrigger>()!.VipAIModelsforPopup.Length);
    }
}
