using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Templates;

/// <summary>The green cash bundles: the note that lies in a pile and flies, and the bundle of the carried stack.</summary>
public static class CashTemplates
{
    public static readonly Color NoteGreen = new(0.25f, 0.7f, 0.3f);
    public static readonly Color BandGold = new(0.95f, 0.8f, 0.25f);

    /// <summary>A pile's cash object: a flat green bundle (1.2 × 0.3 × 0.6) with a paper band.</summary>
    public static SceneObject PileNote(World world) => Bundle(world, "Cash note", new Vector3(1.2f, 0.3f, 0.6f));

    /// <summary>One bundle of the carried stack, small enough to stack neatly on the back.</summary>
    public static SceneObject StackBundle(World world) => Bundle(world, "Cash bundle", new Vector3(0.6f, 0.12f, 0.35f));

    private static SceneObject Bundle(World world, string name, Vector3 size)
    {
        var t = world.CreateTemplate(name);
        var body = t.AddComponent<ShapeRenderer>();
        body.Kind = PrimitiveKind.Box;
        body.Size = size;
        body.Color = NoteGreen;
        var band = world.CreateObject("Band", t).AddComponent<ShapeRenderer>();
        band.Kind = PrimitiveKind.Box;
        band.Size = new Vector3(size.X * 0.18f, size.Y * 1.05f, size.Z * 1.02f);
        band.Color = BandGold;
        return t;
    }
}
