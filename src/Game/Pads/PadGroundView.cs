using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Draws a pad's fill on the ground: the green disc grows inside the ring as the image fills. Its late call rests
/// while the fill stays as shown, and the image wakes it whenever its fill is set; it is awake again after being
/// switched on. <see cref="Fill"/> and <see cref="Disc"/> are set when the pad is built: an image put in
/// <see cref="Fill"/> while the view rests is taken up at its next wake.
/// </summary>
public sealed class PadGroundView : Component, IFillWatcher
{
    public UIImage? Fill;
    public ShapeRenderer? Disc;
    private float shown = -1f;
    // The image whose settings wake this view.
    private UIImage? watched;

    protected override void OnSwitchOn() => LateFrameResting = false;

    protected override void OnLateFrame()
    {
        // Without both, nothing is shown, and the view stays awake for them to be set.
        if (Fill is null || Disc is null) return;
        if (!ReferenceEquals(watched, Fill))
        {
            watched?.UnwatchFill(this);
            Fill.WatchFill(this);
            watched = Fill;
        }
        if (Fill.FillAmount != shown)
        {
            shown = Fill.FillAmount;
            float d = 0.01f + 2.1f * shown;
            Disc.Size = new Vector3(d, 0.04f, d);
        }
        LateFrameResting = true;
    }

    void IFillWatcher.FillSet(UIImage image)
    {
        if (ReferenceEquals(image, watched)) LateFrameResting = false;
    }

    protected override void OnCopied()
    {
        // A copy watches its own image from its first late call on.
        watched = null;
        LateFrameResting = false;
    }

    protected override void OnDestroyed() => watched?.UnwatchFill(this);
}
