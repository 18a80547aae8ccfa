using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Fades tall scenery that stands between the player camera and the player (the gate's arch and sign):
/// while the sight line from the camera to the player's chest crosses the shapes' box, they fade to
/// <see cref="SeeThroughAlpha"/>, and back to solid once it is clear. Colours are written only while a fade
/// runs, so a still scene costs one segment test per frame.
/// </summary>
public sealed class SightFade : Component
{
    /// <summary>How opaque the faded shapes stay.</summary>
    public const float SeeThroughAlpha = 0.25f;
    /// <summary>Alpha change per second.</summary>
    public const float FadeSpeed = 4f;

    public ShapeRenderer?[] shapes = [];

    private float[] solidAlpha = [];
    private float alpha = 1f;
    private Vector3 min, max;
    private bool measured;
    // The hub serves its world for as long as it lives (a later copy destroys itself), so the one found stays the
    // hub until it dies; only then is it looked for again.
    private GameplayScript_Handler? hub;

    /// <summary>The shapes are faded (or fading) now.</summary>
    public bool IsSeeThrough { get; private set; }
    public float Alpha => alpha;

    protected override void OnFirstFrame() => Measure();

    // A copy looks for its own.
    protected override void OnCopied() => hub = null;

    protected override void OnLateFrame()
    {
        var hub = this.hub;
        if (!hub.Exists()) this.hub = hub = GameplayScript_Handler.gsh;
        if (!measured || !hub.Exists() || !hub.player_Cam.Exists() || !hub.player.Exists()) return;
        var eye = hub.player_Cam!.Transform.Position;
        var chest = hub.player!.Transform.Position + new Vector3(0f, 1f, 0f);
        IsSeeThrough = hub.player.Object.ActiveInHierarchy && Crosses(eye, chest, min, max);
        float target = IsSeeThrough ? SeeThroughAlpha : 1f;
        if (alpha == target) return;
        float step = FadeSpeed * World.DeltaTime;
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            if (s is null || !s.IsAlive) continue;
            var c = s.Color;
            s.Color = new Color(c.R, c.G, c.B, solidAlpha[i] * alpha);
        }
    }

    /// <summary>The box around the shapes, from their places and sizes (upright shapes, as scenery is built).</summary>
    private void Measure()
    {
        solidAlpha = new float[shapes.Length];
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            if (s is null) continue;
            solidAlpha[i] = s.Color.A;
            var half = s.Size * s.Transform.LossyScale * 0.5f;
            var at = s.Transform.Position;
            min = Vector3.Min(min, at - half);
            max = Vector3.Max(max, at + half);
            measured = true;
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box <paramref name="lo"/>..<paramref name="hi"/>.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < l || o > h) return false;
                continue;
            }
            float ta = (l - o) / v, tb = (h - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
