/*
 * Checks particle emission, lifetime, pausing, stopping and motion. Start builds an engine with
 * one seeded system, applies the test's settings before time passes and hands back both; the
 * caller must dispose the engine. Time then advances through the runtime, or in the motion test
 * through Simulate on the system itself.
 */
using System.Numerics;
using Quirelle.Engine.Graphics;

namespace Quirelle.Engine.Tests.Graphics;

public class ParticleSystemTests
{
    private static (TestEngine, ParticleSystem) Start(Action<ParticleSystem> setup)
    {
        var t = new TestEngine();
        var ps = t.Runtime.CreateObject("Sparks").AddComponent<ParticleSystem>();
        ps.Seed = 7;
        setup(ps);
        return (t, ps);
    }

    [Fact]
    public void Emission_rate_and_lifetime_set_how_many_live_and_simulation_speed_scales_time()
    {
        var (t, ps) = Start(p => { p.Emission.RateOverTime = 20; p.Main.StartLifetime = 1; });
        using var _ = t;
        t.Runtime.RunFor(0.5);
        // 20 a second for 0.5 s gives 10; the margin of one allows for where the steps fall.
        Assert.InRange(ps.ParticleCount, 9, 11);
        t.Runtime.RunFor(2);
        Assert.InRange(ps.ParticleCount, 19, 21); // births and deaths balance at rate × lifetime
        ps.Main.SimulationSpeed = 0;
        var held = ps.ParticleCount;
        t.Runtime.RunFor(2);
        Assert.Equal(held, ps.ParticleCount);
    }

    [Fact]
    public void Pause_holds_the_particles_and_stop_lets_them_finish()
    {
        var (t, ps) = Start(p => { p.Emission.RateOverTime = 10; p.Main.StartLifetime = 1; });
        using var _ = t;
        t.Runtime.RunFor(1);
        ps.Pause();
        // About 10 particles live after one second at this rate, so 64 slots hold them all.
        var before = new Vector3[64];
        var n = ps.GetPositions(before);
        t.Runtime.RunFor(1);
        var after = new Vector3[64];
        Assert.Equal(n, ps.GetPositions(after));
        Assert.Equal(before[..n], after[..n]);
        // Play must come before Stop so that the system leaves the paused state and the living
        // particles age again.
        ps.Play();
        ps.Stop();
        Assert.False(ps.IsPlaying);
        t.Runtime.RunFor(0.5);
        Assert.True(ps.ParticleCount > 0, "living particles go on after stop");
        // 1.5 s have now passed since the stop, longer than the 1 s lifetime, so even the youngest
        // particle is gone.
        t.Runtime.RunFor(1);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_and_velocity_over_lifetime_adds()
    {
        var (t, ps) = Start(p =>
        {
            // With emission off, Emit(1) makes the only particle; with no shape and no start
            // speed, its movement comes from gravity and the added velocity alone.
            p.Emission.Enabled = false;
            p.Shape.Enabled = false;
            p.Main.StartSpeed = 0;
            p.Main.GravityModifier = 1;
            p.Main.StartLifetime = 10;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.Velocity = new Vector3(2, 0, 0);
        });
        using var _ = t;
        ps.Emit(1);
        ps.Simulate(1);
        var p = new Vector3[1];
        ps.GetPositions(p);
        Assert.Equal(2f, p[0].X, 3);
        // With g = 9.81, the exact fall after 1 s is 4.905, and a single step that updates speed
        // first gives 9.81.
        Assert.InRange(p[0].Y, -9.82f, -4.9f); // between the exact fall and one whole step of speed
    }
}
