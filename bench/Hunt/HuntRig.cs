using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Hunt;

/// <summary>
/// A real hunt scene with any number of animals from the game's templates: half of them walk between two
/// points (sent back every 20 s), the rest graze; a finger drags on the drag panel, which turns the turret,
/// and the scope is held up as the game screen does it.
/// </summary>
internal sealed class HuntRig : IDisposable
{
    private const int FramesPerLeg = 1200;

    private readonly HeadlessHost _host = new();
    private readonly List<HuntTarget> _walkers = new();
    private readonly List<(Transform A, Transform B)> _legs = new();
    private int _frame;
    private bool _toB;

    public HuntRig(int animals)
    {
        SceneManager.LoadSceneAsync("savanna_1");
        _host.Step();
        var controller = MissionController.Instance!;
        controller.SetupMission("Hunts/Bonus/hunt_1");
        var hunt = controller.huntSetup!;
        var kinds = new[] { "zebra", "gazelle", "deer", "caribou" };
        for (var i = hunt.targets.Length; i < animals; i++)
        {
            var a = EngineObject.Instantiate(Resources.Load<GameObject>("Animals/" + kinds[i % kinds.Length])!, hunt.transform);
            a.transform.position = new Vector3(-60f + 6f * (i % 25), 0f, 30f + 6f * (i / 25));
            a.GetComponent<HuntTarget>()!.move.target = hunt.targets[0].move.target;
        }
        Animals = EngineObject.FindObjectsOfType<HuntTarget>();
        for (var i = 0; i < Animals.Length; i += 2)
        {
            var start = Animals[i].transform.position;
            var a = new GameObject("LegA" + i).transform;
            var b = new GameObject("LegB" + i).transform;
            a.position = start;
            b.position = start + new Vector3(0f, 0f, 20f);
            _legs.Add((a, b));
            _walkers.Add(Animals[i]);
        }
        SendWalkers();
        controller.StartMission();
        Gun = controller.CurrentGun!;
        var panel = new GameObject("DragPanel").AddComponent<TouchInputHelper>();
        panel.dragStep += step => Gun.parentTurret?.RotateDelta(step.X, step.Y);
        _host.Input.touchSupported = true;
        _host.Input.SetTouch(0, new Vector2(960f, 540f));
        for (var i = 0; i < 120; i++) Frame();
        Summary = $"{Animals.Length} animals, {_walkers.Count} walking, {CountMoving()} moving, " +
                  $"{EngineObject.FindObjectsOfType<Collider>().Length} colliders, mission running: {MissionController.Instance is not null}";
    }

    public HuntTarget[] Animals { get; }

    public WeaponGun Gun { get; }

    public HeadlessHost Host => _host;

    /// <summary>What the set-up built, for the report.</summary>
    public string Summary { get; }

    public int CountMoving()
    {
        var n = 0;
        foreach (var w in EngineObject.FindObjectsOfType<NavMeshAgent>())
            if (w.velocity.LengthSquared() > 0.01f) n++;
        return n;
    }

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

    /// <summary>One frame of engine and game update (no drawing).</summary>
    public void Frame()
    {
        if (++_frame % FramesPerLeg == 0) SendWalkers();
        // The finger sways left and right by a few pixels a frame, as a player tracking an animal does.
        var x = 960f + 200f * MathF.Sin(_frame * 0.02f);
        _host.Input.SetTouch(0, new Vector2(x, 540f));
        Gun.Zoom(true);
        _host.World.Step(1f / 60f);
    }

    public void Dispose() => _host.Dispose();
}
