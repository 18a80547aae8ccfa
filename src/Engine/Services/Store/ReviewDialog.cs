using System.Numerics;
using Engine.UI;

namespace Engine.Services.Store;

/// <summary>
/// The stand-in store's review prompt, as a model the window draws: a card over the game that asks for a
/// rating, with a "rate" button (the flow completes with success) and a "not now" button (it completes
/// without a review). Clicks take the UI's normal path: the dialog is a canvas over the game's own, with a
/// mask over the whole screen and two clear buttons where the window paints them.
/// </summary>
public sealed class ReviewDialog
{
    public const int CanvasSortOrder = 29000;
    public const string Heading = "ENJOYING PARK TOWN?";
    public const string Question = "Tap RATE to leave five stars in the store, or NOT NOW to carry on playing.";
    public const string Explanation = "This dialog stands in for the store's review prompt. Nothing is sent anywhere.";

    private static readonly Vector2 ButtonSize = new(420, 130);
    private readonly StoreStandIns store;
    private SceneObject? root;
    private UIButton? rate, notNow;

    internal ReviewDialog(StoreStandIns store) => this.store = store;

    public bool IsShowing { get; private set; }
    /// <summary>How many times the dialog has opened.</summary>
    public int ShowCount { get; private set; }

    public UIRect RateRect => rate is not null && rate.IsAlive ? UILayout.RectOf(rate) : default;
    public UIRect NotNowRect => notNow is not null && notNow.IsAlive ? UILayout.RectOf(notNow) : default;
    public UIButton? RateButton => rate;
    public UIButton? NotNowButton => notNow;

    internal bool Open()
    {
        if (IsShowing) return false;
        EnsureCanvas();
        IsShowing = true;
        ShowCount++;
        root!.SetActive(true);
        return true;
    }

    /// <summary>Answers the prompt as the player would: true rates the game, false declines. False when no prompt shows.</summary>
    public bool Answer(bool rated)
    {
        if (!IsShowing) return false;
        IsShowing = false;
        if (root is not null && root.IsAlive) root.SetActive(false);
        store.Answered(rated);
        return true;
    }

    private void EnsureCanvas()
    {
        if (root is not null && root.IsAlive) return;
        var world = store.World;
        root = world.CreateObject("Review prompt stand-in");
        root.KeepAcrossSceneLoads();
        root.SetActive(false);
        root.AddComponent<UICanvas>().SortOrder = CanvasSortOrder;
        var mask = world.CreateObject("Mask", root).AddComponent<UIImage>();
        mask.Stretch();
        mask.Color = Color.Clear;
        // The topmost shown mask wins: this one over the game's pop-ups, an ad's over this one.
        mask.RaycastTarget = true;
        mask.BlocksEveryCanvas = true;
        rate = Button(world, "Rate", new Vector2(230, 200), () => Answer(true));
        notNow = Button(world, "Not now", new Vector2(-230, 200), () => Answer(false));
    }

    private UIButton Button(World world, string name, Vector2 offset, Action click)
    {
        var b = world.CreateObject(name, root).AddComponent<UIButton>();
        b.Place(UIAnchor.Center, offset, ButtonSize);
        b.Color = Color.Clear; // the window paints it
        b.OnClick.AddListener(click);
        return b;
    }
}
