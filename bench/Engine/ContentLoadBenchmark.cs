/*
 * Measures three ways to load the same generated content: parsing with a new library, asking a
 * library that has loaded it before, and loading it as a scene into a running world. Setup writes
 * animal templates, a hunt and a scene into a temporary folder, then prepares the warm library and
 * the host that the benchmarks use. The JSON names the Bench types at the end and their public
 * fields, so a renamed type or field must be changed in the text too. Cleanup disposes the host
 * and deletes the folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Engine;

/// <summary>
/// Loading a hunt-sized content file: three animal templates placed 20 times with overrides, read cold
/// (every file parsed), read again (a cache hit), and as a scene brought to life.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    private string _root = null!;
    private ContentLibrary _warm = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run its own folder, so Cleanup can delete it whole without touching
        // another run's files.
        _root = Path.Combine(Path.GetTempPath(), "quarry-bench-content-" + Guid.NewGuid().ToString("N"));
        foreach (var kind in new[] { "deer", "boar", "bear" }) Write($"Resources/Animals/{kind}.json", Animal(kind));
        var placements = Placements(20);
        // Points sits beside the animals in both files, because the placements refer to
        // "#Points/Escape" and "#Points/Walk1".
        Write("Resources/Hunts/hunt.json", $$"""{ "name": "Hunt", "children": [ {{Points()}}, {{placements}} ] }""");
        Write("Scenes/hunt.json", $$"""{ "name": "hunt", "objects": [ {{Points()}}, {{placements}} ] }""");

        _warm = new ContentLibrary(_root);
        // Primes the library, so that LoadHuntCached never pays for the first parse.
        _warm.Load("Hunts/hunt", typeof(GameObject));
        _host = new HeadlessHost();
        // Points the world's own library at the generated folder; LoadHuntScene finds "hunt" by
        // name alone and depends on this.
        _host.World.Service<ContentLibrary>().Root = _root;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// A new library per call has nothing cached, so the files are read and parsed each time.
    /// </summary>
    [Benchmark]
    public object? LoadHuntCold() => new ContentLibrary(_root).Load("Hunts/hunt", typeof(GameObject));

    [Benchmark]
    public object? LoadHuntCached() => _warm.Load("Hunts/hunt", typeof(GameObject));

    [Benchmark]
    public Scene LoadHuntScene()
    {
        var op = SceneManager.LoadSceneAsync("hunt");
        // The load needs a host step to finish; reading the result before it would wait on a task
        // that nothing advances.
        _host.Step();
        return op.task.Result;
    }

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        // File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the JSON's own closing braces are
    /// kept apart by spaces.
    /// </summary>
    private static string Animal(string kind) => $$"""
        { "name": "{{kind}}", "layer": 0,
          "components": [ { "$type": "BenchAnimal", "health": 100, "aimPoint": "#Body/AimPoint", "head": "#Body/Head",
                            "move": { "walkSpeed": 1.5, "runSpeed": 9, "reachDist": 3 }, "path": [[0, 0, 0], [1, 0, 1], [2, 0, 4]] } ],
          "children": [
            { "name": "Body", "components": [ { "$type": "BenchPart", "zone": "Body", "damageMult": 1, "owner": "#" } ],
              "children": [ { "name": "AimPoint", "transform": { "position": [0, 0.2, 0.3] } },
                            { "name": "Head", "transform": { "position": [0, 0.6, 0.8] },
                              "components": [ { "$type": "BenchPart", "zone": "Head", "damageMult": 2, "owner": "#" } ] },
                            { "name": "Legs", "components": [ { "$type": "BenchPart", "zone": "Legs", "damageMult": 0.5, "owner": "#" } ] } ] } ] }
        """;

    private static string Points() =>
        """{ "name": "Points", "children": [ { "name": "Walk1", "transform": { "position": [12, 0, 40] } }, { "name": "Escape", "transform": { "position": [-30, 0, 90] } } ] }""";

    /// <summary>
    /// Builds a comma-separated list without the enclosing brackets, which the caller supplies. For
    /// i = 4 it places a boar named Animal4 at x = 12, turned 68 degrees, with health 54.
    /// </summary>
    private static string Placements(int count)
    {
        var kinds = new[] { "deer", "boar", "bear" };
        var sb = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $$"""
                { "template": "@Animals/{{kinds[i % 3]}}", "name": "Animal{{i}}", "transform": { "position": [{{i * 3}}, 0, 35], "rotation": [0, {{i * 17}}, 0] },
                  "set": { "BenchAnimal": { "health": {{50 + i}}, "move": { "target": "#Points/Escape" }, "walkTarget": "#Points/Walk1" } } }
                """);
        }
        return sb.ToString();
    }
}

[Serializable]
public sealed class BenchMove
{
    public float walkSpeed;
    public float runSpeed;
    public float reachDist;
    public Transform? target;
}

public sealed class BenchAnimal : Behaviour
{
    public float health;
    public Transform? aimPoint;
    public BenchPart? head;
    public Transform? walkTarget;
    public BenchMove move = new();
    public List<Vector3> path = new();
}

public sealed class BenchPart : Component
{
    public string zone = string.Empty;
    public float damageMult;
    public BenchAnimal? owner;
}
