using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>The hub's screen: the cash bar, the notification bar, the no-internet panel and the input mask.</summary>
internal static class HubUi
{
    public static void Build(World world, GameplayScript_Handler hub)
    {
        var canvasObject = world.CreateObject("Gameplay canvas");
        hub.GameplayCanvas = canvasObject.AddComponent<UICanvas>();

        // The cash bar, top left: a coin and the wallet in the cash format.
        var bar = Ui<UIImage>(world, "Cash bar", canvasObject);
        bar.Place(UIAnchor.TopLeft, new Vector2(36, 30), new Vector2(380, 96));
        bar.Color = new Color(0.05f, 0.1f, 0.15f, 0.65f);
        bar.CornerRadius = 48;
        var coin = Ui<UIImage>(world, "Coin", bar.Object);
        coin.Place(UIAnchor.Left, new Vector2(12, 0), new Vector2(76, 76));
        coin.Picture = "circle";
        coin.Color = Color.Hex("#FFC300");
        var dollar = Ui<UIText>(world, "Dollar", coin.Object);
        dollar.Stretch();
        dollar.Text = "$";
        dollar.FontSize = 52;
        dollar.Bold = true;
        dollar.Color = Color.Hex("#7A4E00");
        var cash = Ui<UIText>(world, "Cash text", bar.Object);
        cash.Place(UIAnchor.Left, new Vector2(108, 0), new Vector2(260, 80));
        cash.Align = TextAlign.Left;
        cash.FontSize = 56;
        cash.Bold = true;
        cash.Color = Color.White;
        cash.Outline = new Color(0, 0, 0, 0.5f);
        cash.Text = "0.0";
        hub.userCash_Txt = [cash];
        hub.CommonGamePlayUI = bar.Object; // out of the way in the drone view

        // The notification bar, top centre, hidden until a notice shows.
        var note = Ui<UIImage>(world, "Notification bar", canvasObject);
        note.Place(UIAnchor.Top, new Vector2(0, 150), new Vector2(900, 90));
        note.Color = new Color(0.85f, 0.15f, 0.2f, 0.9f);
        note.CornerRadius = 45;
        var noteText = Ui<UIText>(world, "Notification text", note.Object);
        noteText.Stretch(10);
        noteText.FontSize = 48;
        noteText.Bold = true;
        noteText.Color = Color.White;
        note.Object.SetActive(false);
        hub.notificationBar = note.Object;
        hub.notification_Txt = noteText;

        // The joystick's layer (the joystick itself comes with the player).
        var movement = world.CreateObject("Player movement canvas", canvasObject);
        hub.PlayerMovementCanvas = movement;

        // The input mask: while shown it blocks every click on every layer of the screen, except on the
        // no-internet panel drawn over it.
        var mask = Ui<UIImage>(world, "Mask", canvasObject);
        mask.Stretch();
        // Clear: it only holds clicks back (a camera pan should show the park, not dim it).
        mask.Color = Color.Clear;
        mask.RaycastTarget = true;
        mask.BlocksEveryCanvas = true;
        mask.Object.SetActive(false);
        hub.MaskImage = mask.Object;

        // The no-internet panel, over the mask: a pop-up with a full-screen backdrop of its own, so nothing
        // under it takes a click even when the mask is lifted while it is open.
        var popup = Ui<UIImage>(world, "No internet panel", canvasObject);
        popup.Stretch();
        popup.Color = Color.Clear;
        popup.RaycastTarget = true;
        popup.BlocksEveryCanvas = true;
        var panel = Ui<UIImage>(world, "Card", popup.Object);
        panel.Place(UIAnchor.Center, Vector2.Zero, new Vector2(900, 520));
        panel.RaycastTarget = true;
        panel.Color = Color.Hex("#FFF8E7");
        panel.CornerRadius = 40;
        var title = Ui<UIText>(world, "Title", panel.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(800, 90));
        title.Text = "NO INTERNET";
        title.FontSize = 72;
        title.Bold = true;
        title.Color = Color.Hex("#E63946");
        var body = Ui<UIText>(world, "Body", panel.Object);
        body.Place(UIAnchor.Center, new Vector2(0, -10), new Vector2(800, 120));
        body.Text = "Please check your connection and try again.";
        body.FontSize = 40;
        body.Color = Color.Hex("#333333");
        var retry = Ui<UIButton>(world, "Reconnect button", panel.Object);
        retry.Place(UIAnchor.Bottom, new Vector2(0, -40), new Vector2(360, 110));
        retry.Color = Color.Hex("#2DC653");
        retry.CornerRadius = 30;
        var retryLabel = Ui<UIText>(world, "Label", retry.Object);
        retryLabel.Stretch();
        retryLabel.Text = "RETRY";
        retryLabel.FontSize = 52;
        retryLabel.Bold = true;
        retryLabel.Color = Color.White;
        retry.OnClick.Bind(hub.ReconnectInternetBtn);
        retry.OnClick.Bind(hub.playButtonClickSound);
        popup.Object.SetActive(false);
        hub.InternetNotAvaliablePanel = popup.Object;

        // The camera that draws pop-up models into their picture; shown only while a pop-up is open.
        var popupCamera = world.CreateObject("Pop-up render camera");
        popupCamera.Transform.Position = new Vector3(0, -500, -3);
        var cam = popupCamera.AddComponent<Camera>();
        cam.TargetImage = "popup";
        popupCamera.SetActive(false);
        hub.PopupRenderCamera = popupCamera;
    }

    /// <summary>
    /// The characters the pop-ups show (crying on the no-internet panel): one per playable character, standing
    /// before the pop-up camera, hidden until a pop-up shows its own. Built once the player's characters are.
    /// </summary>
    public static void PopupCharacters(World world, GameplayScript_Handler hub)
    {
        var holder = world.CreateObject("Pop-up characters");
        holder.Transform.Position = new Vector3(0, -500, 0);
        var models = new SceneObject?[Math.Max(1, hub.playerAnimatorController.Length)];
        for (int i = 0; i < models.Length; i++)
        {
            var model = world.CreateObject("Pop-up character " + i, holder);
            model.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
            model.Transform.LocalRotation = MathUtil.Yaw(180f); // facing the camera
            var animator = model.AddComponent<Engine.Animation.Animator>();
            animator.Controller = new Engine.Animation.AnimatorController("Pop-up character", "Idle").WithBool("IsCrying");
            Templates.VisitorTemplates.Figure(world, model, Characters.Looks[i % Characters.Looks.Length], animator);
            model.SetActive(false);
            models[i] = model;
        }
        hub.PlayerModelsForPopup = models;
    }
}
