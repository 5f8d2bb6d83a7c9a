/*
 * Checks who holds a particle buffer and when it goes back to the shared pool. Each effect sits at
 * its own x and its particles never move away from it, so the x of a particle tells which effect
 * emitted it, and a buffer handed to two effects at once would show as a wrong position or count.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;

namespace CubeTug.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    public ParticleEffectTests() => World.Reset();

    /// <summary>
    /// With no gravity, speed or radius the particles stay at the emitter. One burst of 10 at time
    /// 0 makes the counts exact.
    /// </summary>
    static ParticleEffect Effect(float x)
    {
        var go = new GameObject("Burst");
        go.transform.position = new Vector3(x, 0f, 0f);
        var ps = go.AddComponent<ParticleEffect>();
        ps.gravity = 0f;
        ps.startSpeed = 0f;
        ps.shapeRadius = 0f;
        ps.startLifetime = 0.5f;
        ps.duration = 0.1f;
        ps.SetBursts(new[] { new ParticleBurst(0f, 10) });
        return ps;
    }

    static void Step(int frames) { for (int i = 0; i < frames; i++) World.Current.Step(1f / 60f); }

    [Fact]
    public void A_finished_burst_gives_its_buffer_back_without_touching_the_next_holder()
    {
        var first = Effect(0f);
        var second = Effect(100f);
        var third = Effect(-100f);
        Step(1);

        first.Play();
        // Sixty frames are one second, past the 0.1 s duration plus the 0.5 s lifetime, so the
        // last particle is gone.
        Step(60);
        Assert.False(first.isAlive);
        Assert.False(first.hasBuffer);

        // the second takes the returned buffer; stopping the first again must not hand it out twice
        second.Play();
        Step(1);
        first.Stop(clear: true);
        first.Clear();
        // Had the calls on first returned the buffer again, third could now be given the one that
        // second is using and write particles at -100 into it.
        third.Play();
        Step(1);
        Assert.Equal(10, second.particleCount);
        foreach (var p in second.particles) Assert.Equal(100f, p.position.X, 3);
        Assert.Equal(10, third.particleCount);
        foreach (var p in third.particles) Assert.Equal(-100f, p.position.X, 3);
    }

    [Fact]
    public void A_reserved_effect_keeps_its_buffer_until_destroyed_and_a_replay_keeps_the_particles_in_flight()
    {
        var kept = Effect(0f);
        kept.Reserve();
        Step(1);
        kept.Play();
        Step(60);
        Assert.False(kept.isAlive);
        Assert.True(kept.hasBuffer);

        // destroyed, it gives its buffer back for the next level's effects
        int waiting = ParticleBuffers.WaitingFor(10);
        GameObject.Destroy(kept.gameObject);
        Step(1);
        Assert.False(kept.hasBuffer);
        // The count is compared with the one taken before, because the pool is static and may
        // already hold buffers from other effects.
        Assert.Equal(waiting + 1, ParticleBuffers.WaitingFor(10));

        var lent = Effect(5f);
        Step(1);
        lent.Play();
        Step(2);
        // Only two frames have passed of a 0.5 s lifetime, so the first 10 particles are still
        // alive and the replay adds 10 more, making 20.
        lent.Play();
        Step(1);
        Assert.Equal(20, lent.particleCount);
        foreach (var p in lent.particles) Assert.Equal(5f, p.position.X, 3);
    }
}
