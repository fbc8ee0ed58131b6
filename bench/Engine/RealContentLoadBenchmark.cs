using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Engine;

/// <summary>
/// Loading the game's own content: the boot scene, the interface ("UI/UI"), each region's hunt scene and one
/// hunt's animals (the busiest of the savanna, which the mission places into its region's scene), with two of its
/// parts alone: one animal and the turret stand with its guns.
/// <see cref="Read"/> parses with a new content library (the file and every template, sound and model it
/// places, nothing brought to life); <see cref="BringToLife"/> loads it into a fresh headless world, as the game's
/// first load of it does, until the load is done and its objects have had their first frame (Awake, Start).
/// Names with a slash are templates under Resources/, the others scenes.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[IterationCount(15)]
[WarmupCount(3)]
public class RealContentLoadBenchmark
{
    private HeadlessHost _host = null!;

    [Params("boot", "UI/UI", "forest_1", "mountains_1", "savanna_1", "tundra_1", "Hunts/savanna_1/hunt_6", "Animals/zebra", "Turrets/stand")]
    public string Content { get; set; } = "boot";

    private bool IsTemplate => Content.Contains('/', StringComparison.Ordinal);

    [IterationSetup]
    public void NewWorld() => _host = new HeadlessHost();

    [IterationCleanup]
    public void DisposeWorld() => _host.Dispose();

    [Benchmark]
    public object Read()
    {
        var library = new ContentLibrary();
        _host.World.SetService(library);
        return (IsTemplate ? library.Load(Content, typeof(GameObject)) : library.PrepareScene(Content))
            ?? throw new InvalidOperationException("no content named " + Content);
    }

    [Benchmark]
    public int BringToLife()
    {
        if (IsTemplate)
        {
            EngineObject.Instantiate(Resources.Load<GameObject>(Content) ?? throw new InvalidOperationException("no " + Content));
        }
        else
        {
            var load = SceneManager.LoadSceneAsync(Content);
            if (!_host.StepUntil(() => load.isDone, 600) || load.task.IsFaulted)
                throw new InvalidOperationException("scene " + Content + " did not load: " + load.task.Exception?.GetBaseException().Message);
        }
        _host.Step();
        return _host.FrameCount;
    }
}
