using System.Numerics;
using Desktop.Raylib.Rendering.Sprites;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Raylib.Rendering.WorldCanvases;

/// <summary>
/// Draws the world canvases in each camera's 3D pass: every shown one becomes a card (<see cref="WorldCanvasQuad"/>)
/// textured with the picture its canvas was painted into (<see cref="UI.WorldCanvasPainter"/>, which repaints only
/// what changed). Cards are sorted far to near and drawn unlit, depth tested but not depth written, blended as
/// premultiplied alpha (how the painter leaves them), before the sprites. A canvas not painted yet is skipped.
/// Nothing is allocated per frame once the arrays have grown.
/// </summary>
public sealed class WorldCanvasPass : IRenderPass
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly List<UICanvas> canvases = new();
    private Card[] cards = new Card[32];
    private float[] keys = new float[32];
    private int[] order = new int[32];

    /// <summary>One card of the last view built.</summary>
    public struct Card
    {
        public Quad Quad;
        public UICanvas Canvas;
    }

    /// <summary>Cards of the last view built.</summary>
    public int Count { get; private set; }

    /// <summary>The i-th card in drawing order (far to near).</summary>
    public ref readonly Card this[int i] => ref cards[order[i]];

    public void BeginFrame() => canvases.Clear();

    public bool Offer(Component component)
    {
        if (component is not UICanvas { IsWorld: true } c) return false;
        canvases.Add(c);
        return true;
    }

    public void Prepare(FrameScene scene) { }

    public void Draw3D(in ViewCamera view, RenderContext context)
    {
        Build(view);
        if (Count > 0) Submit(context.Pictures);
    }

    /// <summary>Works out this frame's cards for one view: seen by its culling mask, not wholly behind it, far to near.</summary>
    public void Build(in ViewCamera view)
    {
        Count = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if ((view.CullingMask & (1u << canvas.Object.Layer)) == 0) continue;
            var t = canvas.Transform;
            if (Count == cards.Length) Grow();
            ref var card = ref cards[Count];
            if (!WorldCanvasQuad.Corners(ref card.Quad, t.Position, t.Rotation, t.LossyScale, canvas.WorldSize,
                    canvas.LieFlat, canvas.Facing, view.Right, view.Up, view.Forward)) continue;
            var centre = card.Quad.Centre;
            float reach = MathF.Sqrt(Vector3.DistanceSquared(card.Quad.A, card.Quad.C)) * 0.5f;
            float depth = Vector3.Dot(centre - view.Position, view.Forward);
            if (depth < -reach || depth > view.Far + reach) continue;
            card.Canvas = canvas;
            keys[Count] = -Vector3.DistanceSquared(centre, view.Position);
            order[Count] = Count;
            Count++;
        }
        Array.Sort(keys, order, 0, Count);
    }

    private void Grow()
    {
        Array.Resize(ref cards, cards.Length * 2);
        Array.Resize(ref keys, cards.Length);
        Array.Resize(ref order, cards.Length);
    }

    private void Submit(PictureLibrary pictures)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < Count; i++)
        {
            ref readonly var card = ref this[i];
            if (!pictures.TryGetTarget(card.Canvas.PictureName, out var rt)) continue;
            ref readonly var q = ref card.Quad;
            Rlgl.SetTexture(rt.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Normal3f(0f, 1f, 0f);
            // The painted picture is upside down in GL's texture rows: the canvas's top is at v = 1.
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The painter's blending: colour over the picture as usual, alpha added so edges keep their coverage (leaves premultiplied alpha).</summary>
    public static void BeginPaintBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndPaintBlend() => Raylib_cs.Raylib.EndBlendMode();
}
