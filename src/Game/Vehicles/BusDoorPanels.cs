using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// Shows the door animator's state on the door panels: "Bus Door Open" slides each panel sideways along the
/// body over <see cref="OpenSeconds"/>, "Bus Door Close" slides it back. The panels' closed places are
/// taken when the component is created.
/// </summary>
public sealed class BusDoorPanels : Component
{
    public const float OpenSeconds = 0.4f;

    public Animator? animator;
    public List<SceneObject?> panels = new();
    /// <summary>Each panel's slide when fully open, in the doors' local space.</summary>
    public List<Vector3> openOffsets = new();

    private Vector3[] closed = [];

    /// <summary>0 closed, 1 open.</summary>
    public float Openness { get; private set; }

    protected override void OnCreate()
    {
        closed = new Vector3[panels.Count];
        for (int i = 0; i < panels.Count; i++)
            if (panels[i].Exists()) closed[i] = panels[i]!.Transform.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        if (animator is null) return;
        float goal = animator.IsInState(BusController.DoorOpenState) ? 1f : 0f;
        if (Openness == goal) return;
        float step = DeltaTime / OpenSeconds;
        Openness = goal > Openness ? MathF.Min(goal, Openness + step) : MathF.Max(goal, Openness - step);
        for (int i = 0; i < panels.Count && i < closed.Length; i++)
        {
            if (!panels[i].Exists()) continue;
            var offset = i < openOffsets.Count ? openOffsets[i] : Vector3.Zero;
            panels[i]!.Transform.LocalPosition = closed[i] + offset * Openness;
        }
    }
}
