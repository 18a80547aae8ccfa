using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Fills the loading bar: <see cref="TimeShare"/> of it over the loading screen's time, the rest as the scene
/// asked for after it is built, stage by stage; full only once the scene is there.
/// </summary>
public sealed class LoadingBar : Component
{
    public UIImage? Fill;
    public float Seconds = 1f;
    /// <summary>The share of the bar the loading screen's time fills; the scene's load fills the rest.</summary>
    public float TimeShare = 0.9f;
    private double shownAt;

    protected override void OnSwitchOn() => shownAt = Time;

    protected override void OnFrame()
    {
        if (Fill is null) return;
        float share = MathUtil.Clamp01(TimeShare);
        float byTime = MathUtil.Clamp01((float)((Time - shownAt) / Math.Max(0.01f, Seconds)));
        float byLoad = World.PendingSceneLoad?.Progress ?? 0f;
        Fill.FillAmount = MathUtil.Clamp01(byTime * share + byLoad * (1f - share));
    }
}

/// <summary>Lets the loading screen's snow flakes drift down and round again.</summary>
public sealed class SnowFall : Component
{
    public List<UIImage> Flakes = new();

    protected override void OnFrame()
    {
        for (int i = 0; i < Flakes.Count; i++)
        {
            var f = Flakes[i];
            float speed = 60f + i % 5 * 25f;
            var p = f.Position;
            p.Y += speed * DeltaTime;
            p.X += MathF.Sin((float)Time * 1.5f + i) * 20f * DeltaTime;
            if (p.Y > 1100f) p.Y = -20f;
            f.Position = p;
        }
    }
}
