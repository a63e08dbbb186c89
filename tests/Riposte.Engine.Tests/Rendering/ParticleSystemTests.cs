/*
 * Drives particle systems through a stepped world and checks counts, ages and state flags after
 * known amounts of time. Most tests get their system from Emitter, which applies the settings
 * before activating the object, because activation fires play-on-awake and its burst. Frame
 * lengths are 0.125 or 0.25 s, exact in binary, so summed time meets lifetimes and cycle ends
 * without rounding. Where size or speed is checked, its variation is set to zero to keep the
 * result fixed.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : RenderFixture
{
    /// <summary>
    /// With PlayOnAwake left on, the returned system already holds its first burst, before any
    /// world step.
    /// </summary>
    ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        // Built inactive so the settings are in place before play-on-awake fires.
        var g = new GameObject("fx", World);
        g.SetActive(false);
        ParticleSystem ps = g.AddComponent<ParticleSystem>();
        setup(ps);
        g.SetActive(true);
        return ps;
    }

    [Fact]
    public void Play_on_awake_bursts_and_the_burst_expires_after_its_lifetime()
    {
        ParticleSystem ps = Emitter(p => { p.BurstCount = 25; p.StartLifetime = 0.5f; p.Duration = 0.2f; });
        Assert.True(ps.IsPlaying);
        Assert.Equal(25, ps.ParticleCount);

        Step(4, 0.125f);   // exactly 0.5 s
        // A particle whose age equals its lifetime is already gone. Emission ended earlier, at 0.2
        // s, so nothing is left to keep the system alive.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_move_fall_and_change_colour_over_life()
    {
        ParticleSystem ps = Emitter(p =>
        {
            p.BurstCount = 1; p.StartLifetime = 1f; p.StartSpeed = 2f; p.SpeedVariation = 0;
            p.Shape = ParticleShape.Point; p.GravityModifier = 1f;
            p.StartColor = new Color(1, 0, 0, 1); p.EndColor = new Color(0, 0, 1, 0);
        });
        ps.Transform.Rotation = MathUtil.Euler(0, 90, 0);   // shape points along +X
        // The awake burst was fired before the rotation was set, so its particle is thrown away
        // and a new one is emitted along +X.
        ps.Clear();
        ps.Emit(1);
        Step(2, 0.25f);
        Particle p = ps.Particles[0];
        // A speed of 2 over 0.5 s covers about 1 unit along X, while gravity pulls Y below zero.
        Assert.True(p.Position.X > 0.9f);
        Assert.True(p.Position.Y < 0f);
        // At 0.5 s of a 1 s life the colour is halfway from (1,0,0,1) to (0,0,1,0), so red, blue
        // and alpha are all 0.5.
        Color c = ps.ColorOf(p);
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(0.5f, c.A, 3);
    }

    [Fact]
    public void A_scaled_object_scales_particle_size_and_speed()
    {
        ParticleSystem ps = Emitter(p => { p.PlayOnAwake = false; p.StartSize = 0.1f; p.SizeVariation = 0; p.StartSpeed = 2; p.SpeedVariation = 0; });
        ps.Transform.LocalScale = new Vector3(3, 3, 3);
        ps.Emit(1);
        // Both values are multiplied by the scale of 3: size 0.1 becomes 0.3 and speed 2 becomes
        // 6.
        Assert.Equal(0.3f, ps.Particles[0].Size, 4);
        Assert.Equal(6f, ps.Particles[0].Velocity.Length(), 3);
    }

    [Fact]
    public void Max_particles_caps_bursts_and_emission()
    {
        ParticleSystem ps = Emitter(p => { p.BurstCount = 50; p.MaxParticles = 20; p.StartLifetime = 10; });
        // The burst of 50 is cut to the cap of 20, and emitting into a full system leaves the
        // count there.
        Assert.Equal(20, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(20, ps.ParticleCount);
    }

    /// <summary>
    /// The rows start from no particles at all, grow from 3 to 73 in one call, and go one past 64.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 70)]
    [InlineData(64, 1)]
    public void Emission_grows_from_an_empty_store_and_keeps_every_particle(int burst, int more)
    {
        ParticleSystem ps = Emitter(p => { p.BurstCount = burst; p.StartLifetime = 10; p.StartSize = 0.1f; p.SizeVariation = 0; });
        Assert.Equal(burst, ps.ParticleCount);
        ps.Emit(more);
        Assert.Equal(burst + more, ps.ParticleCount);
        // Growth that lost or zeroed entries could still report the right count, so each
        // particle's size is checked as well.
        foreach (Particle p in ps.Particles) Assert.Equal(0.1f, p.Size, 4);
    }

    [Fact]
    public void Looping_emitter_bursts_each_cycle_and_emits_at_its_rate()
    {
        ParticleSystem ps = Emitter(p => { p.Loop = true; p.Duration = 1f; p.BurstCount = 3; p.RateOverTime = 10; p.StartLifetime = 100; });
        Assert.Equal(3, ps.ParticleCount);
        // Each step earns 10 * 0.25 = 2.5 particles, so the fraction must carry over: two steps
        // give 5, where dropping it would give 4.
        Step(2, 0.25f);           // 0.5 s: 5 from the rate
        Assert.Equal(8, ps.ParticleCount);
        Step(2, 0.25f);           // 1 s: 5 more, and the next cycle's burst
        // 8 + 5 from the rate + 3 from the new burst = 16. The lifetime of 100 s keeps any from
        // expiring meanwhile.
        Assert.Equal(16, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_stop_lets_particles_finish_and_stop_clear_removes_them()
    {
        ParticleSystem ps = Emitter(p => { p.Loop = true; p.BurstCount = 10; p.StartLifetime = 1f; p.RateOverTime = 0; });
        ps.Pause();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsPaused);
        float age = ps.Particles[0].Age;
        Step(3, 0.25f);
        Assert.Equal(age, ps.Particles[0].Age);
        Assert.Equal(10, ps.ParticleCount);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);   // resuming is not a new burst

        // Pausing kept the particles at the age they had, so after Stop they last 0.5 s and are
        // gone when the total reaches their 1 s lifetime.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Step(2, 0.25f);
        Assert.Equal(10, ps.ParticleCount);
        Step(2, 0.25f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        // Unlike the resume above, playing after the system has run out starts over with a new
        // burst. Stop with clear then empties it at once, without a step.
        ps.Play();
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Emit_works_on_a_system_that_is_not_playing()
    {
        ParticleSystem ps = Emitter(p => { p.PlayOnAwake = false; p.StartLifetime = 1; });
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        // Particles age even though the system is not playing: 1.25 s is past their lifetime of 1
        // s.
        Step(5, 0.25f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Finished_emitter_can_destroy_its_object()
    {
        ParticleSystem ps = Emitter(p => { p.BurstCount = 2; p.StartLifetime = 0.25f; p.Duration = 0.25f; p.DestroyWhenFinished = true; });
        // Fetched before stepping, so the object can still be asked about its state once it is
        // destroyed.
        GameObject g = ps.GameObject;
        Step(2, 0.25f);
        Assert.True(g.IsDestroyed);
    }

    [Fact]
    public void Copies_of_a_template_emit_on_their_own()
    {
        var template = new GameObject("spark", World);
        // The template stays inactive and so holds no particles itself; each copy bursts on its
        // own activation.
        template.SetActive(false);
        ParticleSystem src = template.AddComponent<ParticleSystem>();
        src.BurstCount = 4;
        src.StartLifetime = 5;
        GameObject a = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        a.SetActive(true);
        GameObject b = World.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        b.SetActive(true);
        Assert.Equal(0, src.ParticleCount);
        Assert.Equal(4, a.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(4, b.GetComponent<ParticleSystem>()!.ParticleCount);
        // No step has run since the burst, so this position shows that particles are born at the
        // copy's place, not the template's.
        Assert.True(b.GetComponent<ParticleSystem>()!.Particles[0].Position.X > 4.9f);
    }
}
