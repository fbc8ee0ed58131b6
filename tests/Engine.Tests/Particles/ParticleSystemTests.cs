/*
 * Drives particle systems through a headless host with a fixed 0.02 s step and checks emission,
 * lifetime, playback control and per-particle simulation. Most tests get a system from Flash,
 * adjust its modules, play it, step the host and then read the particle count or single particles.
 * Time advances only through the host, so a burst shows up after the first step and not at the
 * call to Play. Settings that differ from Flash are made with playOnAwake false, so that they are
 * in place before playback starts.
 */
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });

    public void Dispose() => _host.Dispose();

    /// <summary>A one-second, non-looping flash: one burst of 30 at time 0 living 0.5 s, no rate.</summary>
    private static ParticleSystem Flash(string name = "Flash", Transform? parent = null, bool playOnAwake = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // Clearing here also rewinds, so the burst at time 0 is still ahead when Play is called
        // with the new settings.
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear); // it played on awake with the defaults
        ps.main.duration = 1f;
        ps.main.loop = false;
        ps.main.startLifetime = 0.5f;
        ps.main.startSpeed = 2f;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = [new ParticleSystem.Burst(0f, 30)];
        if (playOnAwake) ps.Play();
        return ps;
    }

    [Fact]
    public void Burst_EmitsItsCountOnceAndParticlesDieAtTheirLifetime()
    {
        var ps = Flash();

        _host.Step();
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);

        // The clock reads about 0.46 s here, just short of the 0.5 s lifetime; the next 0.1 s
        // carries it to 0.56 s and the whole burst dies.
        _host.StepSeconds(0.44f);
        Assert.Equal(30, ps.particleCount);
        _host.StepSeconds(0.1f);
        Assert.Equal(0, ps.particleCount);

        _host.StepSeconds(0.6f); // the cycle is over and nothing is left: the system stops by itself
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void RateOverTime_EmitsRateTimesSecondsAndLoops()
    {
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        // A lifetime of 10 s outlasts the test, so the count equals what was emitted: 50 per
        // second for 2 s is 100, with one allowed for rounding. Two seconds also cover two cycles
        // of the 1 s duration, so emission still running shows that looping is the default.
        ps.main.startLifetime = 10f;
        ps.main.duration = 1f;
        ps.emission.rateOverTime = 50f;

        _host.StepSeconds(2f);

        Assert.InRange(ps.particleCount, 99, 100);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void RepeatedBursts_AndMaxParticles_CapTheCount()
    {
        var ps = Flash(playOnAwake: false);
        // Bursts fall at 0.1, 0.2 and 0.3 s and ask for 30 particles in all. None dies within 0.5
        // s, so only maxParticles can hold the count at 25.
        ps.emission.bursts = [new ParticleSystem.Burst(0.1f, 10) { cycleCount = 3, repeatInterval = 0.1f }];
        ps.main.startLifetime = 5f;
        ps.main.maxParticles = 25;
        ps.Play();

        _host.StepSeconds(0.5f);

        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void Restart_WithChildren_RewindsAndReplaysEveryBurst()
    {
        var muzzle = Flash("Muzzle");
        var sparks = Flash("Sparks", muzzle.transform);
        _host.StepSeconds(0.3f);
        Assert.Equal(30, muzzle.particleCount);

        // Restart on the parent clears both systems at once, before any step; the bursts come back
        // only with the step that follows.
        muzzle.Restart();
        Assert.Equal(0, muzzle.particleCount);
        Assert.Equal(0, sparks.particleCount);
        Assert.True(muzzle.isPlaying && sparks.isPlaying);
        _host.Step();

        Assert.Equal(30, muzzle.particleCount);
        Assert.Equal(30, sparks.particleCount);
        // One step after a rewind the child's clock is near 0.02 s; without the rewind it would be
        // past 0.3 s.
        Assert.True(sparks.time < 0.05f);
    }

    [Fact]
    public void Stop_KeepsLiveParticlesUnlessCleared()
    {
        var ps = Flash();
        _host.Step();

        // A plain Stop ends playback but leaves the live particles to age out, so 30 remain after
        // another step.
        ps.Stop();
        Assert.False(ps.isPlaying);
        _host.Step();
        Assert.Equal(30, ps.particleCount);

        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Pause_FreezesParticlesUntilPlay()
    {
        var ps = Flash();
        _host.Step();
        var before = ps.particles[0].position;

        ps.Pause();
        // One second is twice the particle lifetime, so an unchanged count proves that ages freeze
        // along with positions.
        _host.StepSeconds(1f);
        Assert.Equal(before, ps.particles[0].position);
        Assert.Equal(30, ps.particleCount);

        ps.Play();
        _host.Step();
        Assert.NotEqual(before, ps.particles[0].position);
    }

    [Fact]
    public void Simulation_GravityAndOverLifetimeModules_ShapeEachParticle()
    {
        var ps = Flash(playOnAwake: false);
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.main.startSize = 2f;
        // With a 1 s lifetime, the 0.5 s run leaves each particle halfway through its life.
        // Gravity gives about -9.81 × 0.5 = -4.9 m/s, size is 2 × 0.5 = 1 and alpha is 0.5.
        ps.main.startLifetime = 1f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient { alphaKeys = [new(1f, 0f), new(0f, 1f)] };
        ps.Play();

        _host.StepSeconds(0.5f);

        var p = ps.particles[0];
        Assert.InRange(p.velocity.Y, -5.2f, -4.6f);
        Assert.InRange(p.size, 0.9f, 1.1f);
        Assert.InRange(p.color.a, 0.45f, 0.55f);
    }

    [Fact]
    public void FixedSeed_ReplaysTheSameParticles()
    {
        // Builds, plays and destroys one system, returning the X positions after three steps. The
        // seed is fixed before Play, and the positions are copied out before the object is
        // destroyed.
        float[] Run()
        {
            var ps = Flash(playOnAwake: false);
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 5f);
            ps.useAutoRandomSeed = false;
            ps.randomSeed = 1234;
            ps.Play();
            _host.Step(3);
            var xs = new float[ps.particleCount];
            for (var i = 0; i < xs.Length; i++) xs[i] = ps.particles[i].position.X;
            EngineObject.Destroy(ps.gameObject);
            return xs;
        }

        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > 20); // and they are spread, not all the same
    }

    [Fact]
    public void Cone_EmitsWithinItsAngleAlongForward()
    {
        var ps = Flash(playOnAwake: false);
        ps.shape.angle = 20f;
        ps.shape.radius = 0f;
        // World space makes the velocities comparable with the world X axis, and radius 0 leaves
        // the cone angle as the only spread. The extra 0.5 degrees absorbs rounding.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.transform.rotation = Quat.Euler(0f, 90f, 0f); // facing +X
        ps.Play();
        _host.Step();

        foreach (var p in ps.particles.ToArray())
            Assert.True(Quat.Angle(System.Numerics.Vector3.UnitX, p.velocity) <= 20.5f);
    }
}
