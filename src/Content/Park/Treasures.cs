/*
 * Places the treasure chests and their waiting hourglasses, and builds the screen each chest
 * opens. For each spot Build adds one box to the park manager's list and one hourglass under a
 * single shared timer object, which is then switched off and given to the manager. Box makes the
 * chest with a trigger volume, and gives that trigger its own screen and amount text from Screen.
 * The screen's button calls back into the park manager, and the hub supplies the click sound.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The cash treasure boxes: a chest on the gate plaza's west side and one by the cross path east of the
/// fountain. Walking into a box opens its screen with the treasure's amount and the video button. While the
/// boxes are away an hourglass stands at each of their spots (the treasure's timer object).
/// </summary>
public static class Treasures
{
    /// <summary>
    /// World positions on the ground. Each entry yields a box, a screen and an hourglass, so adding
    /// a spot here is enough to add a treasure.
    /// </summary>
    public static readonly Vector3[] CashTreasureSpots = [new(-18f, 0f, -9f), new(22f, 0f, 44f)];
    public static readonly Color Chest = Color.Hex("#8B5A2B");
    public static readonly Color Gold = Color.Hex("#FFC300");

    /// <summary>
    /// Appends to the manager's list without clearing it, so a second call on the same manager
    /// would add the boxes twice.
    /// </summary>
    public static void Build(World world, ParkManagerScript_Handler park, GameplayScript_Handler hub)
    {
        var parent = world.CreateObject("Cash treasures");
        var timer = world.CreateObject("Cash treasure timer", parent);
        foreach (var at in CashTreasureSpots)
        {
            park.cashTreasureBoxes.Add(Box(world, hub, park, parent, at));
            Hourglass(world, timer, at);
        }
        // The boxes start out on show, so the hourglasses start hidden. They share this parent,
        // and one SetActive on it shows or hides them all.
        timer.SetActive(false);
        park.cashTreasureBoxTimer = timer;
        park.GcashPrefab = CashTemplates.PileNote(world);
    }

    /// <summary>
    /// Every part hangs under the returned root, so switching the root off takes the chest, pad,
    /// coin and trigger volume away together. The screen is a canvas of its own outside that tree.
    /// </summary>
    private static SceneObject Box(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, SceneObject parent, Vector3 at)
    {
        var root = world.CreateObject("Cash treasure box", parent);
        root.Transform.Position = at;
        root.Transform.LocalRotation = MathUtil.Yaw(20f);
        Shape(world, "Pad", PrimitiveKind.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(3.4f, 0.1f, 3.4f), Color.Hex("#E9C46A"), root);
        // Spans y 0.1 to 1.0, so it stands exactly on the pad's top.
        Shape(world, "Chest", PrimitiveKind.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.9f, 1.1f), Chest, root);
        // The cylinder is laid along x, its 1.8 length matching the chest's width and its 1.1
        // diameter the chest's depth. Centred on the chest's top edge, its lower half is buried
        // and the upper half shows as a rounded lid.
        Shape(world, "Lid", PrimitiveKind.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(1.1f, 1.8f, 1.1f), Color.Hex("#A0522D"), root)
            .Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 90f);
        // 0.05 larger than the chest in x and z, so it stands out 0.025 on each side and does not
        // share a surface with the wood.
        Shape(world, "Band", PrimitiveKind.Box, new Vector3(0f, 0.75f, 0f), new Vector3(1.85f, 0.12f, 1.15f), Gold, root);
        Shape(world, "Lock", PrimitiveKind.Box, new Vector3(0f, 0.75f, 0.58f), new Vector3(0.25f, 0.3f, 0.06f), Gold, root);
        var coin = Shape(world, "Coin", PrimitiveKind.Cylinder, new Vector3(0f, 2.1f, 0f), new Vector3(0.8f, 0.12f, 0.8f), Gold, root);
        // Stands the coin on its edge. With radius 0.4 round y 2.1 its rim ends at 1.7, clear of
        // the lid's top at 1.55.
        coin.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        coin.Emission = new Color(0.35f, 0.25f, 0f);

        var volume = world.CreateObject("Treasure volume", root);
        volume.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        // As wide as the pad and 2 m high from the ground, so stepping onto the pad is what sets
        // it off. Keep it in step with the pad's 3.4 diameter.
        box.Size = new Vector3(3.4f, 2f, 3.4f);
        box.IsTrigger = true;
        var trigger = volume.AddComponent<TreasureTrigger>();
        trigger.isCashTreasure = true;
        trigger.cashAnimationStartPosition = Marker(world, "Cash start", new Vector3(0f, 1.4f, 0f), parent: root);
        // Each box gets a screen of its own, and the text handed back through amount goes to the
        // trigger as its amount label.
        trigger.treasureScreen = Screen(world, hub, "Cash treasure screen", "CASH TREASURE", "", "GET", Color.Hex("#2DC653"),
            park.showCashTreasureBoxRewardedVideo, out var amount);
        trigger.treasureCashAmount_Txt = amount;
        return root;
    }

    /// <summary>
    /// Stands at the same spot as the box, under the shared timer object.
    /// </summary>
    private static void Hourglass(World world, SceneObject timer, Vector3 at)
    {
        var glass = world.CreateObject("Hourglass", timer);
        glass.Transform.Position = at;
        glass.Transform.LocalScale = new Vector3(1.6f); // readable from the game camera
        Shape(world, "Base", PrimitiveKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f), Chest, glass);
        Shape(world, "Lower sand", PrimitiveKind.Cone, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Gold, glass);
        // Flipped so that the two tips meet: the lower cone fills y 0.2 to 1.0 and this one 1.0 to
        // 1.8, between base and top. The parent's scale then makes the whole glass 2.0 * 1.6 = 3.2
        // m tall.
        Shape(world, "Upper sand", PrimitiveKind.Cone, new Vector3(0f, 1.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Gold, glass)
            .Transform.LocalRotation = MathUtil.FromEuler(180f, 0f, 0f);
        Shape(world, "Top", PrimitiveKind.Cylinder, new Vector3(0f, 1.9f, 0f), new Vector3(1f, 0.2f, 1f), Chest, glass);
    }

    /// <summary>
    /// A treasure's screen: a card low in the middle with a title, a line (or the treasure's amount) and a video
    /// button; hidden until the player walks into the treasure.
    /// </summary>
    public static SceneObject Screen(World world, GameplayScript_Handler hub, string name, string title, string line, string button,
        Color color, Action onWatch, out UIText body)
    {
        var canvas = world.CreateObject(name);
        // Below the tourist panel's layer 4, so that pop-up draws over this screen.
        canvas.AddComponent<UICanvas>().SortOrder = 2;
        var card = Ui<UIImage>(world, "Card", canvas);
        card.Place(UIAnchor.Bottom, new Vector2(0, -150), new Vector2(700, 300)); // clear of the bottom banner
        card.Color = Color.Hex("#FFF8E7");
        card.CornerRadius = 36;
        // The card takes the clicks that land on it. There is no full-screen backdrop, so this
        // screen does not catch clicks beside it.
        card.RaycastTarget = true;
        var head = Ui<UIText>(world, "Title", card.Object);
        head.Place(UIAnchor.Top, new Vector2(0, 20), new Vector2(640, 70));
        head.Text = title;
        head.FontSize = 56;
        head.Bold = true;
        head.Color = Color.Hex("#1D5FA8");
        body = Ui<UIText>(world, "Amount", card.Object);
        body.Place(UIAnchor.Center, new Vector2(0, -10), new Vector2(640, 70));
        body.Text = line;
        // A null or empty line means the text will be filled in later as an amount: size 64, bold
        // and green. A given line is shown as plain dark text at size 36.
        body.FontSize = string.IsNullOrEmpty(line) ? 64 : 36;
        body.Bold = string.IsNullOrEmpty(line);
        body.Color = string.IsNullOrEmpty(line) ? Color.Hex("#2B9348") : Color.Hex("#333333");
        var watch = Ui<UIButton>(world, "Watch button", card.Object);
        watch.Place(UIAnchor.Bottom, new Vector2(0, -24), new Vector2(320, 90));
        watch.Color = color;
        watch.CornerRadius = 30;
        var label = Ui<UIText>(world, "Label", watch.Object);
        label.Stretch();
        label.Text = "> " + button;
        label.FontSize = 46;
        label.Bold = true;
        label.Color = Color.White;
        // One click runs both the caller's action and the sound. Nothing here closes the screen,
        // so that is left to the code behind the action or the trigger.
        watch.OnClick.Bind(onWatch);
        watch.OnClick.Bind(hub.playButtonClickSound);
        // Hidden only once it is fully built. The caller keeps the returned canvas, since
        // activating it is what opens the screen.
        canvas.SetActive(false);
        return canvas;
    }
}
