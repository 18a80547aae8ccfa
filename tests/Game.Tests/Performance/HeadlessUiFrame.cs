using Engine;
using Engine.UI;

namespace Game.Tests.Performance;

/// <summary>
/// The UI's part of a drawn frame without a window, as the renderer walks it: the screen's draw list and
/// each element's window rectangle, every shown world canvas's draw list, and every drawn text's lines
/// (<see cref="UITextLayouts"/>, measured in a stand-in font half as wide as it is tall). A canvas seen for
/// the first time has all its texts laid out, shown or hidden, as the renderer does. Only the calls into
/// the drawing library are missing.
/// </summary>
internal sealed class HeadlessUiFrame
{
    private readonly UITextLayouts layouts = new();
    private readonly List<UIElement> drawList = new();
    private readonly List<UIElement> canvasList = new();
    private readonly List<UICanvas> worldCanvases = new();
    private readonly HashSet<UICanvas> reserved = new(ReferenceEqualityComparer.Instance);

    public int TextsDrawn { get; private set; }
    public int Rebuilds => layouts.Rebuilds;

    private struct StandInFont(float size) : ITextMeasure
    {
        public readonly float Width(ReadOnlySpan<byte> zeroEnded) => (zeroEnded.Length - 1) * size * 0.5f;
    }

    public void Draw(World world)
    {
        layouts.NextFrame();
        TextsDrawn = 0;
        var ui = UISystem.Of(world);
        var screen = ui.Screen;
        ui.CollectWorldCanvases(worldCanvases);
        for (int c = 0; c < worldCanvases.Count; c++)
        {
            var canvas = worldCanvases[c];
            Reserve(canvas, screen);
            UISystem.CollectDrawList(canvas, canvasList);
            for (int i = 0; i < canvasList.Count; i++)
                if (canvasList[i] is UIText t) Text(t, UILayout.RectOf(t), 1f);
        }
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
            if (!canvases[c].IsWorld) Reserve(canvases[c], screen);
        ui.CollectDrawList(drawList);
        for (int i = 0; i < drawList.Count; i++)
        {
            var r = screen.ToWindow(UILayout.RectOf(drawList[i]));
            if (drawList[i] is UIText t) Text(t, r, screen.Scale);
        }
    }

    private void Reserve(UICanvas canvas, UIScreen screen)
    {
        if (!reserved.Add(canvas)) return;
        foreach (var t in canvas.Object.GetComponentsInChildren<UIText>(includeInactive: true))
        {
            var r = UILayout.RectOf(t);
            if (canvas.IsWorld) Lines(t, r, 1f);
            else Lines(t, screen.ToWindow(r), screen.Scale);
        }
    }

    private void Text(UIText t, UIRect r, float scale)
    {
        if (t.Chars.IsEmpty || t.Color.A <= 0) return;
        Lines(t, r, scale);
        TextsDrawn++;
    }

    private void Lines(UIText t, UIRect r, float scale)
    {
        float size = MathF.Max(4f, t.FontSize * scale);
        var font = new StandInFont(size);
        layouts.Get(t, size, MathF.Max(r.Width, size), t.Bold ? 2u : 1u, ref font);
    }
}
