using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture drawn as a flat card that always faces the camera (thought bubbles, emojis, floating
/// icons), centred at the object's position moved by <see cref="Offset"/> in world axes. Its size is
/// in metres and follows the object's scale. Drawn while the object is active and the component enabled.
/// </summary>
public sealed class Billboard : Component, IDrawnComponent
{
    /// <summary>Name of a picture the renderer knows (a generated icon or sprite); null draws a plain card.</summary>
    public string? Picture;
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    public Vector3 Offset;
    /// <summary>Turns only about the vertical axis (stays upright when seen from above).</summary>
    public bool Upright;

    /// <summary>Centre of the card in the world.</summary>
    public Vector3 Center => Transform.Position + Offset;

    /// <summary>World size of the card: <see cref="Size"/> times the object's scale in X and Y.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * s.X, Size.Y * s.Y);
        }
    }
}
