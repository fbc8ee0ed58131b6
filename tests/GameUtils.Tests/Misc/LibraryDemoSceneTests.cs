using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Timeline;
using Quillon.GameUtils.Demo;
using Quillon.GameUtils.Timeline;

namespace Quarry.GameUtils.Tests.Misc;

/// <summary>The shipped showcase scene played headless: every case runs without a complaint in the log.</summary>
public sealed class LibraryDemoSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 1f / 60f });

    public void Dispose() => _host.Dispose();

    private int Bodies() => EngineObject.FindObjectsOfType<Rigidbody>().Length;

    [Fact]
    public void Showcase_EveryCasePlays_RagdollsFormAndTheTimelineRunsToItsEnd()
    {
        SceneManager.LoadSceneAsync("library_demo");
        _host.Step(2);
        Assert.NotNull(EngineObject.FindObjectOfType<LibraryDemo>());

        _host.StepSeconds(2.5f); // the ragdoll marker has fired
        Assert.Equal(15, Bodies());

        for (var i = 0; i < 4; i++)
        {
            _host.PressKey(KeyCode.Space);
            _host.StepSeconds(3f);
        }
        Assert.Equal(0, Bodies()); // the first case's ragdoll went with it
        var director = EngineObject.FindObjectOfType<PlayableDirector>()!;
        Assert.NotNull(director.GetComponent<TimelineLoopController>());
        Assert.Equal(PlayState.Playing, director.state);
        Assert.InRange(director.time, 2.0, 5.0); // inside the loop section

        _host.PressKey(KeyCode.S);
        _host.StepSeconds(4f);
        Assert.Equal(15, Bodies()); // the ragdoll marker at 7.2 s
        _host.StepSeconds(5f);

        var complaints = _host.Capture.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.FullText).ToList();
        Assert.Empty(complaints);
        Assert.Equal(1f, Time.timeScale);
    }
}
