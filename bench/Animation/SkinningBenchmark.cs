using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Animation;

/// <summary>
/// A hunt of 20 skinned animals (all eight kinds) in the savanna: <see cref="UpdateAndSkin"/> is one frame of
/// engine and game update followed by skinning every animal on the CPU as the desktop does before drawing;
/// <see cref="SkinOnly"/> is the skinning alone.
/// </summary>
[MemoryDiagnoser]
public class SkinningBenchmark
{
    private const int Animals = 20;

    private HeadlessHost _host = null!;
    private readonly List<SkinnedMeshRenderer> _skins = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.LoadSceneAsync("savanna_1");
        _host.Step();
        var controller = MissionController.Instance!;
        controller.SetupMission("Hunts/Bonus/hunt_1");
        var hunt = controller.huntSetup!;
        var kinds = new[] { "gazelle", "zebra", "deer", "goat", "caribou", "boar", "wolf", "bear" };
        for (var i = hunt.targets.Length; i < Animals; i++)
        {
            var a = EngineObject.Instantiate(Resources.Load<GameObject>("Animals/" + kinds[i % kinds.Length])!, hunt.transform);
            a.transform.position = new Vector3(-40f + 8f * (i % 10), 0f, 40f + 6f * (i / 10));
            a.GetComponent<HuntTarget>()!.move.target = hunt.targets[0].move.target;
        }
        controller.StartMission();
        for (var i = 0; i < 60; i++) UpdateAndSkin();
        _skins.AddRange(EngineObject.FindObjectsOfType<SkinnedMeshRenderer>());
        var vertices = 0;
        foreach (var s in _skins) vertices += s.sharedMesh!.vertexCount;
        Console.WriteLine($"skinning: {_skins.Count} skinned animals, {vertices} vertices a frame");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UpdateAndSkin()
    {
        _host.World.Step(1f / 60f);
        SkinOnly();
    }

    [Benchmark]
    public void SkinOnly()
    {
        var list = _host.World.Service<SkinnedMeshRenderers>().All;
        for (var i = 0; i < list.Count; i++) list[i].Bake();
    }
}
