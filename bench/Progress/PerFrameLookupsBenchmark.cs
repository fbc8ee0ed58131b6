using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using Quillon.GameUtils.Misc;

namespace Quarry.Bench.Progress;

/// <summary>
/// The catalogue and library calls that run every frame of a hunt: the time bonus and its progress bar
/// (core screen, mission controller) and a marker that follows a world point. They must not allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PerFrameLookupsBenchmark
{
    private HeadlessHost _host = null!;
    private MissionsProgression _catalogue = null!;
    private RectTransform _marker = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var template = Resources.Load<GameObject>("Missions/Missions")!;
        _catalogue = EngineObject.Instantiate(template).GetComponent<MissionsProgression>()!;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.tag = Camera.MainCameraTag;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Marker");
        go.transform.SetParent(canvas.transform, false);
        _marker = go.AddComponent<RectTransform>();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float TimeBonusAndProgress()
    {
        _t = _t > 120f ? 0f : _t + 0.37f;
        return _catalogue.GetCurrentTimeBonus(_t) + _catalogue.RemainTimeProgress(_t) + _catalogue.RemainSecondsUntilNextBonus(_t);
    }

    [Benchmark]
    public Vector3 MarkerFollowsAWorldPoint()
    {
        _t = _t > 6f ? -6f : _t + 0.01f;
        return _marker.SnapToWorldPos(new Vector3(_t, 1f, 20f), true);
    }
}
