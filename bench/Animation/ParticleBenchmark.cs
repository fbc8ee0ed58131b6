/*
 * Measures one engine step over a fixed set of particle systems. Setup configures the systems,
 * half cones and half spheres, and steps the host until their populations settle; StepParticles
 * then steps one frame at a time and restarts one system every 30 frames.
 */
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Animation;

/// <summary>
/// One frame of ten looping effects with about 200 live particles each (rate, bursts, gravity, size
/// and colour over lifetime), restarted now and then as a muzzle flash is. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private HeadlessHost _host = null!;
    private readonly List<ParticleSystem> _systems = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { TimeStep = 1f / 60f });
        for (var i = 0; i < 10; i++)
        {
            var ps = new GameObject("Fx" + i).AddComponent<ParticleSystem>();
            ps.main.duration = 1f;
            ps.main.startLifetime = new ParticleSystem.MinMaxCurve(1f, 2f);
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 4f);
            ps.main.gravityModifier = 0.5f;
            // Leaves headroom: 100 a second over a mean life of 1.5 s is 150 particles, and the
            // bursts add about 30.
            ps.main.maxParticles = 400;
            ps.emission.rateOverTime = 100f;
            ps.emission.bursts = [new ParticleSystem.Burst(0f, 20)];
            ps.shape.shapeType = i % 2 == 0 ? ParticleSystemShapeType.Cone : ParticleSystemShapeType.Sphere;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient { alphaKeys = [new(1f, 0f), new(0f, 1f)] };
            _systems.Add(ps);
        }
        // 180 steps are 3 s, longer than the longest lifetime of 2 s.
        _host.Step(180);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Frame of 10 particle systems")]
    public int StepParticles()
    {
        _frame++;
        // Frame 30 restarts system 1 and frame 300 system 0, so a given system restarts every 300
        // frames.
        if (_frame % 30 == 0) _systems[_frame / 30 % 10].Restart();
        _host.Step();
        // Returning a value lets BenchmarkDotNet consume the result.
        return _systems[0].particleCount;
    }
}
