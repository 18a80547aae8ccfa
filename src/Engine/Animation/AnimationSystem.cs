using Engine.Motion;

namespace Engine.Animation;

/// <summary>
/// The late-phase work of animation (tick step 8, after the late per-frame calls): every switched-on
/// animator asks its object's components for hand goals, then every switched-on character poser poses
/// its limbs, both in switch-on order. A tick of it allocates nothing.
/// </summary>
public sealed class AnimationSystem : ITickSystem
{
    internal readonly CallList<Animator> Animators = new(CallSlot.System);
    internal readonly CallList<CharacterPoser> Posers = new(CallSlot.System);

    private AnimationSystem() { }

    public static AnimationSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new AnimationSystem();
        w.AddSystem(TickPhase.Late, s);
        return s;
    });

    public void Tick(World world)
    {
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a is null || !a.IsAlive) continue;
            a.PlaceHands();
        }
        Animators.Compact();
        double time = world.Time;
        for (int i = 0; i < Posers.Count; i++)
        {
            // The next posers' state and limbs are asked for ahead, so their cache misses overlap this pose.
            if (i + 2 < Posers.Count) Posers[i + 2]?.PrefetchSelf();
            if (i + 1 < Posers.Count) Posers[i + 1]?.PrefetchLimbs();
            var p = Posers[i];
            if (p is null || !p.IsAlive) continue;
            world.Probe?.Begin();
            try { p.Pose(time); }
            catch (Exception e) { world.ReportException(e, p, "pose"); }
            world.Probe?.End("pose", p.Object?.Name);
        }
        Posers.Compact();
    }
}
