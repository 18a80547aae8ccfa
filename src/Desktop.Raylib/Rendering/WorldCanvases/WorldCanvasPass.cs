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
/// Cards out of the view volume are left out, and those in it are drawn from one <see cref="CanvasAtlas"/>.
/// Each view the frame will draw marks the canvases near it before anything is drawn (<see cref="MarkNear"/>,
/// read by <see cref="IsNear"/>: in the view volume grown by <see cref="NearMargin"/>), so the painter paints
/// those alone, ahead of the frame's 3D passes, and a sign comes into view already painted.
/// Nothing is allocated per frame once the arrays have grown.
/// </summary>
public sealed class WorldCanvasPass : IRenderPass, IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly List<UICanvas> canvases = new();
    private Card[] cards = new Card[32];
    private float[] keys = new float[32];
    private int[] order = new int[32];
    private readonly Dictionary<UICanvas, long> nearIn = new(ReferenceEqualityComparer.Instance);
    private long frame;

    /// <summary>
    /// Metres the view volume is grown by on every side to tell which canvases are near it: a canvas is painted
    /// while it is this close to a view, so a camera walking, driving or panning meets it already painted
    /// (a sixth of a metre a frame at the bus's pace: half a second of lead at the least).
    /// </summary>
    public const float NearMargin = 6f;

    /// <summary>One card of the last view built.</summary>
    public struct Card
    {
        public Quad Quad;
        public UICanvas Canvas;
        /// <summary>The texture the card is drawn from and where in it (left, bottom, right, top), set while drawing.</summary>
        public uint Texture;
        public Vector4 Uv;
    }

    /// <summary>The copies of the pictures in view the cards are drawn from.</summary>
    public CanvasAtlas Atlas { get; } = new();

    /// <summary>Cards of the last view built.</summary>
    public int Count { get; private set; }

    /// <summary>The i-th card in drawing order (far to near).</summary>
    public ref readonly Card this[int i] => ref cards[order[i]];

    public void BeginFrame()
    {
        canvases.Clear();
        frame++;
        // Canvases gone for good leave no record behind (a sweep now and then, nothing allocated).
        if (frame % 600 == 0)
            foreach (var (canvas, seen) in nearIn)
                if (frame - seen > 600) nearIn.Remove(canvas);
    }

    /// <summary>True when a view marked this frame (<see cref="MarkNear"/>) had the canvas in or near its volume (see <see cref="NearMargin"/>).</summary>
    public bool IsNear(UICanvas canvas) => nearIn.TryGetValue(canvas, out long seen) && seen == frame;

    /// <summary>Marks the canvases in or near a view this frame will draw; call after the frame's canvases were offered, before painting them.</summary>
    public void MarkNear(in ViewCamera view)
    {
        var frustum = Frustum.Of(view);
        Quad quad = default;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if ((view.CullingMask & (1u << canvas.Object.Layer)) == 0) continue;
            var t = canvas.Transform;
            if (!WorldCanvasQuad.Corners(ref quad, t.Position, t.Rotation, t.LossyScale, canvas.WorldSize,
                    canvas.LieFlat, canvas.Facing, view.Right, view.Up, view.Forward)) continue;
            if (Reaches(quad, view, frustum, NearMargin)) nearIn[canvas] = frame;
        }
    }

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
        var frustum = Frustum.Of(view);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if ((view.CullingMask & (1u << canvas.Object.Layer)) == 0) continue;
            var t = canvas.Transform;
            if (Count == cards.Length) Grow();
            ref var card = ref cards[Count];
            if (!WorldCanvasQuad.Corners(ref card.Quad, t.Position, t.Rotation, t.LossyScale, canvas.WorldSize,
                    canvas.LieFlat, canvas.Facing, view.Right, view.Up, view.Forward)) continue;
            if (!Reaches(card.Quad, view, frustum, 0f)) continue;
            card.Canvas = canvas;
            keys[Count] = -Vector3.DistanceSquared(card.Quad.Centre, view.Position);
            order[Count] = Count;
            Count++;
        }
        Array.Sort(keys, order, 0, Count);
    }

    /// <summary>Whether a card's quad, grown by <paramref name="margin"/>, lies in the view's volume (in front, short of its far plane, inside the frustum).</summary>
    private static bool Reaches(in Quad quad, in ViewCamera view, in Frustum frustum, float margin)
    {
        var centre = quad.Centre;
        float reach = MathF.Sqrt(Vector3.DistanceSquared(quad.A, quad.C)) * 0.5f + margin;
        float depth = Vector3.Dot(centre - view.Position, view.Forward);
        return !(depth < -reach || depth > view.Far + reach) && frustum.Intersects(centre, new Vector3(reach));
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
        Pick(pictures);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < Count; i++)
        {
            ref readonly var card = ref this[i];
            if (card.Texture == 0) continue;
            ref readonly var q = ref card.Quad;
            var uv = card.Uv;
            Rlgl.SetTexture(card.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Normal3f(0f, 1f, 0f);
            // The painted picture is upside down in GL's texture rows: the canvas's top is at the higher v.
            Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Chooses each card's texture: its place in the atlas (copied in when it is new or was painted since), or
    /// its own picture when the atlas has no room even after starting afresh; none for a canvas not painted yet.
    /// </summary>
    private void Pick(PictureLibrary pictures)
    {
        bool restarted = false;
        for (int i = 0; i < Count; i++)
        {
            ref var card = ref cards[order[i]];
            card.Texture = 0;
            var name = card.Canvas.PictureName;
            if (!pictures.TryGetTarget(name, out var rt)) continue;
            if (Atlas.TryGet(name, rt, pictures.VersionOf(name), out card.Uv)) { card.Texture = Atlas.TextureId; continue; }
            if (!restarted && Atlas.TextureId != 0)
            {
                // Full of pictures from earlier views: start afresh with this view's cards.
                restarted = true;
                Atlas.Reset();
                i = -1;
                continue;
            }
            card.Texture = rt.Texture.Id;
            card.Uv = new Vector4(0f, 0f, 1f, 1f);
        }
    }

    public void Dispose() => Atlas.Dispose();

    /// <summary>The painter's blending: colour over the picture as usual, alpha added so edges keep their coverage (leaves premultiplied alpha).</summary>
    public static void BeginPaintBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndPaintBlend() => Raylib_cs.Raylib.EndBlendMode();
}
