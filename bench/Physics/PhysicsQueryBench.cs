/*
 * Times ray, sphere and overlap queries against animals built from child colliders. Setup seats
 * each animal on the sampled terrain height, fixes one ray in _origin and _dir, and steps once
 * before measuring. The cast benchmarks share that ray and differ in shape, layer mask or how hits
 * are collected, while MoveThenRaycast shifts the animals first so that the query meets changed
 * transforms.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Physics;

using Physics = Quarry.Engine.Physics;

/// <summary>
/// Casts into a hunt-sized scene: 200 animals with four colliders each (body box, head sphere, neck capsule,
/// legs box) scattered over a 400 m terrain. "Step" variants move every animal first, as a frame would.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    /// <summary>
    /// This is a layer index, not a mask: queries shift it, and 1 &lt;&lt; 8 = 256 selects this
    /// layer alone. The terrain object is not put on it, so masked casts leave the ground out.
    /// </summary>
    private const int AnimalLayer = 8;
    private HeadlessHost _host = null!;
    private readonly List<Transform> _animals = new();
    /// <summary>
    /// Reused between calls so that the queries need no new array; the length caps what one call
    /// can store, 16 hits here and 64 colliders in _overlaps.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _overlaps = new Collider[64];
    private Vector3 _origin;
    private Vector3 _dir;
    /// <summary>
    /// Counts MoveAnimals calls; only its lowest bit matters, so wrapping past the int range does
    /// no harm.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var ground = new GameObject("Terrain");
        var terrain = ground.AddComponent<Terrain>();
        terrain.size = new Vector3(400, 20, 400);
        terrain.resolution = 129;
        ground.AddComponent<TerrainCollider>();
        var rng = new Random(1);
        for (var i = 0; i < 200; i++)
        {
            var p = new Vector3(50 + (float)rng.NextDouble() * 300, 0, 50 + (float)rng.NextDouble() * 300);
            // Height can be sampled only once x and z are known, so Y starts at 0 and is filled in
            // here.
            p.Y = terrain.SampleHeight(p);
            _animals.Add(Animal(p, (float)rng.NextDouble() * 360f).transform);
        }
        // A shot from a turret toward one animal's body, past others.
        var target = _animals[17].position + new Vector3(0, 1, 0);
        // The ray starts 3 m above the ground at the middle of the terrain and points at the body
        // box of animal 17, 1 m above its root. Fewer than 18 animals would make that index fail.
        _origin = new Vector3(200, terrain.SampleHeight(new Vector3(200, 0, 200)) + 3f, 200);
        // Unit length lets the casts' 500 count as metres; an animal is at most about 212 m away
        // horizontally (150 m on each axis).
        _dir = Vector3.Normalize(target - _origin);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The root carries no collider itself. All four sit on children, so moving or turning the root
    /// takes them along, and only the children are on AnimalLayer.
    /// </summary>
    private static GameObject Animal(Vector3 position, float yaw)
    {
        var root = new GameObject("Animal");
        root.transform.position = position;
        root.transform.eulerAngles = new Vector3(0, yaw, 0);
        Add(root, "Body", new Vector3(0, 1, 0)).AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.8f, 1.4f);
        Add(root, "Head", new Vector3(0, 1.5f, 0.9f)).AddComponent<SphereCollider>().radius = 0.2f;
        var neck = Add(root, "Neck", new Vector3(0, 1.3f, 0.65f)).AddComponent<CapsuleCollider>();
        neck.radius = 0.12f;
        neck.height = 0.6f;
        neck.direction = 2;
        Add(root, "Legs", new Vector3(0, 0.3f, 0)).AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.6f, 1.2f);
        return root;

        static GameObject Add(GameObject parent, string name, Vector3 local)
        {
            var go = new GameObject(name) { layer = AnimalLayer };
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = local;
            return go;
        }
    }

    private void MoveAnimals()
    {
        // Steps of +0.05 and -0.05 take turns, so the herd moves on each call yet stays around its
        // starting place and the fixed ray keeps meeting much the same scene.
        var step = (_frame++ & 1) == 0 ? 0.05f : -0.05f;
        for (var i = 0; i < _animals.Count; i++) _animals[i].position += new Vector3(step, 0, 0);
    }

    [Benchmark(Description = "Raycast, 200 animals x 4 colliders (animal mask)")]
    public bool RaycastAnimals() => Physics.Raycast(_origin, _dir, out _, 500f, 1 << AnimalLayer);

    [Benchmark(Description = "Raycast, animals + terrain (default mask)")]
    public bool RaycastAnimalsAndTerrain() => Physics.Raycast(_origin, _dir, out _, 500f);

    [Benchmark(Description = "Step: move 200 animals, then Raycast")]
    public bool MoveThenRaycast()
    {
        MoveAnimals();
        return Physics.Raycast(_origin, _dir, out _, 500f, 1 << AnimalLayer);
    }

    [Benchmark(Description = "RaycastNonAlloc, animals + terrain")]
    public int RaycastNonAlloc() => Physics.RaycastNonAlloc(new Ray(_origin, _dir), _hits, 500f);

    [Benchmark(Description = "SphereCast r=0.3, animals")]
    public bool SphereCast() => Physics.SphereCast(_origin, 0.3f, _dir, out _, 500f, 1 << AnimalLayer);

    [Benchmark(Description = "OverlapSphereNonAlloc r=10, all layers")]
    public int OverlapSphere() => Physics.OverlapSphereNonAlloc(_animals[17].position, 10f, _overlaps);
}
