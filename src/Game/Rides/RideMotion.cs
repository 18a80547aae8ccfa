using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Swings a ride part to and fro about a local axis while its ride's runner runs (a pirate ship on its
/// A-frame): the swing builds up over <see cref="rampSeconds"/> when the first rider boards and dies away
/// as slowly when the last gets off, so the part comes to rest hanging straight.
/// </summary>
public sealed class RideSwing : Component
{
    public RideRunner? runner;
    public Transform? part;
    public Vector3 axis = Vector3.UnitZ;
    public float amplitudeDegrees = 40f;
    public float periodSeconds = 5f;
    public float rampSeconds = 4f;

    private Quaternion rest = Quaternion.Identity;
    private double phase;
    private float level;

    /// <summary>The swing's angle now, in degrees (0 hanging straight).</summary>
    public float AngleDegrees { get; private set; }

    protected override void OnFirstFrame()
    {
        if (part is not null) rest = part.LocalRotation;
    }

    protected override void OnFrame()
    {
        if (part is null) return;
        bool run = runner is not null && runner.IsRunning;
        if (!run && level <= 0f) return;
        float step = rampSeconds > 0f ? DeltaTime / rampSeconds : 1f;
        level = run ? MathF.Min(1f, level + step) : MathF.Max(0f, level - step);
        phase += DeltaTime;
        if (periodSeconds > 0f) phase %= periodSeconds;
        AngleDegrees = level <= 0f ? 0f : amplitudeDegrees * level * MathF.Sin((float)(phase / periodSeconds) * MathF.Tau);
        if (level <= 0f) phase = 0;
        part.LocalRotation = rest * Quaternion.CreateFromAxisAngle(axis, AngleDegrees * (MathF.PI / 180f));
    }
}

/// <summary>
/// Lifts a ride part up its tower and drops it while its ride's runner runs (a drop tower's ring of seats):
/// a slow climb to <see cref="height"/>, a pause at the top, a fall that gathers speed, then a rest at the
/// bottom before the next climb. When the riders have gone the cycle under way runs to its end, so the part
/// always stops at the bottom.
/// </summary>
public sealed class RideLift : Component
{
    public RideRunner? runner;
    public Transform? part;
    public float height = 15f;
    public float climbSeconds = 7f;
    public float topSeconds = 2f;
    public float dropSeconds = 1.3f;
    public float bottomSeconds = 3f;

    private Vector3 rest;
    private float cycleTime;

    /// <summary>How far up the part is now, 0 at rest and 1 at the top.</summary>
    public float Lift { get; private set; }

    public float CycleSeconds => climbSeconds + topSeconds + dropSeconds + bottomSeconds;

    protected override void OnFirstFrame()
    {
        if (part is not null) rest = part.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (part is null) return;
        bool run = runner is not null && runner.IsRunning;
        if (!run && cycleTime <= 0f) return;
        cycleTime += DeltaTime;
        float cycle = CycleSeconds;
        if (cycleTime >= cycle) cycleTime = run ? cycleTime - cycle : 0f;
        Lift = Profile(cycleTime);
        part.LocalPosition = rest + new Vector3(0, height * Lift, 0);
    }

    /// <summary>The lift at <paramref name="t"/> seconds into the cycle: eased climb, top, falling drop, bottom.</summary>
    public float Profile(float t)
    {
        if (t < climbSeconds)
        {
            float u = t / climbSeconds;
            return u * u * (3f - 2f * u);
        }
        t -= climbSeconds;
        if (t < topSeconds) return 1f;
        t -= topSeconds;
        if (t < dropSeconds)
        {
            float u = t / dropSeconds;
            return 1f - u * u;
        }
        return 0f;
    }
}
