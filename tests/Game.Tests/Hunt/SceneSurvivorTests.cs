/*
 * Loads two scenes in turn twelve times on a headless host, and checks that the hunt driver, which
 * outlives scene loads, stays single and that the update list does not grow.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Hunt;

/// <summary>What survives scene loads stays single: alternating loads must not pile up survivors.</summary>
public sealed class SceneSurvivorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AlternatingLoads_OfASceneWithTheHuntDriver_KeepOneDriverAndASteadyUpdateList()
    {
        var counts = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            _host.Run(SceneManager.LoadSceneAsync(i % 2 == 0 ? "hunt_test" : "forest_1").task);
            _host.Step(3);
            // Sampled only after hunt_test loads (i = 0, 2, up to 10), so the counts compared come
            // from the same scene.
            if (i % 2 == 0) counts.Add(_host.World.UpdateListCount);
        }

        Assert.Single(EngineObject.FindObjectsOfType<HuntTestDriver>());
        Assert.Single(_host.World.Scenes.Survivors.GetRootGameObjects(), g => g.name == "HuntTestDriver");
        Assert.All(counts, c => Assert.Equal(counts[0], c));
    }
}
