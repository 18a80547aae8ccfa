/*
 * Exercises the vehicle selection screen: which vehicle it opens on, how its arrows step through
 * the list, and how a choice is stored. Start builds a screen with a given number of vehicles and
 * runs one frame, in which the screen takes up the stored index. From there the tests call the
 * arrow and select methods directly and compare the index, the icon and the two arrows.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Characters;

public class VehicleScreenTests : GameTest
{
    private readonly HubFixture scene = new();
    private VehicleSelectionHandler screen = null!;
    private SceneObject left = null!, right = null!;
    private UIImage icon = null!;

    /// <summary>
    /// A stored choice has to be written before this call, because the screen takes it up while
    /// loading.
    /// </summary>
    private void Start(int vehicles)
    {
        Host.Load(world =>
        {
            scene.Build(world);
            var o = world.CreateObject("Vehicle screen");
            screen = o.AddComponent<VehicleSelectionHandler>();
            for (int i = 0; i < vehicles; i++) screen.vehicleSpecifications.Add(new vehicleSpecification { vehicleSprite = "bus " + i });
            icon = world.CreateObject("Icon", o).AddComponent<UIImage>();
            left = world.CreateObject("Left", o);
            right = world.CreateObject("Right", o);
            screen.vehcileIconImage = icon;
            screen.leftButton = left;
            screen.rightButton = right;
            screen.currentSelectedVehicle = 0; // what the scene says; the saved choice wins
        });
        Host.Step();
    }

    /// <summary>
    /// The left arrow shows when the index is above 0 and the right one when it is below the last.
    /// With three vehicles, index 1 shows both; with one vehicle neither shows.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 7, false, true)] // a stored choice beyond the list opens on the first
    public void The_screen_opens_on_the_saved_vehicle_with_arrows_only_where_there_is_one_to_go_to(int vehicles, int saved, bool leftShown, bool rightShown)
    {
        Store.SetInt(GameConstants.currentSelectedVehicle, saved);
        Start(vehicles);
        int expected = saved < vehicles ? saved : 0;
        Assert.Equal(expected, screen.currentSelectedVehicle);
        Assert.Equal("bus " + expected, icon.Picture);
        Assert.Equal(leftShown, left.ActiveSelf);
        Assert.Equal(rightShown, right.ActiveSelf);
    }

    [Fact]
    public void Stepping_right_to_the_end_and_back_keeps_the_arrows_right_at_both_ends()
    {
        Start(3);
        var seen = new List<(int, bool, bool)>();
        foreach (bool next in new[] { true, true, true, false, false, false })
        {
            screen.leftRightState(next);
            seen.Add((screen.currentSelectedVehicle, left.ActiveSelf, right.ActiveSelf));
        }
        // Three steps right give 1, 2, 2 and three left give 1, 0, 0: the third step each way
        // meets the end and must neither wrap round nor leave the list.
        Assert.Equal([(1, true, true), (2, true, false), (2, true, false), (1, true, true), (0, false, true), (0, false, true)], seen);
        Assert.Equal("bus 0", icon.Picture);
    }

    [Fact]
    public void With_one_vehicle_the_arrows_stay_hidden_and_go_nowhere()
    {
        // Index 0 is both the first and the last here, so both limits apply at once.
        Start(1);
        screen.leftRightState(true);
        screen.leftRightState(false);
        Assert.Equal(0, screen.currentSelectedVehicle);
        Assert.False(left.ActiveSelf);
        Assert.False(right.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_vehicle_writes_and_saves_the_choice()
    {
        Start(3);
        screen.leftRightState(true);
        screen.selectedVehicle();
        // Reads from a reopened store, so a value that was written but not saved would fail.
        Assert.Equal(1, Store.Reopened().GetInt(GameConstants.currentSelectedVehicle));
    }
}
