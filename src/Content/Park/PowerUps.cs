/*
 * Builds the power-ups' buttons, countdowns, treasure and player board, and stores them in fields
 * of the park manager and the hub. No state is kept here: the buttons call the park manager's
 * methods, and the countdowns, offers and board all start hidden until other code switches them
 * on. Build does the whole job and calls PlayerBoard and BoardTreasure on the way. It relies on
 * the hub already holding its player, model and animators; without a player, the board and its
 * timer are left out and the rest is still built.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Movement;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The rewarded power-ups on the walking screen: the two offers that take turns on the right (faster visitors,
/// +20 % cash), each with its countdown panel under them while it runs; the walk and board buttons low on the
/// right; the board timer under the cash bar. In the park, the hover-board treasure on the gate plaza's east
/// side, whose screen offers a ride for a video. On the player, the board under its feet and the board pose.
/// </summary>
public static class PowerUps
{
    public const string SpeedOfferText = "FAST VISITORS";
    public const string DoubleOfferText = "+20% CASH";
    /// <summary>
    /// An offer and its countdown panel share one colour, which lets the player match them when
    /// both countdowns are on the screen.
    /// </summary>
    public static readonly Color Offer = Color.Hex("#7B2CBF");
    public static readonly Color OfferDouble = Color.Hex("#2DC653");
    public static readonly Color BoardPink = Color.Hex("#FF4D8D");
    public static readonly Color BoardGlow = Color.Hex("#4CC9F0");
    /// <summary>Where the hover-board treasure stands: on the gate plaza, east of the lanes.</summary>
    public static readonly Vector3 BoardTreasureSpot = new(18f, 0f, -9f);

    public static void Build(World world, ParkManagerScript_Handler park, GameplayScript_Handler hub)
    {
        // Without a gameplay screen the buttons get an object of their own, so the power-ups can
        // also be built in a world that has no hub UI.
        var screen = hub.gameplayUI ?? world.CreateObject("Power-ups canvas");
        // A canvas is added only where the object is neither a UI element nor a canvas already;
        // the fallback object just created is such a case.
        if (screen.GetComponent<UIElement>() is null && screen.GetComponent<UICanvas>() is null) screen.AddComponent<UICanvas>().SortOrder = 1;

        // The offers take turns in one place; both start hidden and the park's alternation shows them.
        var speed = OfferButton(world, screen, "Faster visitors offer", SpeedOfferText, Offer, park.UserWatchVideoForAISpeedIncrease, hub);
        var doubled = OfferButton(world, screen, "Double reward offer", DoubleOfferText, OfferDouble, park.UserWatcVideoForDoubleReward, hub);
        park.AiSpeedWatchVideoBtn = speed;
        park.DoubleRewardBtn = doubled;
        // The panels stack under the offers' shared place: an offer covers 370 to 500 from the
        // top, this panel 520 to 600 and the next 610 to 690. Both can therefore run at once
        // without overlapping; a taller offer button needs both offsets moved.
        park.AiSpeedTimer = CountdownPanel(world, screen, "Faster visitors countdown", "FAST", Offer, 520);
        park.TimerforDoubleReward = CountdownPanel(world, screen, "Double reward countdown", "+20%", OfferDouble, 610);
        // Read from the visitors' template, so the manager's default speed follows a change made
        // there.
        park.DefaultSpeedForAi = VisitorTemplates.VisitorSpeed;

        // Both switch buttons take exactly the same spot, so only one should be shown at a time;
        // they start hidden.
        var walk = SwitchButton(world, screen, "Walk button", "WALK", Color.Hex("#3A86FF"), park.UsePlayerWalk, hub);
        var ride = SwitchButton(world, screen, "Board button", "BOARD", BoardPink, park.UseHoverBoard, hub);
        hub.UsePlayerWalkBtn = walk;
        hub.ActiveHoverBoardBtn = ride;

        PlayerBoard(world, hub);
        // The timer goes beside the common gameplay UI, under the same parent, and falls back to
        // this screen when that UI is missing or has no parent.
        if (hub.player is not null) hub.player.hoverBoardTimer = BoardTimer(world, hub.CommonGamePlayUI?.Parent ?? screen);
        park.hoverBoardTreasures.Add(BoardTreasure(world, park, hub, BoardTreasureSpot));
    }

    /// <summary>
    /// The player's side of the board: the board under the feet (turning with the model), the walking and board
    /// controllers, the model in use, and the walking speed. Needs the player built first.
    /// </summary>
    public static void PlayerBoard(World world, GameplayScript_Handler hub)
    {
        var rig = hub.player;
        var model = hub.player_ModelRoot;
        // Both the player and its model are needed; if either is missing, nothing is changed, not
        // even the walking speed.
        if (rig is null || model is null) return;
        var mover = rig.GetComponent<CharacterMover>();
        if (mover is not null) mover.Speed = ParkManagerScript_Handler.WalkSpeed;

        // An earlier board is removed first, so a repeated call leaves one board under the model
        // rather than two.
        if (rig.hoverBoard is not null) world.Destroy(rig.hoverBoard);
        var board = world.CreateObject("Hover board", model);
        // The model stands on the board at its board height; the board hangs just under its feet.
        board.Transform.LocalPosition = new Vector3(0f, 0.06f - HoverBoardLift, 0f);
        Shape(world, "Deck", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.75f, 0.08f, 1.6f), BoardPink, board);
        // Nose and tail are discs as wide as the deck, centred on its ends at plus and minus 0.8.
        // They round it off and bring the board's length to 1.6 + 0.75 = 2.35.
        Shape(world, "Nose", PrimitiveKind.Cylinder, new Vector3(0f, 0f, 0.8f), new Vector3(0.75f, 0.08f, 0.75f), BoardPink, board);
        Shape(world, "Tail", PrimitiveKind.Cylinder, new Vector3(0f, 0f, -0.8f), new Vector3(0.75f, 0.08f, 0.75f), BoardPink, board);
        var glow = Shape(world, "Glow", PrimitiveKind.Box, new Vector3(0f, -0.07f, 0f), new Vector3(0.5f, 0.04f, 1.5f), BoardGlow, board);
        glow.Emission = BoardGlow;
        board.SetActive(false);
        rig.hoverBoard = board;

        var animators = hub.playerAnimatorController;
        // One entry for each animator in the same order, with null kept for a missing animator or
        // controller, so an index means the same model in both arrays.
        var walking = new AnimatorController?[animators.Length];
        for (int i = 0; i < animators.Length; i++) walking[i] = animators[i]?.Controller;
        hub.playerAnimatorController_Normal = walking;
        // The board controller is given one pose and two parameters but no transitions, so setting
        // walking or ticket collecting does not take the player out of the pose.
        hub.playerAnimatorController_HoverBoard = new AnimatorController("Hover board", "Board")
            .WithBool(PlayerWalkAnimation.WalkingParameter).WithBool(TicketBooth.isTicketCollect);
        // A model already chosen is kept; otherwise the first animator is taken, or null when
        // there are none.
        hub.CurrentPlayerAnimatorController ??= animators.Length > 0 ? animators[0] : null;
    }

    /// <summary>
    /// Taken from the manager's stance for riding, so the board stays under the feet if that height
    /// changes.
    /// </summary>
    private static float HoverBoardLift => ParkManagerScript_Handler.BoardStance.Y;

    /// <summary>
    /// Returns the button's object, hidden. The inner widths are tight: the circle ends at 16 + 70
    /// = 86 and the label begins at 320 - 12 - 220 = 88, so a wider label would run into the
    /// circle.
    /// </summary>
    private static SceneObject OfferButton(World world, SceneObject screen, string name, string text, Color color, Action action, GameplayScript_Handler hub)
    {
        var button = Ui<UIButton>(world, name, screen);
        button.Place(UIAnchor.TopRight, new Vector2(-40, 370), new Vector2(320, 130));
        button.Color = color;
        button.CornerRadius = 30;
        var play = Ui<UIImage>(world, "Video", button.Object);
        play.Place(UIAnchor.Left, new Vector2(16, 0), new Vector2(70, 70));
        play.Picture = "circle";
        play.Color = Color.White;
        var arrow = Ui<UIText>(world, "Play", play.Object);
        arrow.Stretch();
        arrow.Text = ">";
        arrow.FontSize = 48;
        arrow.Bold = true;
        arrow.Color = color;
        var label = Ui<UIText>(world, "Label", button.Object);
        label.Place(UIAnchor.Right, new Vector2(-12, 0), new Vector2(220, 110));
        label.Text = text;
        label.FontSize = 40;
        label.Bold = true;
        label.Color = Color.White;
        label.Outline = new Color(0, 0, 0, 0.35f);
        // One click runs both bindings: the park's action and the hub's click sound.
        button.OnClick.Bind(action);
        button.OnClick.Bind(hub.playButtonClickSound);
        button.Object.SetActive(false);
        return button.Object;
    }

    /// <summary>
    /// Returns the time text, not the panel. The panel is the text's parent and is the object
    /// switched off here, so to show the countdown, code must activate the parent.
    /// </summary>
    private static UIText CountdownPanel(World world, SceneObject screen, string name, string title, Color color, float y)
    {
        var panel = Ui<UIImage>(world, name, screen);
        panel.Place(UIAnchor.TopRight, new Vector2(-40, y), new Vector2(320, 80));
        panel.Color = new Color(0.05f, 0.1f, 0.15f, 0.7f);
        panel.CornerRadius = 40;
        var tag = Ui<UIImage>(world, "Tag", panel.Object);
        tag.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(130, 64));
        tag.Color = color;
        tag.CornerRadius = 32;
        var tagText = Ui<UIText>(world, "Title", tag.Object);
        tagText.Stretch();
        tagText.Text = title;
        tagText.FontSize = 34;
        tagText.Bold = true;
        tagText.Color = Color.White;
        var time = Ui<UIText>(world, "Time", panel.Object);
        time.Place(UIAnchor.Right, new Vector2(-16, 0), new Vector2(160, 70));
        // Only the text shown before the first update; it does not set how long the power-up
        // lasts.
        time.Text = "03:00";
        time.FontSize = 48;
        time.Bold = true;
        time.Color = Color.White;
        panel.Object.SetActive(false);
        return time;
    }

    private static SceneObject SwitchButton(World world, SceneObject screen, string name, string text, Color color, Action action, GameplayScript_Handler hub)
    {
        var button = Ui<UIButton>(world, name, screen);
        button.Place(UIAnchor.BottomRight, new Vector2(-120, -320), new Vector2(260, 110));
        button.Color = color;
        button.CornerRadius = 30;
        var label = Ui<UIText>(world, "Label", button.Object);
        label.Stretch();
        label.Text = text;
        label.FontSize = 48;
        label.Bold = true;
        label.Color = Color.White;
        button.OnClick.Bind(action);
        button.OnClick.Bind(hub.playButtonClickSound);
        button.Object.SetActive(false);
        return button.Object;
    }

    /// <summary>
    /// Unlike CountdownPanel, this returns the panel itself, so the holder can switch it on
    /// directly and look up the text inside it.
    /// </summary>
    private static SceneObject BoardTimer(World world, SceneObject screen)
    {
        var panel = Ui<UIImage>(world, "Hover board timer", screen);
        panel.Place(UIAnchor.TopLeft, new Vector2(36, 240), new Vector2(300, 80));
        panel.Color = new Color(0.05f, 0.1f, 0.15f, 0.7f);
        panel.CornerRadius = 40;
        // The time is the timer's first text: the board's countdown writes there.
        var time = Ui<UIText>(world, "Time", panel.Object);
        time.Place(UIAnchor.Right, new Vector2(-16, 0), new Vector2(140, 70));
        time.Text = "02:00";
        time.FontSize = 46;
        time.Bold = true;
        time.Color = Color.White;
        // The tag has to come after the time, because its title is a text as well: built first, it
        // would be the one the countdown overwrites.
        var tag = Ui<UIImage>(world, "Tag", panel.Object);
        tag.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(130, 64));
        tag.Color = BoardPink;
        tag.CornerRadius = 32;
        var tagText = Ui<UIText>(world, "Title", tag.Object);
        tagText.Stretch();
        tagText.Text = "BOARD";
        tagText.FontSize = 32;
        tagText.Bold = true;
        tagText.Color = Color.White;
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>A pedestal with a board floating over a glowing ring, and its screen with the ride button.</summary>
    public static SceneObject BoardTreasure(World world, ParkManagerScript_Handler park, GameplayScript_Handler hub, Vector3 at)
    {
        // The parts are placed relative to this root, so moving it moves the whole treasure. The
        // caller adds the result to the park's list of treasures; this method does not.
        var root = world.CreateObject("Hover board treasure");
        root.Transform.Position = at;
        Shape(world, "Pad", PrimitiveKind.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(3.2f, 0.1f, 3.2f), Color.Hex("#3A0CA3"), root);
        var ring = Shape(world, "Glow ring", PrimitiveKind.Torus, new Vector3(0f, 0.12f, 0f), new Vector3(3f, 0.3f, 3f), BoardGlow, root);
        ring.Emission = BoardGlow;
        // The pedestal stands on the pad's top at 0.1 and ends at 0.9; the board's centre at 1.35
        // leaves it visibly floating.
        Shape(world, "Pedestal", PrimitiveKind.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.8f, 0.5f), Color.Hex("#F7F3EA"), root);
        var board = world.CreateObject("Board", root);
        board.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        board.Transform.LocalRotation = MathUtil.FromEuler(-20f, 35f, 0f);
        // This display board is separate from the one PlayerBoard makes and repeats its
        // measurements, so a change of shape belongs in both places.
        Shape(world, "Deck", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.75f, 0.08f, 1.6f), BoardPink, board);
        Shape(world, "Nose", PrimitiveKind.Cylinder, new Vector3(0f, 0f, 0.8f), new Vector3(0.75f, 0.08f, 0.75f), BoardPink, board);
        Shape(world, "Tail", PrimitiveKind.Cylinder, new Vector3(0f, 0f, -0.8f), new Vector3(0.75f, 0.08f, 0.75f), BoardPink, board);

        var volume = world.CreateObject("Treasure volume", root);
        volume.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        // Raised by 1 and 2 high, the volume reaches from the ground to 2. Its square is as wide
        // as the round pad, so its corners extend slightly beyond the pad.
        box.Size = new Vector3(3.2f, 2f, 3.2f);
        // As a trigger it notices the player without blocking the way.
        box.IsTrigger = true;
        var trigger = volume.AddComponent<TreasureTrigger>();
        trigger.cashAnimationStartPosition = Marker(world, "Cash start", new Vector3(0f, 1.5f, 0f), parent: root);
        // The ride button only asks the park manager for the video; nothing here starts the ride.
        // The two minutes are plain text, like the 02:00 in BoardTimer, so keep both in step with
        // the real duration.
        trigger.treasureScreen = Treasures.Screen(world, hub, "Hover board screen", "HOVER BOARD", "Ride for 2 minutes at top speed!", "RIDE", BoardPink, park.showHoverBoardRewardedVideo, out _);
        return root;
    }
}
