/*
 * Measures two loads from the shooting range on the same flat ground. SetupEnemies and SetupProps
 * each call Ground first, which creates the host, and then fill the scene for the one benchmark
 * they are tied to. The enemy benchmark steps the world a frame per call; the explosion benchmark
 * triggers the blast directly, with no step between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.ActionGame.Range;
using Quillon.GameUtils.Weapon.Components;
using Quillon.GameUtils.Weapon.Damageable;

namespace Quarry.Bench.Library;

/// <summary>
/// The shooting range's load: 20 enemies (behaviour trees, firearms, character controllers) around a player they
/// can see and shoot at, one frame each; and one explosion delivered over 100 crates.
/// </summary>
[MemoryDiagnoser]
public class RangeBenchmark
{
    private HeadlessHost _host = null!;
    private RangePlayer _player = null!;
    private ExplosionAction _blast = null!;

    /// <summary>
    /// Fails with the command to run when the generated content is absent, rather than passing null
    /// on to Instantiate.
    /// </summary>
    private static GameObject Template(string path) =>
        Resources.Load<GameObject>(path) ?? throw new InvalidOperationException("run `quarry-content range` first: no " + path);

    private void Ground()
    {
        _host = new HeadlessHost(new HeadlessOptions { TimeStep = 1f / 60f });
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
    }

    [GlobalSetup(Target = nameof(TwentyEnemiesFrame))]
    public void SetupEnemies()
    {
        Ground();
        _player = EngineObject.Instantiate(Template("Range/player")).GetComponent<RangePlayer>()!;
        for (var i = 0; i < 20; i++)
        {
            // Spaces the enemies 18 degrees apart on a circle of radius 18: i = 5 stands at about
            // (18, 0, 0).
            var a = i * MathF.Tau / 20f;
            var enemy = EngineObject.Instantiate(Template("Range/enemy"), new Vector3(MathF.Sin(a) * 18f, 0, MathF.Cos(a) * 18f), Quaternion.Identity);
            enemy.GetComponent<RangeEnemy>()!.player = _player;
        }
        _host.Step(60);
    }

    [Benchmark(Description = "Frame of 20 enemies shooting at the player")]
    public void TwentyEnemiesFrame()
    {
        // Set before each step, so damage from earlier frames never adds up.
        _player.state.health = 1_000_000; // the benchmark's player never falls
        _host.World.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(ExplosionOverHundredProps))]
    public void SetupProps()
    {
        Ground();
        var crate = Template("Range/crate");
        for (var x = 0; x < 10; x++)
        for (var z = 0; z < 10; z++)
        {
            // A 10 by 10 grid centred on the origin, from -5.4 to 5.4 in steps of 1.2. The corner
            // crates are about 7.6 away on the ground, inside the blast radius of 12.
            var c = EngineObject.Instantiate(crate, new Vector3(x * 1.2f - 5.4f, 0.5f, z * 1.2f - 5.4f), Quaternion.Identity);
            // Kinematic bodies ignore forces, so the kick does not scatter the grid between calls.
            c.GetComponent<Rigidbody>()!.isKinematic = true;
        }
        var go = new GameObject("Blast");
        // Inactive while radius and kick are set, so it is activated with its final values.
        go.SetActive(false);
        _blast = go.AddComponent<ExplosionAction>();
        _blast.explosionRadius = 12f;
        _blast.explosionKick = 10f;
        go.SetActive(true);
        _host.Step(2);
        if (EngineObject.FindObjectsOfType<PhysDestructibleDamageable>().Length != 100) throw new InvalidOperationException("expected 100 crates");
    }

    [Benchmark(Description = "Explosion over 100 crates (search, sight lines, delivery)")]
    public void ExplosionOverHundredProps() => _blast.Activate();
}
