using System.Numerics;
using Engine.Input;
using Engine.Navigation;

namespace Engine.Movement;

/// <summary>
/// Walks the player by the joystick: every frame it reads <see cref="InputState.JoystickAxes"/> (x right,
/// y forward, length clamped to 1), turns them by the yaw of <see cref="ViewYawFrom"/> (the game camera, so
/// pushing up walks away from it) and moves its object at <see cref="Speed"/>. While the navigation grid has
/// ground and the object stands on it, a step that would leave it slides along the edge instead (each axis
/// alone), so the player never walks off; with no ground at all it moves freely. It turns
/// <see cref="TurnTarget"/> (its own object when unset) to face the walk direction.
/// The parts switch separately: the component's <see cref="Component.Enabled"/> (everything),
/// <see cref="MoveEnabled"/> and <see cref="TurnEnabled"/>.
/// </summary>
public sealed class CharacterMover : Component
{
    /// <summary>Walking speed at full deflection, metres per second.</summary>
    public float Speed = 5f;

    /// <summary>Turning speed in degrees per second; zero or less turns at once.</summary>
    public float TurnSpeed = 720f;

    /// <summary>The transform whose yaw defines "forward" for the stick (usually the camera); world axes when unset.</summary>
    public Transform? ViewYawFrom;

    /// <summary>The transform turned to face the walk (the visible model); the mover's own object when unset.</summary>
    public Transform? TurnTarget;

    public bool MoveEnabled = true;
    public bool TurnEnabled = true;

    /// <summary>Planar velocity of the last frame, metres per second (what the walk animation reads).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the last frame moved the object.</summary>
    public bool IsMoving => Velocity.LengthSquared() > 1e-6f;

    /// <summary>The stick's direction in the world (XZ, length 0 to 1) as of this tick.</summary>
    public Vector3 WalkDirection()
    {
        var axes = InputState.Of(World).JoystickAxes;
        float len2 = axes.LengthSquared();
        if (len2 < 1e-10f) return Vector3.Zero;
        if (len2 > 1f) axes /= MathF.Sqrt(len2);
        float yaw = 0f;
        if (ViewYawFrom is not null && ViewYawFrom.Object.IsAlive)
        {
            var f = ViewYawFrom.Forward;
            if (f.X * f.X + f.Z * f.Z < 1e-6f) f = ViewYawFrom.Up; // looking straight down: its top is "forward"
            yaw = MathF.Atan2(f.X, f.Z);
        }
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // right = (cos, 0, -sin), forward = (sin, 0, cos) for a yaw that turns +Z towards +X
        return new Vector3(axes.X * c + axes.Y * s, 0f, -axes.X * s + axes.Y * c);
    }

    protected internal override void OnFrame()
    {
        var dir = WalkDirection();
        if (!MoveEnabled || dir == Vector3.Zero) Velocity = Vector3.Zero;
        else
        {
            var t = Transform;
            var from = t.Position;
            var to = KeepOnGround(from, from + dir * (Speed * DeltaTime));
            Velocity = new Vector3(to.X - from.X, 0f, to.Z - from.Z) / DeltaTime;
            if (to != from) t.Position = to;
        }
        if (TurnEnabled && dir != Vector3.Zero) Face(dir);
    }

    /// <summary>
    /// Moves the object straight to <paramref name="position"/> (a glide's step); with <paramref name="clampToGround"/>
    /// the point is first brought to the nearest walkable point (within the snap distance), keeping its height.
    /// </summary>
    public void MoveTo(Vector3 position, bool clampToGround = false)
    {
        if (clampToGround)
        {
            var nav = NavigationWorld.Of(World);
            if (nav.HasGround && !nav.IsWalkable(position) && nav.SamplePosition(position, nav.MaxSnapDistance, out var hit))
                position = new Vector3(hit.X, position.Y, hit.Z);
        }
        Transform.Position = position;
    }

    /// <summary>The step's end, or a slide along one axis, or the start, whichever keeps the object on the ground.</summary>
    private Vector3 KeepOnGround(Vector3 from, Vector3 to)
    {
        var grid = NavigationWorld.Of(World).Grid;
        if (grid.WalkableCount == 0 || !grid.IsWalkableAt(from.X, from.Z) || grid.IsWalkableAt(to.X, to.Z)) return to;
        // Slide along the axis that keeps more of the step, else along the other one.
        bool xFirst = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Z - from.Z);
        var alongX = new Vector3(to.X, to.Y, from.Z);
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (grid.IsWalkableAt(first.X, first.Z)) return first;
        if (grid.IsWalkableAt(second.X, second.Z)) return second;
        return from;
    }

    private void Face(Vector3 dir)
    {
        var t = TurnTarget is not null && TurnTarget.Object.IsAlive ? TurnTarget : Transform;
        float want = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        if (TurnSpeed <= 0f) { t.Rotation = MathUtil.Yaw(want); return; }
        var f = t.Forward;
        float have = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg : 0f;
        float delta = MathUtil.DeltaAngle(have, want);
        if (MathF.Abs(delta) < 1e-3f) return;
        float max = TurnSpeed * DeltaTime;
        t.Rotation = MathUtil.Yaw(have + Math.Clamp(delta, -max, max));
    }
}
