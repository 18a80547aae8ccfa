using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The pop-up that offers a bus trip when the park runs short of visitors: a title, a line of text, a close
/// button in the corner and a DRIVE button. It sits on a layer of its own above the walking and driving
/// screens, over a full-screen backdrop that takes every click on every layer, so nothing under it can be
/// pressed while it is open. The park manager shows it; its buttons close it or send the player to the bus.
/// </summary>
public static class TouristPanel
{
    public const string Title = "MORE TOURISTS!";
    public const string Text = "The park is almost empty. Drive the bus to bring new visitors.";
    public const int Layer = 4;

    internal sealed record Parts(SceneObject Panel, UIButton Close, UIButton Drive);

    internal static Parts Build(World world, ParkManagerScript_Handler park, GameplayScript_Handler hub)
    {
        var canvas = world.CreateObject("Tourist panel canvas");
        canvas.AddComponent<UICanvas>().SortOrder = Layer;

        var root = Ui<UIImage>(world, "More tourist panel", canvas);
        root.Stretch();
        root.Color = new Color(0f, 0f, 0f, 0.45f);
        root.RaycastTarget = true;
        root.BlocksEveryCanvas = true; // the backdrop: a click beside the card, on any layer, goes nowhere

        var card = Ui<UIImage>(world, "Card", root.Object);
        card.Place(UIAnchor.Center, Vector2.Zero, new Vector2(860, 480));
        card.Color = Color.Hex("#FFF8E7");
        card.CornerRadius = 36f;
        card.RaycastTarget = true;
        var title = Ui<UIText>(world, "Title", card.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(760, 90));
        title.Text = Title;
        title.FontSize = 68f;
        title.Bold = true;
        title.Color = Color.Hex("#1D5FA8");
        var body = Ui<UIText>(world, "Text", card.Object);
        body.Place(UIAnchor.Center, new Vector2(0, -20), new Vector2(760, 120));
        body.Text = Text;
        body.FontSize = 38f;
        body.Color = Color.Hex("#333333");

        var drive = Ui<UIButton>(world, "Drive button", card.Object);
        drive.Place(UIAnchor.Bottom, new Vector2(0, -40), new Vector2(380, 110));
        drive.Color = Color.Hex("#2DC653");
        drive.CornerRadius = 30f;
        var driveLabel = Ui<UIText>(world, "Label", drive.Object);
        driveLabel.Stretch();
        driveLabel.Text = "DRIVE";
        driveLabel.FontSize = 54f;
        driveLabel.Bold = true;
        driveLabel.Color = Color.White;
        drive.OnClick.Bind(park.GoToBus);
        drive.OnClick.Bind(hub.playButtonClickSound);

        var close = Ui<UIButton>(world, "Close button", card.Object);
        close.Place(UIAnchor.TopRight, new Vector2(-20, 20), new Vector2(90, 90));
        close.Color = Color.Hex("#E63946");
        close.CornerRadius = 45f;
        var closeLabel = Ui<UIText>(world, "Label", close.Object);
        closeLabel.Stretch();
        closeLabel.Text = "X";
        closeLabel.FontSize = 52f;
        closeLabel.Bold = true;
        closeLabel.Color = Color.White;
        close.OnClick.Bind(park.CloseMoreTouristPanel);
        close.OnClick.Bind(hub.playButtonClickSound);

        root.Object.SetActive(false);
        park.MoreTouristPanel = root.Object;
        return new Parts(root.Object, close, drive);
    }
}
