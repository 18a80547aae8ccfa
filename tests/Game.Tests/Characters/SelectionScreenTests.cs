/*
 * Follows the character selection screen from opening, through previewing, to choosing. Build
 * extends the shared character scene with cameras, a canvas and a stand of models, and hands them
 * to the hub, which opens the screen. Opening swaps the player camera for the selection camera,
 * and choosing stores the index, restores the view and starts an ordinary character switch. The
 * tests read the counter, the stand and the stored choice to see that they agree.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Characters;

public class SelectionScreenTests : GameTest
{
    /// <summary>
    /// Eight characters make the counter read n/8 and make 8 the first index beyond the list.
    /// </summary>
    private readonly CharacterFixture scene = new() { Count = 8 };
    private PlayerSelectionHandler selection = null!;
    private SceneObject selectionScreen = null!, selectionCamera = null!;
    private Camera playerCamera = null!;
    private UICanvas canvas = null!;
    private UIText counter = null!;
    private readonly List<PlayerSpecification> stand = new();

    /// <summary>
    /// The shared scene has to be built first, because it creates the hub that the rest is attached
    /// to. The screen is filled while active and switched off last, so it stays closed until a test
    /// opens it through the hub.
    /// </summary>
    private void Build(World world)
    {
        scene.Build(world);
        var hub = scene.Hub;
        playerCamera = world.CreateObject("Player camera").AddComponent<Camera>();
        hub.player_Cam = playerCamera;
        canvas = world.CreateObject("Gameplay canvas").AddComponent<UICanvas>();
        hub.GameplayCanvas = canvas;
        selectionCamera = world.CreateObject("Selection camera");
        selectionCamera.AddComponent<Camera>();
        selectionCamera.SetActive(false);
        hub.PlayerSelectionCamera = selectionCamera;
        selectionScreen = world.CreateObject("Selection screen");
        selection = selectionScreen.AddComponent<PlayerSelectionHandler>();
        counter = world.CreateObject("Counter", selectionScreen).AddComponent<UIText>();
        selection.PlayerCount = counter;
        for (int i = 0; i < scene.Count; i++)
            stand.Add(new PlayerSpecification { Player3dModel = world.CreateObject("Stand model " + i), PlayerHighlighter = world.CreateObject("Highlight " + i) });
        selection.players = stand.ToArray();
        selectionScreen.SetActive(false);
        hub.PlayerSelectionScreen = selectionScreen;
    }

    private GameplayScript_Handler Start()
    {
        Host.Load(Build);
        Host.Step();
        Host.RunFor(1.1);
        return scene.Hub;
    }

    /// <summary>
    /// Counts a stand only when its model and its highlight are both on, so a pair that falls out
    /// of step is missing from the result.
    /// </summary>
    private int[] OnStand() => Enumerable.Range(0, stand.Count).Where(i => stand[i].Player3dModel!.ActiveSelf && stand[i].PlayerHighlighter!.ActiveSelf).ToArray();

    /// <summary>
    /// The counter is one-based while the stored index is zero-based: 5 shows as 6/8, and 42 falls
    /// back to 0 and shows as 1/8.
    /// </summary>
    [Theory]
    [InlineData(0, "1/8")]
    [InlineData(5, "6/8")]
    [InlineData(42, "1/8")] // a stored choice beyond the list is read as the first
    public void The_screen_opens_on_the_saved_character_with_its_counter(int saved, string text)
    {
        Store.SetInt(GameConstants.currentSelectedPlayer, saved);
        var hub = Start();
        hub.OpenPlayerSelectionScreen();
        Host.Step();
        Assert.Equal(text, counter.Text);
        // Requires exactly one lit stand; which character it stands for is checked through the
        // counter text.
        Assert.Single(OnStand());
        Assert.True(selectionCamera.ActiveSelf);
        Assert.False(playerCamera.Enabled);
        Assert.Equal(CanvasRenderMode.ScreenCamera, canvas.RenderMode);
        Assert.False(scene.Joystick.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_character_keeps_it_switches_to_it_and_closes_the_screen()
    {
        var hub = Start();
        hub.OpenPlayerSelectionScreen();
        Host.Step();
        // Takes a zero-based index, so 6 is the seventh character and shows as 7/8.
        selection.Player3dModelToOn(6);
        Assert.Equal("7/8", counter.Text);
        Assert.Equal([6], OnStand());
        selection.SelectedPlayer();
        Assert.Equal(6, Store.GetInt(GameConstants.currentSelectedPlayer));
        Assert.True(Store.Reopened().HasKey(GameConstants.currentSelectedPlayer)); // saved, not only written
        Assert.False(selectionScreen.ActiveSelf);
        Assert.False(selectionCamera.ActiveSelf);
        Assert.True(playerCamera.Enabled);
        Assert.Equal(CanvasRenderMode.ScreenOverlay, canvas.RenderMode);
        Assert.False(scene.Joystick.ActiveSelf); // the switch keeps it until the new character stands
        // The switch started by the choice takes 3 s, after which the model and the joystick are
        // both in place.
        Host.RunFor(3.1);
        Assert.Equal([6], scene.Shown());
        Assert.True(scene.Joystick.ActiveSelf);
    }

    [Fact]
    public void A_character_button_beyond_the_list_changes_nothing()
    {
        var hub = Start();
        hub.OpenPlayerSelectionScreen();
        Host.Step();
        // Equal to the count, so it is the smallest index that must be refused; the stand and
        // counter stay on the stored character.
        selection.Player3dModelToOn(8);
        Assert.Equal("1/8", counter.Text);
        Assert.Equal([0], OnStand());
    }
}
