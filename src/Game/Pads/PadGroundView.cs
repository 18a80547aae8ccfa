using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Draws a pad's fill on the ground: the green disc grows inside the ring as the image fills.</summary>
public sealed class PadGroundView : Component
{
    public UIImage? Fill;
    public ShapeRenderer? Disc;
    private float shown = -1f;

    protected override void OnLateFrame()
    {
        if (Fill is null || Disc is null || Fill.FillAmount == shown) return;
        shown = Fill.FillAmount;
        float d = 0.01f + 2.1f * shown;
        Disc.Size = new Vector3(d, 0.04f, d);
    }
}
