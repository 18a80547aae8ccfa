using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;

namespace Content.Demo;

/// <summary>
/// The demo's character: walks where the joystick points (x right, y forward on the ground) and turns to
/// face its way. Its limbs are posed by the engine's <see cref="CharacterPoser"/>: the walker only tells
/// its animator whether it walks, and the poser how fast.
/// </summary>
public sealed class DemoWalker : Component
{
    public float Speed = 3.5f;
    public float TurnDegreesPerSecond = 540f;
    public float Bound = 28f;
    public Animator? Animator;
    public CharacterPoser? Poser;

    /// <summary>How fast the character moves now, 0..1 of its speed.</summary>
    public float Pace { get; private set; }

    protected override void OnFrame()
    {
        var axes = InputState.Of(World).JoystickAxes;
        float amount = MathF.Min(1f, axes.Length());
        Pace = amount;
        bool walking = amount > 0.05f;
        if (walking)
        {
            var dir = new Vector3(axes.X, 0, axes.Y) / axes.Length();
            var p = Transform.Position + dir * Speed * amount * DeltaTime;
            p.X = Math.Clamp(p.X, -Bound, Bound);
            p.Z = Math.Clamp(p.Z, -Bound, Bound);
            Transform.Position = p;
            var want = MathUtil.LookRotation(dir, Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, TurnDegreesPerSecond * DeltaTime);
        }
        DemoPeople.Walk(Animator, Poser, walking, Speed * amount);
    }
}

/// <summary>
/// A visitor who strolls round a closed list of points on their own, at a steady pace, pausing at the
/// first point: a character the poser swings in every screenshot, with nobody at the keys.
/// </summary>
public sealed class DemoStroller : Component
{
    public Vector3[] Round = [];
    public float Speed = 1.4f;
    public float PauseSeconds = 1.5f;
    public Animator? Animator;
    public CharacterPoser? Poser;

    private int next = 1;
    private double resumeAt;

    protected override void OnFrame()
    {
        if (Round.Length < 2) return;
        bool walking = Time >= resumeAt;
        if (walking)
        {
            var target = Round[next];
            var to = target - Transform.Position;
            to.Y = 0;
            float step = Speed * DeltaTime;
            if (to.Length() <= step)
            {
                Transform.Position = target;
                if (next == 0) resumeAt = Time + PauseSeconds;
                next = (next + 1) % Round.Length;
            }
            else
            {
                Transform.Position += to / to.Length() * step;
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(to, Vector3.UnitY), 360f * DeltaTime);
            }
        }
        DemoPeople.Walk(Animator, Poser, walking, Speed);
    }
}

/// <summary>The demo people's animator: idle or walking, told by one parameter.</summary>
public static class DemoPeople
{
    public const string WalkingParameter = "Walking";

    public static AnimatorController Controller() =>
        new AnimatorController("Demo person", "Idle").WithStates("Idle", "Walk").WithBool(WalkingParameter);

    public static void Walk(Animator? animator, CharacterPoser? poser, bool walking, float speed)
    {
        if (animator.Exists() && animator!.GetBool(WalkingParameter) != walking) animator.SetBool(WalkingParameter, walking);
        if (poser.Exists()) poser.Speed = walking ? speed : 0f;
    }
}

/// <summary>Keeps the camera behind and above a target, looking at it, smoothly.</summary>
public sealed class DemoFollowCamera : Component
{
    public SceneObject? Target;
    /// <summary>Behind and above, low enough that the carousel and the picture wall are in the first view.</summary>
    public static readonly Vector3 DefaultOffset = new(0, 5f, -12f);
    public Vector3 Offset = DefaultOffset;
    public float Smoothing = 0.08f;

    protected override void OnLateFrame()
    {
        if (!Target.Exists()) return;
        var focus = Target.Transform.Position + new Vector3(0, 1.2f, 0);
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
