/*
 * Measures one engine step for a herd that shares a single controller asset. Setup builds a bone
 * tree under each animal, attaches an Animator and fires a first trigger; StepAnimators then
 * advances a frame counter, fires a trigger on one frame in ten and steps the host. Setup has to
 * run first, as it creates the host and fills the list that StepAnimators indexes.
 */
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Bench.Animation;

/// <summary>
/// One frame of 20 animals on the shared quadruped controller: every animator samples its clips, and
/// every few frames one animal changes state, so crossfades run all the time. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private static readonly string[] Rig = ["Body", "Body/Neck", "Body/Neck/Head", "Body/LegFL", "Body/LegFR", "Body/LegBL", "Body/LegBR"];
    private static readonly string[] Triggers = ["Walk", "Run", "Aware", "Eat", "Attack"];

    private HeadlessHost _host = null!;
    private readonly List<Animator> _animals = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { TimeStep = 1f / 60f });
        var controller = Resources.Load<AnimatorController>("Animators/quadruped")
            ?? throw new InvalidOperationException("content/Resources/Animators/quadruped.json not found from " + ContentPaths.Root);
        for (var i = 0; i < 20; i++)
        {
            var root = new GameObject("Animal" + i);
            foreach (var path in Rig)
            {
                // "Body/Neck/Head" splits into parent path "Body/Neck" and name "Head", so Rig
                // must list parents before their children for Find to reach them.
                var slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.transform : root.transform.Find(path[..slash])!;
                new GameObject(path[(slash + 1)..]).transform.SetParent(parent, false);
            }
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animator.SetTrigger(Triggers[i % Triggers.Length]);
            _animals.Add(animator);
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Frame of 20 animators")]
    public void StepAnimators()
    {
        _frame++;
        // Frame 210 picks animal 1 (21 % 20) and trigger 1, "Run" (210 / 200): the trigger changes
        // only after a full round of the herd.
        if (_frame % 10 == 0) _animals[_frame / 10 % 20].SetTrigger(Triggers[_frame / 200 % Triggers.Length]);
        _host.Step();
    }
}
