/*
 * Measures the engine's per-frame overhead with very light behaviours. Setup fills the world with
 * Spinners and steps it three times, so their first frames fall outside the measurement; Frame
 * then advances the world by a fixed 1/60 s.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Engine;

/// <summary>One whole frame of the engine loop over 1,000 behaviours that each turn their transform.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("Spinner" + i);
            go.transform.position = new Vector3(i, 0, 0);
            go.AddComponent<Spinner>();
        }
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Step(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            // At 1/60 s a frame this adds 1.5 degrees.
            _angle += 90f * Time.deltaTime;
            transform.localRotation = Quat.Euler(0f, _angle, 0f);
        }

        protected override void LateUpdate()
        {
            // Reads the position after Update has turned the transform, so the frame also includes
            // one transform read per behaviour.
            _ = transform.position;
        }
    }
}
