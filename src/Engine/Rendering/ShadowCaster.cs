using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Marks an object that lays a soft round shadow on the ground under it (characters, vehicles, booths).
/// The renderer draws one dark blurred disc per mark, turned with the object; it fades and shrinks as the
/// object rises above <see cref="GroundY"/>. Nothing is computed here: the mark is data for the renderer.
/// </summary>
public sealed class ShadowCaster : Component, IDrawnComponent
{
    /// <summary>The shadow's size on the ground, metres: across (x) and along (z) the object.</summary>
    public Vector2 Size = new(1.1f, 1.1f);
    /// <summary>How dark the middle of the shadow is (0 none, 1 black).</summary>
    public float Darkness = 0.35f;
    /// <summary>World height of the ground the shadow lies on (just over the paths, so it never flickers with them).</summary>
    public float GroundY = 0.08f;
    /// <summary>The ground moves with the object (a bus on its wheels, a booth on its plot): <see cref="GroundY"/> is then measured from the object's own height.</summary>
    public bool OnObject;

    /// <summary>World height of the shadow for an object at <paramref name="objectY"/>.</summary>
    public float GroundAt(float objectY) => OnObject ? objectY + GroundY : GroundY;
    /// <summary>Metres above the ground at which the shadow has faded out.</summary>
    public float FadeHeight = 6f;

    /// <summary>The shadow's strength for an object <paramref name="height"/> metres above its ground: full on it, none at <see cref="FadeHeight"/>.</summary>
    public float StrengthAt(float height)
    {
        // Far below its ground (a model kept out of the way for a pop-up) it lays no shadow.
        if (height < -0.5f) return 0f;
        if (FadeHeight <= 0f) return height <= 0.01f ? 1f : 0f;
        float t = Math.Clamp(height / FadeHeight, 0f, 1f);
        return 1f - t;
    }
}
