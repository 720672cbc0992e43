/*
 * Checks emission, ageing, motion and pooling in a particle system that advances only when
 * Simulate is called. Play starts emission, and bursts and a steady rate add particles up to the
 * size of the pool. Stop or the end of a non-looping duration ends emission, while live particles
 * age out on their own. Two tests also compare the thread's allocation counter, so stepping and
 * buffer reuse must not create garbage.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; RenderListTests, which
/// also counts allocations, is in the same one.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// The steady rate is zero, so the burst is the only source and the expected counts are exact.
    /// </summary>
    private static ParticleSystem Burst(int count, int max = 64, bool looping = false) => new(max)
    {
        EmissionRate = 0f,
        Bursts = [new ParticleBurst(0f, count)],
        Duration = 1f,
        Looping = looping,
        StartLifetime = 0.5f,
    };

    [Theory]
    [InlineData(10, 64, 10)]
    [InlineData(100, 64, 64)]
    public void A_burst_emits_its_count_up_to_the_pool_size(int burst, int max, int expected)
    {
        var ps = Burst(burst, max);
        ps.Play();
        ps.Simulate(0.01f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_in_time_order()
    {
        // The later burst is listed first on purpose: they must fire by time, not by position. The
        // long lifetime keeps the count equal to the total emitted.
        var ps = new ParticleSystem(256)
        {
            EmissionRate = 0f,
            Bursts = [new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 2)],
            Duration = 1f,
            Looping = true,
            StartLifetime = 10f,
        };
        ps.Play();
        // At 0.25 s the burst at 0 has fired (2). At 0.75 s the one at 0.5 has too (5). At 1.25 s
        // the second cycle has begun and fired its burst at 0 (7).
        ps.Simulate(0.25f);
        Assert.Equal(2, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void Emission_rate_spreads_over_frames_without_losing_fractions()
    {
        var ps = new ParticleSystem(1000) { EmissionRate = 30f, Duration = 10f, StartLifetime = 100f };
        ps.Play();
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        // Each frame is due half a particle, so dropping the fraction would emit none at all. 29
        // is allowed because sixty rounded steps may add up to just under one second.
        Assert.InRange(ps.ParticleCount, 29, 30);
    }

    [Fact]
    public void After_a_stop_particles_age_out_and_the_system_dies()
    {
        var ps = Burst(10);
        ps.Play();
        ps.Simulate(0.1f);
        ps.Stop();
        // Stopping ends emission only; the system counts as alive until its last particle is gone.
        Assert.True(ps.IsAlive);
        ps.Simulate(0.3f);
        // The total is now 0.7 s, past the 0.5 s lifetime of particles born at the start.
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_after_its_duration()
    {
        var ps = new ParticleSystem(100) { EmissionRate = 10f, Duration = 0.5f, Looping = false, StartLifetime = 100f };
        ps.Play();
        for (int i = 0; i < 20; i++) ps.Simulate(0.1f);
        Assert.False(ps.IsPlaying);
        // 10 per second over 0.5 s makes 5, although the steps cover 2 s. The long lifetime rules
        // out expiry as the reason for a low count.
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_and_cone_direction_shape_the_motion()
    {
        var ps = new ParticleSystem(50) { EmissionRate = 0f, Bursts = [new ParticleBurst(0, 50)], ConeAngle = 10f, StartSpeed = 5f, StartLifetime = 10f, GravityModifier = 1f };
        ps.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +z turned to +x
        ps.Play();
        // The step is too short for gravity to matter. Within 10° of the axis, a speed of 5 keeps
        // at least 5 · cos 10° ≈ 4.92 along x.
        ps.Simulate(0.001f);
        foreach (var p in ps.Particles) Assert.True(p.Velocity.X > 4.5f, $"velocity {p.Velocity}");
        // These steps add one second of fall. The cone gives at most 5 · sin 10° ≈ 0.87 upwards,
        // so a pull near 9.8 ends at about -8.9 or lower.
        for (int i = 0; i < 50; i++) ps.Simulate(0.02f);
        foreach (var p in ps.Particles) Assert.True(p.Velocity.Y < -8.5f, $"velocity {p.Velocity}");
    }

    [Fact]
    public void Stepping_a_busy_system_allocates_nothing()
    {
        var ps = new ParticleSystem(500) { EmissionRate = 400f, Duration = 1f, Looping = true, Bursts = [new ParticleBurst(0.2f, 50)] };
        ps.Play();
        // Two full cycles of warm-up let one-time allocations happen before the counter is read.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) ps.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Growing to 100 keeps all 40 and leaves room for 60 of the 200 emitted. Shrinking to 10 drops
    /// 30, and the full pool then takes no more.
    /// </summary>
    [Theory]
    [InlineData(40, 100, 40, 100)]
    [InlineData(40, 10, 10, 10)]
    public void Resizing_the_pool_keeps_live_particles_up_to_its_new_size(int live, int size, int kept, int afterMore)
    {
        var ps = Burst(live, max: 64);
        ps.Play();
        ps.Simulate(0.01f);

        ps.MaxParticles = size;
        Assert.Equal(kept, ps.ParticleCount);
        ps.Emit(200);
        Assert.Equal(afterMore, ps.ParticleCount);
        Assert.Equal(size, ps.MaxParticles);
    }

    [Fact]
    public void A_system_made_after_another_let_its_particles_go_takes_their_buffer()
    {
        var first = Burst(30);
        first.Play();
        first.Simulate(0.01f);
        first.ReleaseParticles();
        Assert.Equal(0, first.ParticleCount);

        var next = Burst(30);
        // Read after the constructor, so only Play and Simulate are measured. An unchanged counter
        // shows that the buffer released above was taken over and no new one made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        next.Play();
        next.Simulate(0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(30, next.ParticleCount);

        // The first can play again: it takes a buffer of its own.
        first.Stop();
        first.Play();
        first.Simulate(0.01f);
        Assert.Equal(30, first.ParticleCount);
    }
}
