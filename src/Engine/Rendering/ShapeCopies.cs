using System.Numerics;

namespace Engine.Rendering;

/// <summary>One primitive of the model a <see cref="ShapeCopies"/> draws, as a <see cref="ShapeRenderer"/> on the model's root would draw it.</summary>
public readonly record struct ShapePiece(PrimitiveKind Kind, Color Color, Color Emission, Vector3 Size, Vector3 Offset, Quaternion Rotation, bool Unlit);

/// <summary>
/// Draws copies of one small model (a few primitive pieces) under its object, each copy at its own local place
/// and turn. A piece of a copy at (p, r) draws exactly as a <see cref="ShapeRenderer"/> with the piece's size,
/// rotation r·rotation and offset p + r(offset) on this object would: the same numbers, not merely close ones.
/// Many still copies of a model (the landed notes of a pile) cost one component instead of an object and a
/// shape for each of their pieces. The pieces are shared by every set that draws the model and never changed
/// through it; the copies' room grows once and is kept when the set is cleared. Drawn while the object is
/// active and the component enabled; the renderer reads a set again when <see cref="Version"/> changes.
/// </summary>
public sealed class ShapeCopies : Component, IDrawnComponent
{
    private ShapePiece[] pieces = [];
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];
    private int count;

    /// <summary>The model's pieces (shared, read-only).</summary>
    public ReadOnlySpan<ShapePiece> Pieces => pieces;

    /// <summary>Copies drawn now.</summary>
    public int Count => count;

    /// <summary>Shapes drawn now: every piece of every copy.</summary>
    public int ShapeCount => count * pieces.Length;

    /// <summary>Bumped at every change of the pieces or the copies.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's bookkeeping for this set (an index it checks before trusting); game code leaves it alone.</summary>
    public int RendererSlot { get; set; } = -1;

    /// <summary>Draws <paramref name="model"/> (kept, not copied: the caller never changes it afterwards) at every copy.</summary>
    public void SetPieces(ShapePiece[] model)
    {
        if (ReferenceEquals(pieces, model)) return;
        pieces = model;
        Version++;
    }

    /// <summary>Room for <paramref name="copies"/> copies, so adding them later makes nothing new.</summary>
    public void Reserve(int copies)
    {
        if (positions.Length >= copies) return;
        Array.Resize(ref positions, copies);
        Array.Resize(ref rotations, copies);
    }

    /// <summary>One more copy at <paramref name="position"/>, turned by <paramref name="rotation"/> (local to the object).</summary>
    public void Add(Vector3 position, Quaternion rotation)
    {
        if (count == positions.Length) Reserve(Math.Max(4, count * 2));
        positions[count] = position;
        rotations[count] = rotation;
        count++;
        Version++;
    }

    /// <summary>No copies (the room stays).</summary>
    public void Clear()
    {
        if (count == 0) return;
        count = 0;
        Version++;
    }

    /// <summary>The local place and turn of copy <paramref name="index"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) CopyAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return (positions[index], rotations[index]);
    }

    /// <summary>Where piece <paramref name="piece"/> of copy <paramref name="copy"/> draws, as <see cref="ShapeRenderer.ShapeToWorld"/> gives it for a shape.</summary>
    public Matrix4x4 PieceToWorld(int copy, int piece) => PieceToWorld(copy, piece, Transform.LocalToWorld);

    /// <summary>As <see cref="PieceToWorld(int, int)"/>, under a transform the caller has read once for every piece.</summary>
    public Matrix4x4 PieceToWorld(int copy, int piece, in Matrix4x4 localToWorld)
    {
        if ((uint)copy >= (uint)count) throw new ArgumentOutOfRangeException(nameof(copy));
        ref readonly var n = ref pieces[piece];
        var r = rotations[copy];
        return MathUtil.Compose(n.Size, Quaternion.Concatenate(n.Rotation, r), Vector3.Transform(n.Offset, r) + positions[copy]) * localToWorld;
    }

    protected internal override void OnCopied()
    {
        // A copy made from a template draws nothing until it is given its own copies.
        positions = [];
        rotations = [];
        count = 0;
        RendererSlot = -1;
    }
}
