using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;

namespace Quarry.Bench.Hunt;

using Physics = Quarry.Engine.Physics;

/// <summary>
/// The gun's shot ray (its own layer mask and range) into a real hunt with 200 animals from the game's
/// templates (seven body-part colliders each), right after the animals moved. "Move" moves every animal a
/// few centimetres, as a frame of walking does; "Move, then shot" adds the ray, so the ray costs the
/// difference. "Frame, then shot" does the same after a whole game frame (animators, agents, behaviour).
/// </summary>
[MemoryDiagnoser]
public class ShotRayBenchmark
{
    private HuntRig _rig = null!;
    private Transform[] _roots = [];
    private Vector3 _origin;
    private Vector3 _dir;
    private int _mask;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new HuntRig(200);
        _roots = _rig.Animals.Select(a => a.transform).ToArray();
        _mask = _rig.Gun.traceLayers;
        var cam = Camera.main!;
        _origin = cam.transform.position;
        // Aim through the herd at one animal's body, as a shot does.
        var target = _roots.OrderBy(t => Vector3.Distance(t.position, _origin)).ElementAt(_roots.Length / 2);
        _dir = Vector3.Normalize(target.position + new Vector3(0f, 1f, 0f) - _origin);
        var hit = Physics.Raycast(_origin, _dir, out var h, 100f, _mask);
        Console.WriteLine($"shot ray: {_rig.Summary}; mask 0x{_mask:x}; hits {(hit ? h.collider!.name : "nothing")} at {(hit ? h.distance : 0f):0.0} m");
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    private void Move()
    {
        var step = new Vector3((_frame++ & 1) == 0 ? 0.05f : -0.05f, 0f, 0f);
        for (var i = 0; i < _roots.Length; i++) _roots[i].position += step;
    }

    [Benchmark(Description = "Move 200 animals")]
    public void MoveOnly() => Move();

    [Benchmark(Description = "Move 200 animals, then shot ray")]
    public bool MoveThenShot()
    {
        Move();
        return Physics.Raycast(_origin, _dir, out _, 100f, _mask);
    }

    [Benchmark(Description = "Shot ray, nothing moved")]
    public bool ShotOnly() => Physics.Raycast(_origin, _dir, out _, 100f, _mask);

    [Benchmark(Description = "Frame of 200 animals")]
    public void FrameOnly() => _rig.Frame();

    [Benchmark(Description = "Frame of 200 animals, then shot ray")]
    public bool FrameThenShot()
    {
        _rig.Frame();
        return Physics.Raycast(_origin, _dir, out _, 100f, _mask);
    }
}
