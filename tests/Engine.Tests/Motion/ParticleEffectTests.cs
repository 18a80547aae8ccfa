/*
 * Checks the life of a particle burst: where it starts, how it falls, when it ends, and that the
 * seed alone decides its shape. A helper builds a host with one idle effect of 30 particles; each
 * test then calls Play and steps the host at 60 ticks a second.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Motion;

public class ParticleEffectTests
{
    private static (HeadlessHost Host, ParticleEffect Effect) Fixture(int seed = 7, bool loop = false)
    {
        var host = new HeadlessHost(seed);
        ParticleEffect effect = null!;
        host.Load(w =>
        {
            var o = w.CreateObject("Sparkle");
            o.Transform.Position = new Vector3(5, 1, 5);
            effect = o.AddComponent<ParticleEffect>();
            effect.Count = 30;
            effect.Lifetime = 1f;
            effect.LifetimeJitter = 0.5f;
            effect.Loop = loop;
            // A quarter of a second is 15 ticks between bursts when looping.
            effect.Interval = 0.25f;
        });
        return (host, effect);
    }

    [Fact]
    public void A_burst_flies_from_the_object_falls_and_dies_within_its_lifetime()
    {
        var (host, effect) = Fixture();
        Assert.False(effect.IsPlaying);
        effect.Play();
        host.Step();
        Assert.Equal(30, effect.AliveCount);
        // The tick that throws the particles does not move them yet, so all are still at the
        // object's position.
        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(new Vector3(5, 1, 5), p.Position));
        var firstVelocity = effect.Particles[0].Velocity;

        host.Step(10);
        Assert.True(effect.Particles.ToArray().All(p => p.Position != new Vector3(5, 1, 5)));
        // Ten ticks of gravity take 10/60 of its value off the upward speed. This relies on index
        // 0 still being the same particle.
        Assert.Equal(firstVelocity.Y - 10 * effect.Gravity / 60f, effect.Particles[0].Velocity.Y, 3);
        Assert.True(effect.IsPlaying);

        // That makes 61 ticks in all, just past the one-second lifetime, so the jitter may shorten
        // a life but not lengthen it.
        host.Step(50);
        Assert.Equal(0, effect.AliveCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        static Particle[] Run(int seed)
        {
            var (host, effect) = Fixture(seed);
            effect.Play();
            host.Step(20);
            return effect.Particles.ToArray();
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void A_looping_effect_keeps_throwing_until_stopped_and_hiding_clears_it()
    {
        var (host, effect) = Fixture(loop: true);
        effect.Play();
        // Bursts come on ticks 1 and 16, and no particle of the first has died by then, so 2 × 30
        // are alive.
        host.Step(1 + 15);
        Assert.Equal(60, effect.AliveCount);
        host.Step(120);
        Assert.True(effect.AliveCount > 0);

        effect.Stop(clear: false);
        // Without clearing, the effect counts as playing until its last particle dies, at most a
        // second later.
        Assert.True(effect.IsPlaying);
        host.Step(61);
        Assert.False(effect.IsPlaying);

        effect.Play();
        host.Step();
        effect.Object.SetActive(false);
        Assert.Equal(0, effect.AliveCount);
        Assert.False(effect.IsPlaying);
    }
}
