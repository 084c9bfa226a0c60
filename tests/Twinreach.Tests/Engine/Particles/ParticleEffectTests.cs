/*
 * Drives a particle effect in a scene that is ticked by hand, from a burst raised through the
 * spawner's event to its expiry, and then an early stop.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Particles;
using Twinreach.Engine.Scenes;
using Twinreach.Presentation;

namespace Twinreach.Tests.Engine.Particles;

public sealed class ParticleEffectTests
{
    [Fact]
    public void A_burst_starts_where_it_is_thrown_falls_and_is_gone_after_its_lifetime()
    {
        using var scene = new Scene();
        var effect = scene.CreateObject("bursts").AddComponent(new ParticleEffect { Count = 10, Lifetime = 0.5f });
        // The spawner has to be in the scene before the event is raised, as it passes the position
        // on to this effect.
        scene.CreateObject("spawner").AddComponent(new GlobalParticleSpawner { effect = effect });

        GlobalParticleSpawner.SpawnAtPos.Raise(new Vec3(3.5f, 2.5f, 0));
        Assert.Equal(10, effect.Particles.Count);
        Assert.All(effect.Particles, p => Assert.Equal(new Vec2(3.5f, 2.5f), p.Position));

        // Compares the summed vertical speed, which one tick of falling must lower.
        float startY = effect.Particles.Sum(p => p.Velocity.Y);
        scene.Tick(1f / 60f);
        Assert.True(effect.Particles.Sum(p => p.Velocity.Y) < startY);

        // With the tick above this makes 32 ticks, about 0.533 s, just past the 0.5 s lifetime.
        for (int frame = 0; frame < 31; frame++)
            scene.Tick(1f / 60f);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_effect_at_once()
    {
        using var scene = new Scene();
        var effect = scene.CreateObject("confetti").AddComponent(new ParticleEffect { Count = 5, StripWidth = 10 });
        effect.Play();
        Assert.True(effect.IsPlaying);
        effect.Stop();
        Assert.Empty(effect.Particles);
    }
}
