using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The sparks over a pad that has just opened its ride: they rise, spread and shrink for a moment, then the
/// whole burst hides itself, so an opened plot does not glitter for the rest of the game.
/// </summary>
public sealed class OpeningSparks : Component
{
    /// <summary>Seconds the burst lasts.</summary>
    public const float Duration = 2.5f;

    private Vector3[] starts = [];
    private Vector3[] sizes = [];
    private double shownAt;

    protected override void OnSwitchOn()
    {
        var children = Object.Children;
        if (starts.Length != children.Count)
        {
            starts = new Vector3[children.Count];
            sizes = new Vector3[children.Count];
            for (int i = 0; i < children.Count; i++)
            {
                starts[i] = children[i].Transform.LocalPosition;
                sizes[i] = children[i].Transform.LocalScale;
            }
        }
        shownAt = World.Time;
        Pose(0f);
    }

    protected override void OnFrame()
    {
        float t = (float)((World.Time - shownAt) / Duration);
        if (t >= 1f)
        {
            Pose(0f);
            Object.SetActive(false);
            return;
        }
        Pose(t);
    }

    /// <summary>The burst at <paramref name="t"/> (0 to 1 of its time): sparks out and up, shrinking to nothing.</summary>
    private void Pose(float t)
    {
        var children = Object.Children;
        int n = Math.Min(children.Count, starts.Length);
        float spread = 1f + 0.8f * t, rise = 2.5f * t, size = 1f - t * t;
        for (int i = 0; i < n; i++)
        {
            var s = starts[i];
            children[i].Transform.LocalPosition = new Vector3(s.X * spread, s.Y + rise, s.Z * spread);
            children[i].Transform.LocalScale = sizes[i] * size;
        }
    }
}
