/*
 * Builds the player's choosable figures from one list, Looks, whose index serves as the
 * character's number throughout the class. PlayerModels makes the player's own bodies from it,
 * while Build adds the ways to change between them: pads in the park, the offer card with its
 * countdown, and the selection screen. Finished objects are stored in the hub's fields, and clicks
 * are bound to methods of the hub or of PlayerSelectionHandler, so the switching itself is left to
 * them. Build reads the hub's PopupRenderCamera, GameplayCanvas and gameplayUI, which must
 * therefore be set before it runs.
 */
using System.Globalization;
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;
using FigureLook = Content.Templates.VisitorTemplates.Look;
using Hat = Content.Templates.VisitorTemplates.Hat;

namespace Content.Park;

/// <summary>
/// The player's characters: eight primitive figures that differ at a glance (shirt, size, hair and hat),
/// all under the player's model root with only the chosen one shown; the seven others stand in the park on
/// round pads just inside the gate, each with the trigger that offers it for a video; the offer's
/// pop-up, the trial's countdown and the selection screen with its own camera and stand.
/// </summary>
public static class Characters
{
    /// <summary>
    /// The order matters: entry 0 is the player's starting look and is not offered in the park, and
    /// the other positions go into trigger tags, pad places and button numbers. Inserting or moving
    /// an entry renumbers those after it, so new looks fit best at the end.
    /// </summary>
    public static readonly FigureLook[] Looks =
    [
        PlayerContent.Look,
        new("Ranger", Color.Hex("#2A9D55"), Color.Hex("#6B4F2A"), Color.Hex("#E0AC69"), Color.Hex("#3B2A1A"), 1.00f, 1.05f, Hat.Boater, Color.Hex("#E9C46A")),
        new("Magician", Color.Hex("#7B2CBF"), Color.Hex("#1B1B1F"), Color.Hex("#F1C27D"), Color.Hex("#111111"), 1.12f, 0.95f, Hat.TopHat, Color.Hex("#111111")),
        new("Skater", Color.Hex("#FF7F11"), Color.Hex("#3A6EA5"), Color.Hex("#C68642"), Color.Hex("#2B1B0E"), 0.9f, 0.95f, Hat.Beanie, Color.Hex("#E63946")),
        new("Doctor", Color.Hex("#F8F9FA"), Color.Hex("#2A9D8F"), Color.Hex("#F1C27D"), Color.Hex("#A0A0A0"), 1.04f, 1.0f, Hat.None, Color.White),
        new("Rocker", Color.Hex("#22223B"), Color.Hex("#C1121F"), Color.Hex("#FFDBAC"), Color.Hex("#FF4FA3"), 1.0f, 1.0f, Hat.None, Color.White),
        new("Sailor", Color.Hex("#FFFFFF"), Color.Hex("#14213D"), Color.Hex("#8D5524"), Color.Hex("#1A1A1A"), 1.0f, 1.0f, Hat.Cap, Color.Hex("#14213D")),
        new("Boss", Color.Hex("#D62828"), Color.Hex("#3D2B1F"), Color.Hex("#F1C27D"), Color.Hex("#5A3E2B"), 1.06f, 1.35f, Hat.TopHat, Color.Hex("#FFC300")),
    ];

    /// <summary>
    /// Where the characters on offer stand: on the lawn just inside the gate, either side of the main path
    /// (four to the west, three to the east), facing the gate, so a player coming in walks past them.
    /// </summary>
    public static Vector3 ParkSpot(int k) => k <= 4 ? new(-7f - (k - 1) * 3.2f, 0f, 4f) : new(7f + (k - 5) * 3.2f, 0f, 4f);

    /// <summary>
    /// 180 seconds is the "3 minutes" and the "03:00" that OfferPopup writes out as plain text, so
    /// a change here needs both texts changed too.
    /// </summary>
    public const float TrialSeconds = 180f;

    /// <summary>One figure per look under <paramref name="modelRoot"/>, only the first shown; each can pose the booth's and the walk's states.</summary>
    public static Animator[] PlayerModels(World world, SceneObject modelRoot)
    {
        var models = new Animator[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var o = world.CreateObject("Character " + Looks[i].Name, modelRoot);
            models[i] = o.AddComponent<Animator>();
            // The parameter names come from the walk and booth classes' own members, so a renamed
            // parameter stays the same on both sides.
            models[i].Controller = new AnimatorController("Player", "Idle").WithStates("Walking")
                .WithBool(PlayerWalkAnimation.WalkingParameter).WithBool(TicketBooth.isTicketCollect);
            VisitorTemplates.Figure(world, o, Looks[i], models[i]);
            // Keeps exactly one body visible, the one for entry 0; a later switch has to turn one
            // off and another on to hold to that.
            o.SetActive(i == 0);
        }
        return models;
    }

    /// <summary>The sparkle of a character switch, round the player.</summary>
    public static ParticleEffect Sparkle(World world, SceneObject player)
    {
        var o = world.CreateObject("Character change sparkle", player);
        o.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var p = o.AddComponent<ParticleEffect>();
        p.Count = 40;
        // With Loop on, nothing here ends the sparkle; the returned component is the caller's
        // handle for stopping it.
        p.Loop = true;
        p.Interval = 0.2f;
        p.Spread = 180f;
        p.Speed = 3f;
        p.Gravity = 1f;
        p.Radius = 0.6f;
        p.Lifetime = 0.8f;
        p.Size = 0.18f;
        p.Color = Color.Hex("#FFE066");
        p.EndColor = Color.Hex("#FF70A6").WithAlpha(0f);
        return p;
    }

    /// <summary>
    /// The three steps don't depend on each other's results, only on the hub. A null popup camera
    /// leaves the offer's picture unlinked and a null gameplayUI leaves out the LOOKS button, both
    /// without a log message.
    /// </summary>
    public static void Build(World world, GameplayScript_Handler hub)
    {
        ParkModels(world, hub);
        OfferPopup(world, hub);
        SelectionScreen(world, hub);
    }

    /// <summary>Characters 1 and up on their pads, each with the trigger that offers it (a new player's start hides them until the tutorial is over).</summary>
    private static void ParkModels(World world, GameplayScript_Handler hub)
    {
        var holder = world.CreateObject("Characters on offer");
        // One slot shorter than Looks because character 0 has no pad: character k goes into slot k
        // - 1, so character 3 is at index 2.
        var models = new SceneObject?[Looks.Length - 1];
        for (int k = 1; k < Looks.Length; k++)
        {
            var spot = world.CreateObject("Character " + k + " " + Looks[k].Name, holder);
            // Characters 1 to 4 run from x = -7 to -16.6 and 5 to 7 from 7 to 13.4. The step of
            // 3.2 leaves 1 m between pads 2.2 m wide, so wider pads or triggers need a wider step.
            spot.Transform.LocalPosition = ParkSpot(k);
            spot.Transform.LocalRotation = MathUtil.Yaw(180f); // facing the gate
            var pad = Shape(world, "Pad", PrimitiveKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2.2f, 0.12f, 2.2f), Color.Hex("#FFB703"), spot);
            pad.Emission = Color.Hex("#FFB703").Scale(0.15f);
            Shape(world, "Pad ring", PrimitiveKind.Torus, new Vector3(0, 0.13f, 0), new Vector3(2.3f, 0.3f, 2.3f), Color.Hex("#FB8500"), spot);
            var figure = world.CreateObject("Figure", spot);
            // The pad is 0.12 high and centred at 0.06, so its top, where the feet belong, is at
            // 0.12.
            figure.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
            var animator = figure.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Character on offer", "Dancing").WithStates("Idle");
            VisitorTemplates.Figure(world, figure, Looks[k], animator);

            // The trigger stands with its model: while the model is away, nothing is offered.
            var trigger = world.CreateObject("Offer trigger", spot);
            // The tag is what tells this trigger's character from the others, as the component
            // below is given no number.
            trigger.Tag = PlayerChangeTrigger.TagPrefix + k;
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // As wide as the pad; 2 m high around a centre at 1 m, it reaches from the ground to 2
            // m.
            box.Size = new Vector3(2.2f, 2f, 2.2f);
            box.Center = new Vector3(0, 1f, 0);
            trigger.AddComponent<PlayerChangeTrigger>();
            models[k - 1] = spot;
        }
        hub.PlayerModelsInsideTheEnv = models;
    }

    /// <summary>
    /// Fills its parent, so the parent's size decides where the text lies. The size is used as
    /// given; Button works out a fitting one first.
    /// </summary>
    internal static UIText Label(World world, SceneObject parent, string text, float size, Color colour, bool bold = true)
    {
        var t = Ui<UIText>(world, "Label", parent);
        t.Stretch();
        t.Text = text;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = colour;
        return t;
    }

    /// <summary>
    /// The letter size is the smallest of 52, 45% of the height and a width share per letter.
    /// "WATCH VIDEO" on 440 x 110 gives 52, 49.5 and 440 * 1.6 / 11 = 64, so 49.5 is used. An empty
    /// text counts as one letter, which avoids dividing by zero. A null anchor means the centre.
    /// </summary>
    internal static UIButton Button(World world, SceneObject parent, string name, string text, Color colour, Vector2 at, Vector2 size, Vector2? anchor = null)
    {
        var b = Ui<UIButton>(world, name, parent);
        b.Place(anchor ?? UIAnchor.Center, at, size);
        b.Color = colour;
        b.CornerRadius = Math.Min(size.X, size.Y) / 2.5f;
        Label(world, b.Object, text, Math.Min(Math.Min(52f, size.Y * 0.45f), size.X * 1.6f / Math.Max(1, text.Length)), Color.White);
        return b;
    }

    /// <summary>The offer: a card with the character turning on the pop-up camera's picture, a watch button and a close button; and the trial's countdown.</summary>
    private static void OfferPopup(World world, GameplayScript_Handler hub)
    {
        // The card and the countdown share this canvas but are hidden one by one, so the countdown
        // can run while the card is closed. The canvas itself has to stay active for either to
        // show.
        var canvas = world.CreateObject("Character offer canvas");
        canvas.AddComponent<UICanvas>().SortOrder = 3;
        var card = Ui<UIImage>(world, "Character offer", canvas);
        card.Place(UIAnchor.Right, new Vector2(-60, 0), new Vector2(620, 760));
        card.Color = Color.Hex("#FFF8E7");
        card.CornerRadius = 40;
        card.RaycastTarget = true;
        var title = Ui<UIText>(world, "Title", card.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 30), new Vector2(560, 80));
        title.Text = "NEW LOOK!";
        title.FontSize = 64;
        title.Bold = true;
        title.Color = Color.Hex("#E63946");
        var picture = Ui<UIImage>(world, "Character picture", card.Object);
        picture.Place(UIAnchor.Top, new Vector2(0, 120), new Vector2(400, 400));
        picture.CornerRadius = 30;
        if (hub.PopupRenderCamera?.GetComponent<Camera>() is { } cam)
        {
            cam.Background = Color.Hex("#A8DADC");
            // 400 x 400 repeats the picture's own size, so the camera's image keeps its
            // proportions; change the two together.
            UIRenderTexture.Link(cam, picture, 400, 400).PictureName = "popup/character offer";
        }
        var text = Ui<UIText>(world, "Text", card.Object);
        text.Place(UIAnchor.Top, new Vector2(0, 530), new Vector2(560, 60));
        text.Text = "Play as this character for 3 minutes!";
        text.FontSize = 34;
        text.Color = Color.Hex("#333333");
        var watch = Button(world, card.Object, "Watch video", "WATCH VIDEO", Color.Hex("#2DC653"), new Vector2(0, -40), new Vector2(440, 110), UIAnchor.Bottom);
        watch.OnClick.Bind(hub.UserClikedYesToWatchPlayerChangeVideo);
        watch.OnClick.Bind(hub.playButtonClickSound);
        var close = Button(world, card.Object, "Close", "X", Color.Hex("#E63946"), new Vector2(-20, 20), new Vector2(80, 80), UIAnchor.TopRight);
        close.OnClick.Bind(hub.ClosePlayerChangePopup);
        card.Object.SetActive(false);
        hub.PlayerChangePopup = card.Object;

        // The trial's countdown, beside the characters button of the walking screen.
        var panel = Ui<UIImage>(world, "Character trial countdown", canvas);
        // Starts 24 units right of the LOOKS button, which ends at 36 + 220 = 256 and has the same
        // y and height. Moving one means moving the other.
        panel.Place(UIAnchor.TopLeft, new Vector2(280, 340), new Vector2(240, 90));
        panel.Color = new Color(0.48f, 0.17f, 0.75f, 0.85f);
        panel.CornerRadius = 45;
        var countdown = Ui<UIText>(world, "Countdown", panel.Object);
        countdown.Stretch();
        countdown.Text = "03:00";
        countdown.FontSize = 52;
        countdown.Bold = true;
        countdown.Color = Color.White;
        panel.Object.SetActive(false);
        // The hub receives the text, but the object switched off is the panel around it, so
        // showing the countdown means activating the text's parent.
        hub.TimerForPlayerChangeThroughVideo = countdown;
    }

    /// <summary>The selection screen: a stand with every character (one shown), seen by its own camera, with the counter, the arrows, a button per character and SELECT.</summary>
    private static void SelectionScreen(World world, GameplayScript_Handler hub)
    {
        // Far below the park, whose ground is at 0, so the stand and the park don't appear in each
        // other's views. The camera is placed relative to this point and follows if it moves.
        var standAt = new Vector3(0, -520, 0);
        var stand = world.CreateObject("Character stand");
        stand.Transform.Position = standAt;
        Shape(world, "Floor", PrimitiveKind.Cylinder, new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 14), Palette.ParkLawn, stand);
        var specs = new PlayerSpecification[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var model = world.CreateObject("Stand character " + Looks[i].Name, stand);
            model.Transform.LocalRotation = MathUtil.Yaw(180f); // facing the camera
            var animator = model.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Stand character", "Waving").WithStates("Idle");
            VisitorTemplates.Figure(world, model, Looks[i], animator);
            model.SetActive(false);
            var highlight = Shape(world, "Highlight " + Looks[i].Name, PrimitiveKind.Torus, new Vector3(0, 0.02f, 0), new Vector3(2.2f, 0.3f, 2.2f), Color.Hex("#FFD60A"), stand).Object;
            highlight.GetComponent<ShapeRenderer>()!.Emission = Color.Hex("#FFD60A").Scale(0.5f);
            highlight.SetActive(false);
            // Models and highlights share the stand's centre, so only one pair should be on at a
            // time; all start off. The highlight hangs on the stand, not on the model, and so is
            // switched separately. Index i is again the character's number.
            specs[i] = new PlayerSpecification { Player3dModel = model, PlayerHighlighter = highlight };
        }

        var camObject = world.CreateObject("Character selection camera");
        camObject.Transform.Position = standAt + new Vector3(0, 2.2f, -9.5f);
        // Over 9.5 m a tilt of 6 degrees lowers the line of sight by about 1 m, from 2.2 to 1.2,
        // around the middle of a figure.
        camObject.Transform.LocalRotation = MathUtil.FromEuler(6f, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.Depth = 5;
        cam.FieldOfView = 30f;
        cam.Background = Color.Hex("#9ED0F0");
        camObject.SetActive(false);
        // The camera and the screen are separate objects, each off at first and each stored in the
        // hub, so opening or closing the selection has to switch both.
        hub.PlayerSelectionCamera = camObject;

        var screen = world.CreateObject("Character selection screen", hub.GameplayCanvas?.Object);
        screen.AddComponent<UIElement>().Stretch();
        var selection = screen.AddComponent<PlayerSelectionHandler>();
        // The handler is filled in stages: the characters here, the counter text and the SELECT
        // button further down, all before the screen goes to the hub.
        selection.players = specs;
        var title = Ui<UIText>(world, "Title", screen);
        title.Place(UIAnchor.Top, new Vector2(0, 60), new Vector2(1200, 100));
        title.Text = "CHOOSE YOUR CHARACTER";
        title.FontSize = 72;
        title.Bold = true;
        title.Color = Color.White;
        title.Outline = new Color(0, 0, 0, 0.6f);
        var count = Ui<UIText>(world, "Counter", screen);
        count.Place(UIAnchor.Top, new Vector2(0, 170), new Vector2(400, 80));
        count.FontSize = 56;
        count.Bold = true;
        count.Color = Color.Hex("#FFD60A");
        count.Outline = new Color(0, 0, 0, 0.6f);
        selection.PlayerCount = count;
        Button(world, screen, "Previous", "<", Color.Hex("#219EBC"), new Vector2(-520, 0), new Vector2(140, 140)).OnClick.Bind(() => selection.NextPlayer(false));
        Button(world, screen, "Next", ">", Color.Hex("#219EBC"), new Vector2(520, 0), new Vector2(140, 140)).OnClick.Bind(() => selection.NextPlayer(true));
        for (int i = 0; i < Looks.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a click handler using i itself
            // would read its final value, Looks.Length, on every button. The copy keeps each
            // button's own number.
            int n = i;
            var chip = Ui<UIButton>(world, "Character button " + Looks[i].Name, screen);
            // Centres the row for any number of looks: with eight, x runs from -3.5 * 130 = -455
            // to 455, with 20 units between buttons.
            chip.Place(UIAnchor.Bottom, new Vector2((i - (Looks.Length - 1) / 2f) * 130, -330), new Vector2(110, 110));
            chip.Color = Looks[i].Shirt;
            chip.CornerRadius = 55;
            chip.OnClick.Bind(() => selection.Player3dModelToOn(n));
            // Shows the number from 1 while the click passes it from 0. Channels add up to 3 at
            // most: the Sailor's white shirt reaches 3 and gets dark digits, the Skater's orange
            // stays below 2.2 and gets white ones.
            Label(world, chip.Object, (i + 1).ToString(CultureInfo.InvariantCulture), 44, Looks[i].Shirt.R + Looks[i].Shirt.G + Looks[i].Shirt.B > 2.2f ? Color.Hex("#333333") : Color.White);
        }
        var select = Button(world, screen, "Select", "SELECT", Color.Hex("#2DC653"), new Vector2(0, -180), new Vector2(420, 120), UIAnchor.Bottom);
        select.OnClick.Bind(selection.SelectedPlayer);
        select.OnClick.Bind(hub.playButtonClickSound);
        selection.SelectPlayer = select.Object;
        var close = Button(world, screen, "Close", "X", Color.Hex("#E63946"), new Vector2(-60, 230), new Vector2(100, 100), UIAnchor.TopRight);
        close.OnClick.Bind(hub.ClosePlayerSelectionScreen);
        screen.SetActive(false);
        hub.PlayerSelectionScreen = screen;

        // The walking screen's button that opens it.
        if (hub.gameplayUI is { } walking)
        {
            var open = Button(world, walking, "Characters", "LOOKS", Color.Hex("#7B2CBF"), new Vector2(36, 340), new Vector2(220, 90), UIAnchor.TopLeft);
            open.OnClick.Bind(hub.OpenPlayerSelectionScreen);
            open.OnClick.Bind(hub.playButtonClickSound);
        }
    }
}
