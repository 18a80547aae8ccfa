using System.Numerics;
using Engine;
using Engine.Input;

namespace Content.Demo;

/// <summary>
/// The demo's character: walks where the joystick points (x right, y forward on the ground), turns to
/// face its way, and swings its arms and legs while it moves. Limbs are child objects pivoting at the joint.
/// </summary>
public sealed class DemoWalker : Component
{
    public float Speed = 3.5f;
    public float TurnDegreesPerSecond = 540f;
    public float Bound = 28f;
    public SceneObject? LeftArm, RightArm, LeftLeg, RightLeg, Body;

    private float phase;
    private float swing;

    /// <summary>How fast the character moves now, 0..1 of its speed.</summary>
    public float Pace { get; private set; }

    protected override void OnFrame()
    {
        var axes = InputState.Of(World).JoystickAxes;
        float amount = MathF.Min(1f, axes.Length());
        Pace = amount;
        if (amount > 0.05f)
        {
            var dir = new Vector3(axes.X, 0, axes.Y) / axes.Length();
            var p = Transform.Position + dir * Speed * amount * DeltaTime;
            p.X = Math.Clamp(p.X, -Bound, Bound);
            p.Z = Math.Clamp(p.Z, -Bound, Bound);
            Transform.Position = p;
            var want = MathUtil.LookRotation(dir, Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, TurnDegreesPerSecond * DeltaTime);
            phase += DeltaTime * (5f + 5f * amount);
        }
        swing = MathUtil.Lerp(swing, amount > 0.05f ? 1f : 0f, 0.15f);
        float a = MathF.Sin(phase) * 40f * swing;
        Pose(LeftArm, a);
        Pose(RightArm, -a);
        Pose(LeftLeg, -a * 0.8f);
        Pose(RightLeg, a * 0.8f);
        if (Body.Exists()) Body!.Transform.LocalPosition = new Vector3(0, 1.0f + MathF.Abs(MathF.Sin(phase)) * 0.06f * swing, 0);
    }

    private static void Pose(SceneObject? limb, float degrees)
    {
        if (limb.Exists()) limb!.Transform.LocalEulerAngles = new Vector3(degrees, 0, 0);
    }
}

/// <summary>Keeps the camera behind and above a target, looking at it, smoothly.</summary>
public sealed class DemoFollowCamera : Component
{
    public SceneObject? Target;
    public Vector3 Offset = new(0, 6f, -11f);
    public float Smoothing = 0.08f;

    protected override void OnLateFrame()
    {
        if (!Target.Exists()) return;
        var focus = Target!.Transform.Position + new Vector3(0, 1.2f, 0);
        var want = focus + Offset;
        Transform.Position = Vector3.Lerp(Transform.Position, want, Smoothing);
        Transform.Rotation = MathUtil.LookRotation(focus - Transform.Position, Vector3.UnitY);
    }
}

/// <summary>Turns its object steadily about a local axis (the demo's rides and signs).</summary>
public sealed class DemoSpinner : Component
{
    public Vector3 DegreesPerSecond = new(0, 45, 0);

    protected override void OnFrame() =>
        Transform.LocalRotation = Transform.LocalRotation * MathUtil.FromEuler(DegreesPerSecond * DeltaTime);
}
