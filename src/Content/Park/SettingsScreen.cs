/*
 * Builds two hidden panels on one canvas and wires their buttons; what a press does lives in
 * GameplayUIHandler, VehicleSelectionHandler and the hub. Build makes the settings panel first,
 * then has VehicleScreen make the second, since the vehicle panel's buttons bind to the same
 * settings handler. Card, Toggle and CloseButton lay out the pieces, and the finished objects are
 * stored in the handlers' fields. IconBus models the buses that the icon cameras look at.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;
using static Content.Park.Characters;

namespace Content.Park;

/// <summary>
/// The settings screen (a gear button on the walking screen opens it): the sound, music and ride-music
/// toggles, the bus choice, the rate and privacy-policy links and the version label; the vehicle screen with
/// a model of each bus as its icon; and the store's update check and review prompt.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Reads the hub's playerVehicles and gameplayUI once, while building, so both must be set
    /// before this call: vehicles added later get no icon, and a walking screen set later gets no
    /// gear button.
    /// </summary>
    public static void Build(World world, GameplayScript_Handler hub)
    {
        // The store's services: the update check at start and the review prompt the hub asks for.
        var store = world.CreateObject("Store services");
        store.AddComponent<InAppUpdate>();
        // Kept in a variable because the RATE US button further down binds to it.
        var review = store.AddComponent<InAppReviewManager>();

        var canvas = world.CreateObject("Settings canvas");
        canvas.AddComponent<UICanvas>().SortOrder = 5;
        // The handler sits on the canvas, shown at every start, so the saved settings are applied even while the screen is hidden.
        var settings = canvas.AddComponent<GameplayUIHandler>();

        var backdrop = Ui<UIImage>(world, "Settings screen", canvas);
        backdrop.Stretch();
        backdrop.Color = new Color(0, 0, 0, 0.45f);
        backdrop.RaycastTarget = true;
        backdrop.BlocksEveryCanvas = true;
        var card = Card(world, backdrop.Object, "SETTINGS", new Vector2(980, 900));

        // Each call fills two handler fields: the return value is the ON object and the out
        // argument the OFF one. The row numbers 0 to 2 set the height on the card.
        settings.soundOn_Btn = Toggle(world, card, "Sound", 0, out settings.soundOff_Btn, settings.soundOn_Button, settings.soundOff_Button);
        settings.musicOn_Btn = Toggle(world, card, "Music", 1, out settings.musicOff_Btn, settings.musicOn_Button, settings.musicOff_Button);
        settings.rideMusicOn_Btn = Toggle(world, card, "Ride music", 2, out settings.rideMusicOff_Btn, settings.ridesMusicOn_Button, settings.ridesMusicOff_Button);

        var bus = Button(world, card, "Choose bus", "CHOOSE BUS", Color.Hex("#F4B400"), new Vector2(-220, 530), new Vector2(400, 100), UIAnchor.Top);
        // Two actions on one press: the settings panel goes and the vehicle panel comes, so the
        // two dark backdrops don't lie on top of each other.
        bus.OnClick.Bind(settings.hideSettingsScreen);
        bus.OnClick.Bind(settings.showVehicleSelectionScreen);
        var rate = Button(world, card, "Rate us", "RATE US", Color.Hex("#FB8500"), new Vector2(220, 530), new Vector2(400, 100), UIAnchor.Top);
        rate.OnClick.Bind(review.RateAndReview);
        var privacy = Button(world, card, "Privacy policy", "Privacy policy", Color.Hex("#E3EEF9"), new Vector2(0, 660), new Vector2(500, 70), UIAnchor.Top);
        // Relies on Button putting its text in the first child. If that child had no UIText, the
        // "!" would only quiet the compiler and the next line would throw.
        var link = privacy.Object.Children[0].GetComponent<UIText>()!;
        link.Color = Color.Hex("#1D70B8");
        link.FontSize = 38;
        link.Bold = false;
        privacy.OnClick.Bind(settings.privacyPolicyButton);
        var versionCaption = Ui<UIText>(world, "Version caption", card);
        versionCaption.Place(UIAnchor.Bottom, new Vector2(-90, -40), new Vector2(200, 60));
        versionCaption.Text = "Version";
        versionCaption.FontSize = 34;
        versionCaption.Color = Color.Hex("#6C757D");
        var version = Ui<UIText>(world, "Version", card);
        version.Place(UIAnchor.Bottom, new Vector2(70, -40), new Vector2(200, 60));
        version.Text = "1.0(0)";
        version.FontSize = 34;
        version.Bold = true;
        version.Color = Color.Hex("#6C757D");
        settings.gameVersionCode_Txt = version;
        CloseButton(world, card, settings.hideSettingsScreen, hub);
        // Only the backdrop is switched off, not the canvas, which must stay active for the
        // handler on it.
        backdrop.Object.SetActive(false);
        settings.settingScreen = backdrop.Object;

        // Parented to the canvas and not to the settings backdrop, so hiding the settings leaves
        // this panel free to show.
        settings.vehicleSelectionScreen = VehicleScreen(world, canvas, hub, settings);

        // Without a walking screen the gear button is left out and the rest is still built.
        if (hub.gameplayUI is { } walking)
        {
            var gear = Button(world, walking, "Settings", "SETTINGS", Color.Hex("#5C6770"), new Vector2(36, 230), new Vector2(220, 90), UIAnchor.TopLeft);
            gear.OnClick.Bind(settings.showSettingsScreen);
            gear.OnClick.Bind(hub.playButtonClickSound);
        }
    }

    /// <summary>
    /// Makes the centred panel with its heading and returns the panel's object, to which callers
    /// add their own controls. The heading is 160 narrower than the card: 820 on a card 980 wide,
    /// so 80 is left at each side.
    /// </summary>
    private static SceneObject Card(World world, SceneObject parent, string heading, Vector2 size)
    {
        var card = Ui<UIImage>(world, "Card", parent);
        card.Place(UIAnchor.Center, Vector2.Zero, size);
        card.Color = Color.Hex("#FFF8E7");
        card.CornerRadius = 40;
        card.RaycastTarget = true;
        var title = Ui<UIText>(world, "Title", card.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 36), new Vector2(size.X - 160, 90));
        title.Text = heading;
        title.FontSize = 68;
        title.Bold = true;
        title.Color = Color.Hex("#1D3557");
        return card.Object;
    }

    /// <summary>
    /// The caller passes the hiding action, so the same X serves both screens.
    /// </summary>
    private static void CloseButton(World world, SceneObject card, Action close, GameplayScript_Handler hub)
    {
        var b = Button(world, card, "Close", "X", Color.Hex("#E63946"), new Vector2(-24, 24), new Vector2(90, 90), UIAnchor.TopRight);
        b.OnClick.Bind(close);
        b.OnClick.Bind(hub.playButtonClickSound);
    }

    /// <summary>A row of the card: the setting's name and its pair of buttons in one place, ON (green) shown while it is on, OFF (grey) while it is off.</summary>
    private static SceneObject Toggle(World world, SceneObject card, string name, int row, out SceneObject? off, Action pressOn, Action pressOff)
    {
        // Rows start at 170, 285 and 400. Each is 90 high, which leaves gaps of 25, and the third
        // ends at 490, above the buttons at 530. A fourth row would start at 515 and run into
        // them.
        float y = 170 + row * 115;
        var label = Ui<UIText>(world, name, card);
        label.Place(UIAnchor.TopLeft, new Vector2(90, y), new Vector2(420, 90));
        label.Text = name.ToUpperInvariant();
        label.Align = TextAlign.Left;
        label.FontSize = 50;
        label.Bold = true;
        label.Color = Color.Hex("#333333");
        var on = Button(world, card, name + " on", "ON", Color.Hex("#2DC653"), new Vector2(-90, y), new Vector2(240, 90), UIAnchor.TopRight);
        on.OnClick.Bind(pressOn);
        var offButton = Button(world, card, name + " off", "OFF", Color.Hex("#8D99AE"), new Vector2(-90, y), new Vector2(240, 90), UIAnchor.TopRight);
        offButton.OnClick.Bind(pressOff);
        // Both buttons have the same place and size, so only one may be active at a time. The row
        // starts as ON.
        offButton.Object.SetActive(false);
        off = offButton.Object;
        return on.Object;
    }

    /// <summary>The vehicle screen: each bus on a stand before its own camera, drawn into the screen's icon.</summary>
    private static SceneObject VehicleScreen(World world, SceneObject canvas, GameplayScript_Handler hub, GameplayUIHandler settings)
    {
        var backdrop = Ui<UIImage>(world, "Vehicle selection screen", canvas);
        backdrop.Stretch();
        backdrop.Color = new Color(0, 0, 0, 0.45f);
        backdrop.RaycastTarget = true;
        backdrop.BlocksEveryCanvas = true;
        var card = Card(world, backdrop.Object, "CHOOSE YOUR BUS", new Vector2(1100, 820));
        var screen = backdrop.Object.AddComponent<VehicleSelectionHandler>();

        var icon = Ui<UIImage>(world, "Vehicle icon", card);
        icon.Place(UIAnchor.Center, new Vector2(0, -20), new Vector2(640, 400));
        icon.CornerRadius = 30;
        screen.vehcileIconImage = icon;
        // With no vehicles the count is still 1, so the screen has one picture and one entry in
        // its list.
        int count = Math.Max(1, hub.playerVehicles.Length);
        for (int i = 0; i < count; i++)
        {
            // The icon of bus i: a small model on a stand far below the park, seen by its own camera.
            var at = new Vector3(40 + i * 30, -540, 0);
            // Stands are 30 apart along X (40, 70, 100 and so on), which keeps each bus, 10 long,
            // well clear of its neighbours.
            var turntable = world.CreateObject("Bus icon stand " + i);
            turntable.Transform.Position = at;
            IconBus(world, turntable, i);
            turntable.Transform.LocalRotation = MathUtil.Yaw(215f); // three quarters from the front
            var camObject = world.CreateObject("Bus icon camera " + i);
            camObject.Transform.Position = at + new Vector3(0, 4.5f, -13f);
            // Tilted 14 degrees down, the view drops about 3.2 over the 13 to the stand, so from
            // 4.5 up it meets the bus about 1.3 above its base, near the middle of the body.
            camObject.Transform.LocalRotation = MathUtil.FromEuler(14f, 0f, 0f);
            var cam = camObject.AddComponent<Camera>();
            cam.FieldOfView = 40f;
            cam.Background = Color.Hex("#CDEFFF");
            string picture = "vehicle icon/" + i;
            var link = UIRenderTexture.Link(cam, icon, 640, 400);
            link.PictureName = picture;
            // The entry and the link must carry the same picture name, as that string is all that
            // ties them together. Entries are added in vehicle order, so entry i belongs to
            // playerVehicles[i].
            screen.vehicleSpecifications.Add(new vehicleSpecification { vehicleSprite = picture });
        }
        screen.leftButton = Button(world, card, "Previous", "<", Color.Hex("#219EBC"), new Vector2(60, -20), new Vector2(120, 140), UIAnchor.Left).Object;
        screen.rightButton = Button(world, card, "Next", ">", Color.Hex("#219EBC"), new Vector2(-60, -20), new Vector2(120, 140), UIAnchor.Right).Object;
        // The flag gives the direction: false for the left button, true for the right.
        screen.leftButton.GetComponent<UIButton>()!.OnClick.Bind(() => screen.leftRightState(false));
        screen.rightButton.GetComponent<UIButton>()!.OnClick.Bind(() => screen.leftRightState(true));
        var select = Button(world, card, "Select", "SELECT", Color.Hex("#2DC653"), new Vector2(0, -50), new Vector2(420, 120), UIAnchor.Bottom);
        // The choice is bound ahead of the hiding, and the X button binds only the hiding, so
        // closing that way doesn't call selectedVehicle.
        select.OnClick.Bind(screen.selectedVehicle);
        select.OnClick.Bind(settings.hideVehicleSelectionScreen);
        select.OnClick.Bind(hub.playButtonClickSound);
        screen.selectVehicle = select.Object;
        CloseButton(world, card, settings.hideVehicleSelectionScreen, hub);
        // The stands and cameras have no parent here, so switching off the backdrop doesn't switch
        // off their objects.
        backdrop.Object.SetActive(false);
        return backdrop.Object;
    }

    /// <summary>The bus of the icon: body, roof, stripe, windows and wheels, in the town bus's colours.</summary>
    private static void IconBus(World world, SceneObject parent, int i)
    {
        // Bus 0 takes the town bus's colour and later ones go through the house palette from index
        // 1, wrapping round: with five colours, bus 5 would get index 0.
        var body = i == 0 ? Town.Bus.BodyColour : Palette.Houses[i % Palette.Houses.Length];
        // The body spans 0.45 to 3.05 in height, and its front is at +Z, where the windscreen
        // goes.
        const float length = 10f, width = 2.6f, height = 2.6f, bottom = 0.45f;
        Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, bottom + height / 2, 0), new Vector3(width, height, length), body, parent);
        Shape(world, "Roof", PrimitiveKind.Box, new Vector3(0, bottom + height + 0.08f, 0), new Vector3(width - 0.1f, 0.16f, length - 0.3f), Town.Bus.RoofColour, parent);
        // Slightly larger than the body, so it stands 0.01 proud on every side and its faces don't
        // flicker against the body's.
        Shape(world, "Stripe", PrimitiveKind.Box, new Vector3(0, bottom + 0.7f, 0), new Vector3(width + 0.02f, 0.18f, length + 0.02f), Color.Hex("#C0392B"), parent);
        // Window centres fall at -3.3, -1.1, 1.1 and 3.3 along the bus. Each is 1.6 long, so the
        // gaps are 0.6.
        for (int w = 0; w < 4; w++)
            foreach (int side in new[] { -1, 1 })
                Shape(world, "Window", PrimitiveKind.Box, new Vector3(side * (width / 2 + 0.01f), bottom + 1.85f, -3.3f + w * 2.2f), new Vector3(0.04f, 0.9f, 1.6f), Town.Bus.Glass, parent);
        Shape(world, "Windscreen", PrimitiveKind.Box, new Vector3(0, bottom + 1.7f, length / 2 + 0.01f), new Vector3(width - 0.3f, 1.3f, 0.04f), Town.Bus.Glass, parent);
        foreach (float z in new[] { -3.2f, 3.2f })
            foreach (int side in new[] { -1, 1 })
            {
                // Centred at 0.5 with a diameter of 1, the tyre just touches the stand's ground
                // level.
                var tyre = Shape(world, "Tyre", PrimitiveKind.Cylinder, new Vector3(side * 1.25f, 0.5f, z), new Vector3(1f, 0.4f, 1f), Town.Bus.Tyre, parent);
                // The cylinder's axis is upright by default; the quarter turn lays it across the
                // bus, like an axle.
                tyre.Rotation = MathUtil.FromEuler(0f, 0f, 90f);
            }
    }
}
