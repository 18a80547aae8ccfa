using System.Numerics;
using Engine.Motion;

namespace Engine.Rendering;

/// <summary>One particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life => Lifetime > 0f ? MathF.Min(Age / Lifetime, 1f) : 1f;
}

/// <summary>
/// A burst of small particles (the sparkle of a character change, confetti at a ride's opening). Each
/// burst throws <see cref="Count"/> particles from the object's position into a cone around
/// <see cref="Direction"/> (local); they fly under <see cref="Gravity"/> and die after about
/// <see cref="Lifetime"/> seconds. With <see cref="Loop"/> a burst follows every <see cref="Interval"/>
/// seconds while playing. Bursts are drawn and particles moved in the motion phase with the world's
/// random generator, so an effect is the same in every run with the same seed. The renderer reads
/// <see cref="Particles"/>, sized by <see cref="SizeAt"/> and coloured by <see cref="ColorAt"/>; the array
/// is reused, so a playing effect allocates nothing once its first burst is out.
/// </summary>
public sealed class ParticleEffect : Component, IMotionComponent, IDrawnComponent
{
    public int Count = 24;
    public float Lifetime = 1f;
    /// <summary>Each particle lives between (1 - jitter) and 1 times <see cref="Lifetime"/>.</summary>
    public float LifetimeJitter = 0.3f;
    public float Speed = 4f;
    /// <summary>Each particle starts between (1 - jitter) and 1 times <see cref="Speed"/>.</summary>
    public float SpeedJitter = 0.5f;
    /// <summary>Downward acceleration in m/s².</summary>
    public float Gravity = 9.81f;
    /// <summary>Launch direction in the object's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle of the launch cone in degrees; 180 throws all round.</summary>
    public float Spread = 45f;
    /// <summary>Particles are born within this distance of the object.</summary>
    public float Radius;
    public Color Color = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public float Size = 0.15f;
    public float EndSize = 0.05f;
    public bool Loop;
    public float Interval = 0.5f;
    public bool PlayOnSwitchOn;
    /// <summary>Draws them without lighting (sparkles glow).</summary>
    public bool Unlit = true;

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private bool emitting;
    private long nextBurstTick;

    /// <summary>Emitting, or particles still in the air.</summary>
    public bool IsPlaying => emitting || alive > 0;

    public int AliveCount => alive;

    /// <summary>The living particles; valid until the next motion phase.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public float SizeAt(in Particle p) => Size + (EndSize - Size) * p.Life;
    public Color ColorAt(in Particle p) => Color.Lerp(Color, EndColor, p.Life);

    /// <summary>Throws a burst in this tick's motion phase (the next one's when that has passed); with <see cref="Loop"/> keeps throwing.</summary>
    public void Play()
    {
        emitting = true;
        nextBurstTick = World.Tick;
    }

    /// <summary>Stops throwing; with <paramref name="clear"/> (the default) the particles in the air vanish too.</summary>
    public void Stop(bool clear = true)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    protected internal override void OnSwitchOn()
    {
        MotionSystem.Of(World).Particles.Add(this);
        if (PlayOnSwitchOn) Play();
    }

    protected internal override void OnSwitchOff()
    {
        MotionSystem.Of(World).Particles.Remove(this);
        Stop();
    }

    protected internal override void OnCopied()
    {
        particles = Array.Empty<Particle>();
        alive = 0;
        emitting = false;
    }

    void IMotionComponent.Advance()
    {
        const float dt = World.DeltaTime;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!emitting || World.Tick < nextBurstTick) return;
        Burst();
        if (Loop) nextBurstTick = World.Tick + World.TicksFor(Interval);
        else emitting = false;
    }

    private void Burst()
    {
        int n = Math.Max(0, Count);
        if (alive + n > particles.Length)
        {
            // Room for every burst that can be alive at once, so a looping effect grows only once.
            int bursts = Loop ? (int)MathF.Ceiling(Lifetime / MathF.Max(Interval, World.DeltaTime)) + 1 : 1;
            Array.Resize(ref particles, Math.Max(alive + n, n * bursts));
        }
        var random = World.Random;
        var origin = Transform.Position;
        var axis = Direction.LengthSquared() > 1e-10f ? Vector3.Normalize(Transform.TransformDirection(Direction)) : Vector3.UnitY;
        Basis(axis, out var u, out var v);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            float cos = cosSpread + (1f - cosSpread) * random.Value;
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = random.Value * 2f * MathF.PI;
            var dir = axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
            float speed = Speed * (1f - SpeedJitter * random.Value);
            ref var p = ref particles[alive++];
            p.Position = Radius > 0f ? origin + random.InsideUnitSphere() * Radius : origin;
            p.Velocity = dir * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(World.DeltaTime, Lifetime * (1f - LifetimeJitter * random.Value));
        }
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }
}
