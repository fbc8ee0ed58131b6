/*
 * Drops fifty bodies onto a terrain, lets them settle for five simulated seconds, then times
 * single world steps. One benchmark steps the bodies as they lie and the other wakes them first,
 * so the gap between the two is the price of keeping them awake. PhysicsAgentStepBench also calls
 * Ground, so a change to the terrain shifts its results too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Physics;

/// <summary>Whole frames of a world whose only work is 50 rigid bodies (balls and boxes) that have landed on the terrain.</summary>
[MemoryDiagnoser]
public class PhysicsBodyStepBench
{
    private HeadlessHost _host = null!;
    private readonly List<Rigidbody> _bodies = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Ground();
        var rng = new Random(3);
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("Part");
            // Height 15 starts each body above the 8 m terrain range, and x and z stay between 20
            // and 180, away from the edges.
            go.transform.position = new Vector3(20 + (float)rng.NextDouble() * 160, 15, 20 + (float)rng.NextDouble() * 160);
            // Even indices become balls and odd ones boxes, 25 of each.
            if (i % 2 == 0) go.AddComponent<SphereCollider>().radius = 0.3f;
            else go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.3f, 0.8f);
            _bodies.Add(go.AddComponent<Rigidbody>());
        }
        _host.StepSeconds(5f); // let them land; the benchmark measures resting contact
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    internal static Terrain Ground()
    {
        var go = new GameObject("Terrain");
        var t = go.AddComponent<Terrain>();
        t.size = new Vector3(200, 8, 200);
        t.resolution = 129;
        go.AddComponent<TerrainCollider>();
        return t;
    }

    [Benchmark(Description = "Frame with 50 rigid bodies asleep on the ground")]
    public void SleepingBodiesFrame() => _host.World.Step(1f / 60f);

    [Benchmark(Description = "Frame with 50 rigid bodies in resting contact (kept awake)")]
    public void RestingBodiesFrame()
    {
        // Waking has to be repeated before each step, because a body at rest may fall asleep again
        // and the frame would then cost the same as SleepingBodiesFrame.
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].WakeUp();
        _host.World.Step(1f / 60f);
    }
}
