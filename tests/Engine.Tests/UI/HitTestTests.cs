/*
 * Checks which element UISystem reports as topmost at a point, and the order in which it lists
 * elements for drawing. The scenes are built in the Load callback, then objects are hidden or
 * changed and the system is asked for its answer. The expected stacking is by canvas sort order,
 * then by when a canvas was last shown; inside a canvas, later siblings lie over earlier ones and
 * children over their parent.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Three overlapping targets in two canvases; each case changes one thing and names who is on top at the
    /// shared centre point.
    /// </summary>
    [Theory]
    [InlineData("none", "Popup")]
    [InlineData("popup canvas hidden", "Sibling2")]
    [InlineData("popup canvas lowered", "Sibling2")]
    [InlineData("second sibling hidden", "Child")]
    [InlineData("child not a target", "Sibling1")]
    [InlineData("child disabled", "Sibling1")]
    [InlineData("everything hidden", "")]
    public void The_topmost_shown_target_under_the_point_is_hit(string change, string expected)
    {
        var all = new Dictionary<string, UIElement>();
        SceneObject popupCanvas = null!, hudCanvas = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            // The pop-up canvas is made first but sorts above the HUD.
            popupCanvas = Canvas(w, "PopupCanvas", sortOrder: 5);
            all["Popup"] = Add<UIImage>(w, popupCanvas, "Popup", UIAnchor.Center, Vector2.Zero, new Vector2(200, 200));
            hudCanvas = Canvas(w, "Hud");
            var s1 = Add<UIImage>(w, hudCanvas, "Sibling1", UIAnchor.Center, Vector2.Zero, new Vector2(400, 400));
            all["Sibling1"] = s1;
            all["Child"] = Add<UIImage>(w, s1.Object, "Child", UIAnchor.Center, Vector2.Zero, new Vector2(100, 100));
            // The four squares are all centred, so the shared point lies inside each one and only
            // stacking decides.
            all["Sibling2"] = Add<UIImage>(w, hudCanvas, "Sibling2", UIAnchor.Center, Vector2.Zero, new Vector2(300, 300));
            foreach (var e in all.Values) e.RaycastTarget = true;
        });

        // The case "none" has no branch, so the scene stays as built and Popup wins.
        switch (change)
        {
            case "popup canvas hidden": popupCanvas.SetActive(false); break;
            case "popup canvas lowered": popupCanvas.GetComponent<UICanvas>()!.SortOrder = -1; break;
            // The popup canvas is hidden here too, or Popup would be hit and the change to the
            // siblings would not show. With Popup and Sibling2 gone, Child wins over its parent
            // Sibling1.
            case "second sibling hidden":
                all["Sibling2"].Object.SetActive(false);
                popupCanvas.SetActive(false);
                break;
            case "child not a target":
                all["Sibling2"].Object.SetActive(false);
                all["Child"].RaycastTarget = false;
                popupCanvas.SetActive(false);
                break;
            case "child disabled":
                all["Sibling2"].Object.SetActive(false);
                all["Child"].Enabled = false;
                popupCanvas.SetActive(false);
                break;
            case "everything hidden": popupCanvas.SetActive(false); hudCanvas.SetActive(false); break;
        }

        var hit = UISystem.Of(host.World).HitTest(new Vector2(960, 540));
        // No hit gives null, which becomes the empty name that the last case expects.
        Assert.Equal(expected, hit?.Object.Name ?? "");
    }

    [Fact]
    public void Canvases_of_equal_order_stack_in_the_order_they_were_shown()
    {
        SceneObject first = null!, second = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            first = Canvas(w, "First");
            Mask(w, first, "FirstMask");
            second = Canvas(w, "Second");
            Mask(w, second, "SecondMask");
        });
        var ui = UISystem.Of(host.World);
        Assert.Equal("SecondMask", ui.HitTest(new Vector2(10, 10))!.Object.Name);

        // Hiding and showing again moves the first canvas above the second, although their sort
        // orders stay equal.
        first.SetActive(false);
        first.SetActive(true);
        Assert.Equal("FirstMask", ui.HitTest(new Vector2(10, 10))!.Object.Name);
    }

    [Fact]
    public void The_draw_list_is_bottom_first_and_leaves_out_what_is_hidden()
    {
        SceneObject hidden = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            // Made first but with the higher order, so its text must come last in the list.
            var top = Canvas(w, "Top", sortOrder: 1);
            Add<UIText>(w, top, "TopText", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10));
            var hud = Canvas(w, "Hud");
            var panel = Add<UIImage>(w, hud, "Panel", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10));
            Add<UIText>(w, panel.Object, "PanelText", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10));
            hidden = Add<UIImage>(w, hud, "Hidden", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10)).Object;
            Add<UIButton>(w, hud, "Button", UIAnchor.Center, Vector2.Zero, new Vector2(10, 10));
        });
        hidden.SetActive(false);

        var list = new List<UIElement>();
        UISystem.Of(host.World).CollectDrawList(list);
        // The list is depth first: Panel, then its child PanelText, then the later sibling Button.
        // The canvas objects do not appear in it.
        Assert.Equal(new[] { "Panel", "PanelText", "Button", "TopText" }, list.Select(e => e.Object.Name));
    }
}
