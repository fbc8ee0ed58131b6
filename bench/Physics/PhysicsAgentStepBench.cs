/*
 * Measures navigation agents on the terrain that PhysicsBodyStepBench.Ground builds. Setup creates
 * the host first, then obstacles, walkers and one separate planner, and steps 30 frames before
 * anything is timed. AgentsFrame sends idle walkers off again and steps the world once, while
 * PlanPath only asks the planner for a new destination and never steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Physics;

/// <summary>
/// Whole frames of a world whose only work is 50 navigation agents walking over a 200 m terrain past
/// obstacles, and path planning on its own: walking, turning round and replanning allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsAgentStepBench
{
    private HeadlessHost _host = null!;
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<Vector3> _targets = new();
    private NavMeshAgent _planner = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        PhysicsBodyStepBench.Ground();
        // The fixed seed gives the same starts and targets on each run, which keeps results
        // comparable.
        var rng = new Random(3);
        for (var i = 0; i < 6; i++)
        {
            var rock = new GameObject("Rock");
            // Centres run from x = 40 to 165 along z = 100; at 12 m wide they leave 13 m gaps
            // between the starts (z below 80) and the targets (z from 120).
            rock.transform.position = new Vector3(40 + i * 25, 0, 100);
            rock.AddComponent<NavMeshObstacle>().size = new Vector3(12, 3, 3);
        }
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("Deer");
            go.transform.position = new Vector3(20 + (float)rng.NextDouble() * 160, 0, 20 + (float)rng.NextDouble() * 60);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 4f;
            _agents.Add(agent);
            _targets.Add(new Vector3(20 + (float)rng.NextDouble() * 160, 0, 120 + (float)rng.NextDouble() * 60));
            agent.SetDestination(_targets[i]);
        }
        var plannerGo = new GameObject("Planner");
        plannerGo.transform.position = new Vector3(100, 0, 100);
        _planner = plannerGo.AddComponent<NavMeshAgent>();
        _planner.updatePosition = false;
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Frame with 50 walking agents")]
    public void AgentsFrame()
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            // Walkers that arrived turn round, so every frame has 50 agents on the move.
            var a = _agents[i];
            // Index i pairs a walker with its target. One that stops at (70, 0, 150) is sent to
            // (70, 0, 40), and from there back to its target.
            if (!a.hasPath) a.SetDestination(a.transform.position.Z > 100 ? new Vector3(_targets[i].X, 0, 40) : _targets[i]);
        }
        _host.World.Step(1f / 60f);
    }

    [Benchmark(Description = "Plan a path across the 200 m terrain, past obstacles")]
    public bool PlanPath()
    {
        // Alternating between z = 180 and z = 20 means no two calls in a row ask for the same
        // destination.
        _flip = !_flip;
        return _planner.SetDestination(_flip ? new Vector3(100, 0, 180) : new Vector3(100, 0, 20));
    }
}
