using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps its object behind and above a moving vehicle, looking a little ahead of it: the driving view. The
/// place follows with a critically damped spring, so bends swing the view round smoothly.
/// </summary>
public sealed class ChaseCamera : Component
{
    public SceneObject? target;
    public float distance = 16f;
    public float height = 9f;
    /// <summary>How far ahead of the vehicle the view looks.</summary>
    public float lookAhead = 6f;
    public float smoothTime = 0.35f;

    private Vector3 velocity;
    private bool placed;

    protected override void OnSwitchOn() => placed = false;

    protected override void OnLateFrame()
    {
        if (!target.Exists()) return;
        var t = target.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var goal = t.Position - forward * distance + Vector3.UnitY * height;
        if (!placed)
        {
            Transform.Position = goal;
            velocity = Vector3.Zero;
            placed = true;
        }
        else Transform.Position = Utilities.CameraFollow.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, DeltaTime);
        var look = t.Position + forward * lookAhead + Vector3.UnitY * 1.5f - Transform.Position;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }
}
