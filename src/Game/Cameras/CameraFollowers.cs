using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game
{
    /// <summary>
    /// The drone view's free-flying camera: any stick deflection flies at full <see cref="MoveSpeed"/> along the
    /// camera's forward and right, the horizontal axis also turns it about the vertical, the height follows
    /// <see cref="HeightController"/> between <see cref="minY"/> and <see cref="maxY"/>, and x and z stay in bounds.
    /// When switched on it takes the player's pose.
    /// </summary>
    public sealed class CameraSystem : Component
    {
        public float MoveSpeed = 20f;
        public float RotationSpeed = 60f;
        public UISlider? HeightController;
        public float minX = -100f, maxX = 100f, minZ = -100f, maxZ = 100f, minY = 10f, maxY = 60f;

        protected override void OnSwitchOn()
        {
            var hub = GameplayScript_Handler.gsh;
            if (hub.Exists() && hub.player.Exists())
                Transform.SetPositionAndRotation(hub.player!.Transform.Position, hub.player.Transform.Rotation);
        }

        protected override void OnFrame()
        {
            var axes = InputState.Of(World).JoystickAxes;
            float h = axes.X, v = axes.Y;
            var stick = new Vector2(h, v);
            stick = stick.Length() > 0.00001f ? Vector2.Normalize(stick) : Vector2.Zero;
            var t = Transform;
            var direction = t.Forward * stick.Y + t.Right * stick.X;
            direction = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
            var p = t.Position + direction * (MoveSpeed * DeltaTime);
            t.Rotation = MathUtil.Yaw(h * RotationSpeed * DeltaTime) * t.Rotation;
            float slider = HeightController is null ? 0f : MathUtil.Clamp01(HeightController.Value);
            p.Y = minY + slider * (maxY - minY);
            p.X = Math.Clamp(p.X, minX, maxX);
            p.Z = Math.Clamp(p.Z, minZ, maxZ);
            t.Position = p;
        }
    }

    /// <summary>
    /// Follows from above at a fixed height: it stays still until the target is more than
    /// <see cref="followThreshold"/> away along x, then keeps the target's x and z for good, looking at it.
    /// </summary>
    public sealed class TopDownCameraFollow : Component
    {
        public SceneObject? target;
        public float followThreshold = 35f;
        private bool shouldFollow;

        protected override void OnFrame()
        {
            if (!target.Exists()) return;
            var t = Transform;
            var at = target.Transform.Position;
            if (!shouldFollow && MathF.Abs(at.X - t.Position.X) > followThreshold) shouldFollow = true;
            if (!shouldFollow) return;
            t.Position = new Vector3(at.X, t.Position.Y, at.Z);
            if (Vector3.DistanceSquared(at, t.Position) > 1e-8f) t.LookAt(at);
        }
    }
}

namespace Game.Utilities
{
    /// <summary>Follows <see cref="target"/> plus <see cref="offset"/> after all per-frame work, critically damped.</summary>
    public sealed class CameraFollow : Component
    {
        public SceneObject? target;
        public Vector3 offset = new(0f, 14f, -11f);
        public float smoothTime = 0.1f;
        private Vector3 _velocity;

        protected override void OnLateFrame()
        {
            if (!target.Exists()) return;
            Transform.Position = SmoothDamp(Transform.Position, target.Transform.Position + offset, ref _velocity, smoothTime, DeltaTime);
        }

        /// <summary>A critically damped spring towards <paramref name="goal"/> (no speed limit).</summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
        {
            smoothTime = MathF.Max(0.0001f, smoothTime);
            float omega = 2f / smoothTime;
            float x = omega * dt;
            float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            var change = current - goal;
            var temp = (velocity + omega * change) * dt;
            velocity = (velocity - omega * temp) * exp;
            var result = goal + (change + temp) * exp;
            // Never pass the goal.
            if (Vector3.Dot(goal - current, result - goal) > 0f)
            {
                result = goal;
                velocity = Vector3.Zero;
            }
            return result;
        }
    }
}
