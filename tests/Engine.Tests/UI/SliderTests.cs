/*
 * Drives a slider ranging from 10 to 20 with simulated drags, clicks and direct writes, and checks
 * its value and the changes it reports. Build makes the scene and hands back the host, which the
 * caller must dispose, with the slider and the list that collects reported values.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class SliderTests
{
    private static (HeadlessHost Host, UISlider Slider, List<float> Changes) Build(bool vertical = false)
    {
        UISlider slider = null!;
        var changes = new List<float>();
        var host = new HeadlessHost().Load(w =>
        {
            slider = Add<UISlider>(w, Canvas(w), "Height", UIAnchor.Center, Vector2.Zero, vertical ? new Vector2(40, 400) : new Vector2(400, 40));
            slider.Vertical = vertical;
            slider.MinValue = 10;
            slider.MaxValue = 20;
            slider.SetValueWithoutNotify(10);
        });
        // Attached only after the scene is built, so the list starts empty.
        slider.OnValueChanged = changes.Add;
        return (host, slider, changes);
    }

    [Fact]
    public void Dragging_sets_the_value_clamped_to_the_ends_and_reports_each_change()
    {
        var (host, slider, changes) = Build();
        using var _ = host;
        var r = slider.Rect; // x 760..1160

        // The press at 860 gives 12.5; the two steps reach 1160, the right end, and then 1460.
        host.Pointer.Drag(new Vector2(r.X + 100, r.Center.Y), new Vector2(r.Right + 300, r.Center.Y), steps: 2);

        Assert.Equal(20f, slider.Value);
        Assert.Equal(new[] { 12.5f, 20f }, changes); // 25 %, then past the end (the second step is clamped and repeats no change)
        Assert.Equal(1f, slider.Normalized);

        changes.Clear();
        // The pointer ends far above the slider as well as left of it, and the drag must still
        // follow it down to the minimum.
        host.Pointer.Drag(new Vector2(r.Right - 1, r.Center.Y), new Vector2(r.X - 500, r.Y - 500), steps: 1);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(10f, changes[^1]);
    }

    [Fact]
    public void A_vertical_slider_grows_upwards()
    {
        var (host, slider, _) = Build(vertical: true);
        using var _h = host;
        var r = slider.Rect;
        // Three quarters of the height up from the bottom edge: 10 + 0.75 * 10 = 17.5.
        host.ClickAt(r.Center.X, r.Bottom - r.Height * 0.75f);
        Assert.Equal(17.5f, slider.Value, 3);
    }

    [Fact]
    public void Setting_the_value_clamps_it_and_notifies_only_on_change_and_a_locked_slider_ignores_drags()
    {
        var (host, slider, changes) = Build();
        using var _ = host;

        // 99 clamps to 20 and is reported, 50 clamps to the same 20 and is not, and NaN falls back
        // to the minimum of 10.
        slider.Value = 99;
        slider.Value = 50;
        slider.Value = float.NaN;
        Assert.Equal(new[] { 20f, 10f }, changes);

        slider.Interactable = false;
        host.Pointer.Drag(slider.Rect.Center, new Vector2(slider.Rect.Right, slider.Rect.Center.Y));
        Assert.Equal(10f, slider.Value);
    }
}
