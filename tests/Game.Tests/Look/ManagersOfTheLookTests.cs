/*
 * Tests that the sight fade and the stack tag follow whichever manager is serving after managers
 * are destroyed, replaced or duplicated. Every row names a story, and the switch on that text acts
 * it out against a small scene of a wall, a carrier with bundles, and hubs or wallets. The state
 * is checked once before the story and again after it, with time in between for the parts to
 * settle. The story strings are compared literally, so a changed row must match its case label, or
 * it falls into the default branch.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Look;

/// <summary>
/// The gate's fade follows the hub's camera and player, and the carried stack's tag the wallet: each keeps the manager
/// it found while that one lives, so whenever the manager goes, comes late, or a second copy turns up, what they show
/// must be what the manager serving the world at that moment says.
/// </summary>
public class ManagersOfTheLookTests : GameTest
{
    /// <summary>
    /// Four more bundles than the cap shows, so the stack is tall enough for its tag to appear.
    /// </summary>
    private const int Bundles = CarryStackCap.Visible + 4;
    /// <summary>
    /// Differs from the bundle count, so the tag's text reveals which of the two sources it came
    /// from.
    /// </summary>
    private const int Cash = 1234;

    private SightFade fade = null!;
    private CarryStackCap cap = null!;

    /// <summary>A wall across the sight line from a camera at z = -10 to a player at z = 10; a player at x = 20 stands clear of it.</summary>
    private void BuildWallAndStack()
    {
        // Stored before any wallet exists, because NewWallet does not pass the amount on: a new
        // wallet has to find it in the store.
        Store.SetInt(GameConstants.totalCashEarned, Cash);
        var wall = World.CreateObject("Wall");
        var shape = wall.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(6f, 4f, 0.5f);
        // With a width of 6 the wall covers x from -3 to 3 at z = 0. The line from the camera at x
        // = 0, z = -10 to a player at x = 20, z = 10 passes z = 0 at x = 10, well clear of it.
        wall.Transform.Position = new Vector3(0f, 1f, 0f);
        fade = wall.AddComponent<SightFade>();
        fade.shapes = [shape];

        var carrier = World.CreateObject("Carrier");
        var rig = carrier.AddComponent<PlayerTransportaionHandler>();
        rig.CashParent = World.CreateObject("Cash parent", carrier);
        for (int i = 0; i < Bundles; i++) World.CreateObject("Bundle " + i, rig.CashParent);
        var stackCap = World.CreateObject("Stack cap");
        cap = stackCap.AddComponent<CarryStackCap>();
        cap.rig = rig;
        cap.tag = World.CreateObject("Tag", stackCap);
        cap.tagText = World.CreateObject("Tag text", cap.tag).AddComponent<UIText>();
    }

    /// <summary>
    /// The hidden flag only chooses the player's x, 0 behind the wall or 20 beside it. Each hub
    /// brings its own camera and player, so the fade's state tells which hub it follows.
    /// </summary>
    private GameplayScript_Handler NewHub(bool hidden)
    {
        var hub = World.CreateObject("Hub").AddComponent<GameplayScript_Handler>();
        var camera = World.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        hub.player_Cam = camera.AddComponent<Camera>();
        var player = World.CreateObject("Player");
        player.Transform.Position = new Vector3(hidden ? 0f : 20f, 0f, 10f);
        hub.player = player.AddComponent<PlayerTransportaionHandler>();
        return hub;
    }

    private StoreScriptHandler NewWallet() => World.CreateObject("Wallet").AddComponent<StoreScriptHandler>();

    /// <summary>
    /// Formats the expected amount with the world's own cash texts, so these tests do not depend on
    /// how large numbers are shortened.
    /// </summary>
    private string Shown(float value) => CashTexts.Of(World).Chars(value).ToString();

    [Theory]
    [InlineData("the hub destroyed")]
    [InlineData("the hub destroyed, another with the player clear a tick later")]
    [InlineData("the hub destroyed and another with the player clear in the same tick")]
    [InlineData("no hub at first, one with the player hidden later")]
    [InlineData("a second hub with the player clear while the first serves")]
    [InlineData("a second hub with the player clear while the first serves, then the first destroyed")]
    public void The_gate_fade_follows_the_hub_serving_the_world(string story)
    {
        // Stays null in the story that begins without a hub; the other cases can therefore use it
        // with the null check suppressed.
        GameplayScript_Handler? first = null;
        Host.Load(_ =>
        {
            BuildWallAndStack();
            if (!story.StartsWith("no hub")) first = NewHub(hidden: true);
        });
        Host.RunFor(1);
        // A first hub is always built with its player hidden, so the fade must be see-through
        // exactly when that hub exists.
        Assert.Equal(first is not null, fade.IsSeeThrough);

        bool expected;
        switch (story)
        {
            case "the hub destroyed":
                first!.Object.Destroy();
                // Without a hub the fade stays as it was.
                expected = true;
                break;
            case "the hub destroyed, another with the player clear a tick later":
                first!.Object.Destroy();
                // The step leaves one frame without any hub, so the fade has to notice the loss
                // and later pick up the newcomer.
                Host.Step();
                NewHub(hidden: false);
                expected = false;
                break;
            case "the hub destroyed and another with the player clear in the same tick":
                // No step between the two calls: the fade never sees a frame without a hub and
                // must still let go of the destroyed one.
                first!.Object.Destroy();
                NewHub(hidden: false);
                expected = false;
                break;
            case "no hub at first, one with the player hidden later":
                NewHub(hidden: true);
                expected = true;
                break;
            case "a second hub with the player clear while the first serves":
                NewHub(hidden: false);
                // The newcomer destroys itself while the first hub lives, so its clear player must
                // not count.
                expected = true;
                break;
            default:
                NewHub(hidden: false);
                // Needed for the second hub to meet the living first one and destroy itself.
                // Without this step the first would be gone already, and the story would become
                // the same-tick replacement above.
                Host.Step();
                first!.Object.Destroy();
                // The second copy destroyed itself: nobody serves, and the fade stays as it was.
                expected = true;
                break;
        }
        Host.RunFor(1);
        Assert.Equal(expected, fade.IsSeeThrough);
        // The alpha is checked as well as the flag, to three decimals, so a fade that stopped
        // halfway would fail.
        Assert.Equal(expected ? SightFade.SeeThroughAlpha : 1f, fade.Alpha, 3);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData("the wallet destroyed", false)]
    [InlineData("the wallet destroyed, another a tick later", true)]
    [InlineData("the wallet destroyed and another in the same tick", true)]
    [InlineData("no wallet at first, one later", true)]
    [InlineData("a second wallet while the first serves, the cash changed", true)]
    public void The_stack_tag_shows_the_wallet_serving_the_world_or_the_bundles_without_one(string story, bool wallet)
    {
        StoreScriptHandler? first = null;
        Host.Load(_ =>
        {
            BuildWallAndStack();
            NewHub(hidden: false);
            if (!story.StartsWith("no wallet")) first = NewWallet();
        });
        Host.RunFor(0.5);
        Assert.True(cap.tag!.ActiveSelf);
        // Without a wallet the tag falls back to the number of bundles carried.
        Assert.Equal(first is not null ? Shown(Cash) : Shown(Bundles), cap.tagText!.Text);

        int cash = Cash;
        switch (story)
        {
            case "the wallet destroyed":
                first!.Object.Destroy();
                break;
            case "the wallet destroyed, another a tick later":
                first!.Object.Destroy();
                Host.Step();
                // Checked in the gap between the wallets, so the final text must come from the new
                // wallet and cannot be the old one left standing.
                Assert.Equal(Shown(Bundles), cap.tagText.Text);
                NewWallet();
                break;
            case "the wallet destroyed and another in the same tick":
                first!.Object.Destroy();
                NewWallet();
                break;
            case "no wallet at first, one later":
                NewWallet();
                break;
            default:
                var second = NewWallet();
                Host.Step();
                // Makes sure that the duplicate is gone before the cash changes, so the first
                // wallet is the only possible source.
                Assert.False(second.IsAlive);
                cash = 5000;
                // A new amount is needed here: with the old one, a tag that had stopped updating
                // would still look right.
                first!.setTotalEarnedCash(cash);
                break;
        }
        Host.RunFor(0.5);
        Assert.Equal(wallet ? Shown(cash) : Shown(Bundles), cap.tagText.Text);
        Assert.Equal(0, World.ExceptionCount);
    }
}
