using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Demo;

/// <summary>
/// The demo's lines, particles and billboards: a guide line from the walker to the carousel, a rope loop
/// round the pond, a fountain and sparkles, an emoji over the walker, a bobbing arrow over the carousel,
/// and a wall showing every picture the game has (two rows behind the plinths), so one screenshot shows them all.
/// </summary>
public static class DemoSights
{
    /// <summary>Where the carousel stands: right of the start in the default view, clear of the paths and the strolling visitor.</summary>
    public static readonly Vector3 CarouselPosition = new(7, 0, 2);
    /// <summary>The demo carousel is built smaller than a park ride, so it fits beside the walker in the first view.</summary>
    public const float CarouselScale = 0.7f;
    /// <summary>Where the guide line leads: the carousel's side facing the path.</summary>
    public static readonly Vector3 CarouselEntrance = CarouselPosition + new Vector3(-2.6f, 0, -2.2f);

    /// <summary>The pond with its fountain and rope, on the left of the default view.</summary>
    public static readonly Vector3 Pond = new(-12, 0, 10.5f);

    public static void Build(World world, SceneObject walker)
    {
        GuideLine(world, walker);
        PondRope(world);
        Fountain(world);
        Sparkles(world);
        Card(world, walker, "Walker emoji", PictureNames.EmojiHappy, new Vector3(0, 2.5f, 0), 0.8f);
        var arrow = Card(world, null, "Carousel arrow", PictureNames.IconArrow, CarouselEntrance + new Vector3(0, 2.2f, 0), 1.2f);
        arrow.Object.AddComponent<DemoBob>();
        arrow.Upright = true;
        PictureWall(world);
    }

    /// <summary>A thought bubble above a person.</summary>
    public static Billboard Thought(World world, SceneObject person, string picture) =>
        Card(world, person, "Thought", picture, new Vector3(0.5f, 2.6f, 0), 1.1f);

    private static Billboard Card(World world, SceneObject? parent, string name, string picture, Vector3 position, float size)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        var b = o.AddComponent<Billboard>();
        b.Picture = picture;
        b.Size = new Vector2(size, size);
        return b;
    }

    private static void GuideLine(World world, SceneObject walker)
    {
        var o = world.CreateObject("Guide line");
        var line = o.AddComponent<LineRenderer>();
        line.Width = 0.35f;
        line.Color = Color.Hex("#FFE066").WithAlpha(0.9f);
        var guide = o.AddComponent<DemoGuideLine>();
        guide.From = walker;
        guide.Target = CarouselEntrance;
        guide.Line = line;
    }

    private static void PondRope(World world)
    {
        var line = world.CreateObject("Pond rope").AddComponent<LineRenderer>();
        line.Width = 0.12f;
        line.Color = Color.Hex("#F6F7EB");
        line.Loop = true;
        line.Unlit = false;
        Span<Vector3> ring = stackalloc Vector3[24];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = Pond + new Vector3(MathF.Cos(a) * 4.6f, 0.05f, MathF.Sin(a) * 3.0f);
        }
        line.SetPoints(ring);
    }

    private static void Fountain(World world)
    {
        var o = world.CreateObject("Fountain");
        o.Transform.Position = Pond + new Vector3(0, 0.1f, 0);
        var jet = o.AddComponent<ParticleEffect>();
        jet.Count = 10;
        jet.Loop = true;
        jet.Interval = 0.08f;
        jet.Speed = 6f;
        jet.Spread = 12f;
        jet.Lifetime = 1.3f;
        jet.Size = 0.3f;
        jet.EndSize = 0.12f;
        jet.Color = Color.Hex("#D8F3FF");
        jet.EndColor = Color.Hex("#7FC8F8").WithAlpha(0f);
        jet.PlayOnSwitchOn = true;
    }

    private static void Sparkles(World world)
    {
        var o = world.CreateObject("Carousel sparkles");
        o.Transform.Position = CarouselPosition + new Vector3(0, 3.4f, 0);
        var sparkles = o.AddComponent<ParticleEffect>();
        sparkles.Count = 16;
        sparkles.Loop = true;
        sparkles.Interval = 0.6f;
        sparkles.Speed = 1.8f;
        sparkles.Spread = 180f;
        sparkles.Gravity = 1.5f;
        sparkles.Lifetime = 1.4f;
        sparkles.Size = 0.25f;
        sparkles.EndSize = 0.05f;
        sparkles.Color = Color.Hex("#FFD166");
        sparkles.EndColor = Color.Hex("#EF476F").WithAlpha(0f);
        sparkles.PlayOnSwitchOn = true;
    }

    /// <summary>Every thought bubble in the top row, then the emojis, the icons and the plain shapes.</summary>
    private static void PictureWall(World world)
    {
        var wall = world.CreateObject("Picture wall");
        wall.Transform.Position = new Vector3(0, 0, 19);
        var names = PictureNames.All;
        int thoughts = 0, others = 0;
        for (int i = 0; i < names.Length; i++)
            if (names[i].StartsWith("thought/", StringComparison.Ordinal)) thoughts++;
            else if (names[i] != PictureNames.White) others++;
        int t = 0, o = 0;
        const float Step = 1.55f;
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (name == PictureNames.White) continue;
            bool thought = name.StartsWith("thought/", StringComparison.Ordinal);
            float x = thought ? (t++ - (thoughts - 1) / 2f) * Step : (o++ - (others - 1) / 2f) * Step;
            Card(world, wall, name, name, new Vector3(x, thought ? 4.5f : 2.95f, 0), 1.45f);
        }
    }
}

/// <summary>
/// Keeps a line from a walker's feet to a fixed target, with one bend where the paths cross, and only
/// touches the line when the walker has moved (so the renderer rebuilds the ribbon only then).
/// </summary>
public sealed class DemoGuideLine : Component
{
    public SceneObject? From;
    public Vector3 Target;
    public LineRenderer? Line;
    public float MoveThreshold = 0.05f;

    private Vector3 last = new(float.NaN);
    private readonly Vector3[] points = new Vector3[3];

    protected override void OnLateFrame()
    {
        if (!From.Exists() || !Line.Exists()) return;
        var p = From.Transform.Position;
        if (Vector3.DistanceSquared(p, last) < MoveThreshold * MoveThreshold) return;
        last = p;
        points[0] = new Vector3(p.X, 0.03f, p.Z);
        points[1] = new Vector3(Target.X, 0.03f, p.Z);
        points[2] = new Vector3(Target.X, 0.03f, Target.Z);
        Line.SetPoints(points);
    }
}

/// <summary>Bobs its object up and down about where it started.</summary>
public sealed class DemoBob : Component
{
    public float Height = 0.25f;
    public float Period = 1.6f;
    private Vector3 home;

    protected override void OnFirstFrame() => home = Transform.LocalPosition;

    protected override void OnFrame() =>
        Transform.LocalPosition = home + new Vector3(0, Height * MathF.Sin((float)(Time * MathF.Tau / Period)), 0);
}
