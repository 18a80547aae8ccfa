/*
 * Drives buttons through a HeadlessHost and checks which one, if any, receives a click. Each test
 * builds its scene in the Load callback, keeps the elements in outer variables, then clicks a
 * button, clicks a point or sends separate pointer events. The tests tell three parts of a click
 * result apart: Hit is the topmost element at the point, Target is the button the click goes to,
 * and Acted says whether that button's actions ran. CountingButton writes the button's name to a
 * log, which shows what ran and in what order.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class ButtonClickTests
{
    [Fact]
    public void Bound_actions_run_before_listeners_and_remove_all_keeps_the_bound_ones()
    {
        var log = new List<string>();
        UIButton button = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            button = Add<UIButton>(w, canvas, "Button", UIAnchor.Center, Vector2.Zero, new Vector2(200, 100));
            button.OnClick.Bind(() => log.Add("bound"));
        });
        button.OnClick.AddListener(() => log.Add("listener 1"));
        button.OnClick.AddListener(() => log.Add("listener 2"));

        Assert.True(host.Click(button));
        Assert.Equal(new[] { "bound", "listener 1", "listener 2" }, log);

        // The log is cleared so that the second click is judged alone; only the action added with
        // Bind is left to write to it.
        log.Clear();
        button.OnClick.RemoveAllListeners();
        Assert.True(host.Click(button));
        Assert.Equal(new[] { "bound" }, log);
    }

    [Fact]
    public void A_shown_mask_blocks_every_click_below_it_until_it_is_hidden()
    {
        var log = new List<string>();
        UIButton a = null!, b = null!;
        UIImage mask = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            a = CountingButton(w, canvas, "A", log, new Vector2(-400, 0));
            b = CountingButton(w, canvas, "B", log, new Vector2(400, 300));
            mask = Mask(w, canvas);
        });

        // Both buttons lie under the mask, which was created last on the same canvas and so is on
        // top.
        Assert.False(host.Click(a));
        Assert.False(host.Click(b));
        var result = host.ClickAt(a.Rect.Center);
        Assert.Same(mask, result.Hit);
        // The mask is hit but belongs to no button, so there is no target, and the click ends
        // there rather than falling through to A.
        Assert.Null(result.Target);
        Assert.Empty(log);

        mask.Object.SetActive(false);
        Assert.True(host.Click(a));
        Assert.True(host.Click(b));
        Assert.Equal(new[] { "A", "B" }, log);

        mask.Object.SetActive(true);
        Assert.False(host.Click(a));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_mask_on_a_higher_canvas_blocks_buttons_of_a_lower_canvas_made_after_it()
    {
        var log = new List<string>();
        UIButton button = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            // The popup canvas is made first, so creation order alone would put the Hud on top;
            // sort order 10 against 0 must win over it.
            var popups = Canvas(w, "Popups", sortOrder: 10);
            Mask(w, popups);
            var hud = Canvas(w, "Hud", sortOrder: 0);
            button = CountingButton(w, hud, "Hud button", log);
        });

        Assert.False(host.Click(button));
        Assert.Empty(log);
    }

    [Fact]
    public void A_covered_button_is_not_clicked_the_one_on_top_is()
    {
        var log = new List<string>();
        UIButton under = null!, over = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            under = CountingButton(w, canvas, "Under", log, Vector2.Zero, new Vector2(400, 200));
            // Both are 400 wide, with Over shifted 100 to the right. About the centre, Under spans
            // -200 to 200 and Over -100 to 300, which leaves the leftmost 100 units of Under
            // uncovered.
            over = CountingButton(w, canvas, "Over", log, new Vector2(100, 0), new Vector2(400, 200));
        });

        // The middle of "Under" is covered by "Over"; the mouse there clicks "Over".
        Assert.False(host.Click(under));
        Assert.Equal(new[] { "Over" }, log);

        // The strip of "Under" that sticks out on the left is still clickable.
        log.Clear();
        var r = under.Rect;
        var result = host.ClickAt(r.X + 20, r.Center.Y);
        Assert.Same(under, result.Target);
        Assert.Equal(new[] { "Under" }, log);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_and_shields_the_button_below()
    {
        var log = new List<string>();
        UIButton under = null!, over = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            under = CountingButton(w, canvas, "Under", log);
            over = CountingButton(w, canvas, "Over", log);
            over.Interactable = false;
        });
        over.OnClick.AddListener(() => log.Add("Over listener"));

        var result = host.ClickAt(over.Rect.Center);
        // A disabled button is still the target, so the click stops at it; Acted is false because
        // neither its bound action nor its listener runs.
        Assert.Same(over, result.Target);
        Assert.False(result.Acted);
        Assert.False(host.Click(under));
        Assert.Empty(log);
        Assert.Equal(ButtonVisual.Disabled, over.Visual);

        over.Interactable = true;
        Assert.True(host.Click(over));
        Assert.Equal(new[] { "Over", "Over listener" }, log);
    }

    [Fact]
    public void Pictures_on_a_button_pass_the_click_to_it_but_text_without_raycast_never_blocks()
    {
        var log = new List<string>();
        UIButton button = null!;
        UIImage icon = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            button = CountingButton(w, canvas, "Button", log);
            icon = Add<UIImage>(w, button.Object, "Icon", UIAnchor.Center, Vector2.Zero, new Vector2(80, 80));
            // Made a raycast target so that the icon itself is hit; the click must then climb to
            // the button that is its parent.
            icon.RaycastTarget = true;
            // Added last and 1000 units square, so it covers the button's centre, yet its raycast
            // setting is left at the default and it must not be hit.
            Add<UIText>(w, canvas, "Caption over everything", UIAnchor.Center, Vector2.Zero, new Vector2(1000, 1000));
        });

        var result = host.ClickAt(button.Rect.Center);
        Assert.Same(icon, result.Hit);
        Assert.Same(button, result.Target);
        Assert.True(result.Acted);
        Assert.Equal(new[] { "Button" }, log);
    }

    [Theory]
    [InlineData("parent hidden")]
    [InlineData("button hidden")]
    [InlineData("component disabled")]
    [InlineData("canvas hidden")]
    [InlineData("destroyed")]
    public void A_button_that_is_not_shown_is_not_clicked(string how)
    {
        var log = new List<string>();
        UIButton button = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            var panel = w.CreateObject("Panel", canvas).AddComponent<UIElement>().Stretch();
            button = CountingButton(w, panel.Object, "Button", log);
        });
        // Read while the button is still shown, since the point is needed after the button has
        // been hidden or destroyed.
        var centre = button.Rect.Center;

        switch (how)
        {
            // The button's parent is the panel and the panel's parent is the canvas, so the parent
            // and canvas cases reach one and two levels up.
            case "parent hidden": button.Object.Parent!.SetActive(false); break;
            case "button hidden": button.Object.SetActive(false); break;
            case "component disabled": button.Enabled = false; break;
            case "canvas hidden": button.Object.Parent!.Parent!.SetActive(false); break;
            case "destroyed": button.Object.Destroy(); break;
        }

        Assert.False(host.Click(button));
        Assert.Null(host.ClickAt(centre).Target);
        Assert.Empty(log);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var log = new List<string>();
        UIButton a = null!, b = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            a = CountingButton(w, canvas, "A", log, new Vector2(-400, 0));
            b = CountingButton(w, canvas, "B", log, new Vector2(400, 0));
        });
        var pointer = host.Pointer;

        pointer.PointerDown(a.Rect.Center);
        Assert.True(a.IsPressed);
        // The pointer leaves A with the button still down: B shows hover, A goes back to its
        // normal look, and the release over B acts on neither.
        pointer.PointerMove(b.Rect.Center);
        Assert.False(a.IsHovered);
        Assert.Equal(ButtonVisual.Hovered, b.Visual);
        Assert.Equal(ButtonVisual.Normal, a.Visual);
        var up = pointer.PointerUp(b.Rect.Center);
        Assert.False(up.Acted);
        Assert.False(a.IsPressed);

        // Slipping off and back on before release still clicks.
        pointer.PointerDown(a.Rect.Center);
        Assert.Equal(ButtonVisual.Pressed, a.Visual);
        pointer.PointerMove(new Vector2(5, 5));
        pointer.PointerMove(a.Rect.Center);
        Assert.True(pointer.PointerUp(a.Rect.Center).Acted);
        Assert.Equal(new[] { "A" }, log);
    }

    [Fact]
    public void A_button_hidden_while_pressed_drops_the_press_and_its_hover()
    {
        var log = new List<string>();
        UIButton button = null!;
        using var host = new HeadlessHost().Load(w => button = CountingButton(w, Canvas(w), "Button", log));
        var centre = button.Rect.Center;

        host.Pointer.PointerDown(centre);
        button.Object.SetActive(false);
        // Hiding clears the press at once, with no step or pointer event in between.
        Assert.Null(host.Pointer.Pressed);
        Assert.False(button.IsHovered || button.IsPressed);
        // Shown again before the release, so that a refused click proves the press was forgotten
        // and not merely that the button was hidden.
        button.Object.SetActive(true);
        Assert.False(host.Pointer.PointerUp(centre).Acted);
        Assert.Empty(log);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_rest_still_run()
    {
        var log = new List<string>();
        UIButton button = null!;
        using var host = new HeadlessHost().Load(w => button = CountingButton(w, Canvas(w), "Button", log));
        // The throwing listener sits between the bound action and the second listener, so "after"
        // in the log shows that the run went on past it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.OnClick.AddListener(() => log.Add("after"));

        Assert.True(host.Click(button));
        Assert.Equal(new[] { "Button", "after" }, log);
        Assert.Contains(host.Errors, e => e.Message.Contains("broken handler"));
    }
}
