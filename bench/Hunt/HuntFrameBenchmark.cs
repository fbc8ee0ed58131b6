using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Hunt;

/// <summary>
/// One frame of a real hunt scene with 20 animals: half of them walk between two points (and are sent
/// back every 20 s), the rest graze; a finger drags on the drag panel, which turns the turret, and the
/// scope is held up as the game screen does it. Engine and game update only (no drawing).
/// </summary>
[MemoryDiagnoser]
public class HuntFrameBenchmark
{
    private const int Animals = 20;
    private const int FramesPerLeg = 1200;

    private HeadlessHost _host = null!;
    private WeaponGun _gun = null!;
    private readonly List<HuntTarget> _walkers = new();
    private readonly List<(Transform A, Transform B)> _legs = new();
    private int _frame;
    private bool _toB;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.LoadSceneAsync("savanna_1");
        _host.Step();
        var controller = MissionController.Instance!;
        controller.SetupMission("Hunts/Bonus/hunt_1");
        var hunt = controller.huntSetup!;
        var kinds = new[] { "zebra", "gazelle", "deer", "caribou" };
        for (var i = hunt.targets.Length; i < Animals; i++)
        {
            var a = EngineObject.Instantiate(Resources.Load<GameObject>("Animals/" + kinds[i % kinds.Length])!, hunt.transform);
            a.transform.position = new Vector3(-40f + 8f * (i % 10), 0f, 40f + 6f * (i / 10));
            a.GetComponent<HuntTarget>()!.move.target = hunt.targets[0].move.target;
        }
        var all = EngineObject.FindObjectsOfType<HuntTarget>();
        for (var i = 0; i < all.Length; i += 2)
        {
            var start = all[i].transform.position;
            var a = new GameObject("LegA" + i).transform;
            var b = new GameObject("LegB" + i).transform;
            a.position = start;
            b.position = start + new Vector3(0f, 0f, 20f);
            _legs.Add((a, b));
            _walkers.Add(all[i]);
        }
        SendWalkers();
        controller.StartMission();
        _gun = controller.CurrentGun!;
        var panel = new GameObject("DragPanel").AddComponent<TouchInputHelper>();
        panel.dragStep += Turn;
        _host.Input.touchSupported = true;
        _host.Input.SetTouch(0, new Vector2(960f, 540f));
        for (var i = 0; i < 120; i++) Frame();
        Summary = $"{all.Length} animals, {_walkers.Count} walking, {CountMoving()} moving, mission running: {MissionController.Instance is not null}";
        Console.WriteLine("hunt frame: " + Summary);
    }

    /// <summary>What the set-up built, for the report.</summary>
    public string Summary { get; private set; } = "";

    public int CountMoving()
    {
        var n = 0;
        foreach (var w in EngineObject.FindObjectsOfType<NavMeshAgent>())
            if (w.velocity.LengthSquared() > 0.01f) n++;
        return n;
    }

    private void Turn(Vector2 step) => _gun.parentTurret?.RotateDelta(step.X, step.Y);

    private void SendWalkers()
    {
        _toB = !_toB;
        for (var i = 0; i < _walkers.Count; i++)
        {
            var w = _walkers[i];
            w.walk.target = _toB ? _legs[i].B : _legs[i].A;
            w.walk.reachDist = 1.5f;
            w.Fsm.TransitToNode(HuntTargetStates.Walk, true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (++_frame % FramesPerLeg == 0) SendWalkers();
        // The finger sways left and right by a few pixels a frame, as a player tracking an animal does.
        var x = 960f + 200f * MathF.Sin(_frame * 0.02f);
        _host.Input.SetTouch(0, new Vector2(x, 540f));
        _gun.Zoom(true);
        _host.World.Step(1f / 60f);
    }
}
