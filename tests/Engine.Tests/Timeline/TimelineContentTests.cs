/*
 * Loads timelines from JSON through Resources and checks that they play, or fail with a useful
 * message. Each test writes its files into a temporary content folder, which the constructor has
 * made the root of the host's ContentLibrary. The valid case reuses PingMarker and PingReceiver to
 * see markers arrive.
 */
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Engine.Tests.Content;
using Quarry.Engine.Timeline;

namespace Quarry.Engine.Tests.Timeline;

/// <summary>Timelines as content files describe them, played by a director placed in a template.</summary>
public sealed class TimelineContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// Must be set before the first Resources.Load, which looks for files under this root.
    /// </summary>
    public TimelineContentTests() => _host.World.Service<ContentLibrary>().Root = _folder.Root;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Template_DirectorPlaysItsTimelineOnAwake_WithBindingsByTrackName()
    {
        _folder.Write("Resources/Timelines/intro.json", """
            { "name": "intro", "tracks": [
                { "$type": "ActivationTrack", "name": "Prop", "postPlaybackState": "Inactive",
                  "clips": [ { "start": 0.2, "duration": 0.5, "asset": { "$type": "ActivationPlayableAsset" } } ] },
                { "$type": "MarkerTrack", "name": "Pings", "markers": [ { "$type": "PingMarker", "time": 0.5, "label": "half" } ] } ] }
            """);
        // "@" refers to another content file and "#" to an object inside the template. Prop starts
        // inactive, so only the timeline can switch it on.
        _folder.Write("Resources/Stage.json", """
            { "name": "Stage", "components": [
                { "$type": "PingReceiver" },
                { "$type": "PlayableDirector", "playableAsset": "@Timelines/intro", "extrapolationMode": "None",
                  "bindings": [ { "track": "Prop", "target": "#Prop" } ] } ],
              "children": [ { "name": "Prop", "active": false } ] }
            """);

        var stage = EngineObject.Instantiate(Resources.Load<GameObject>("Stage")!);
        var prop = stage.transform.Find("Prop")!.gameObject;
        // 0.4 seconds, inside the clip, which runs from 0.2 to 0.7.
        _host.Step(4);
        Assert.True(prop.activeSelf);

        _host.Step(6);

        // At 1.0 seconds the timeline is over, and "Inactive" leaves the object off.
        Assert.False(prop.activeSelf);
        Assert.Equal(["half"], stage.GetComponent<PingReceiver>()!.Heard);
        Assert.Equal(PlayState.Paused, stage.GetComponent<PlayableDirector>()!.state);
    }

    [Fact]
    public void Timeline_UnknownTrackType_IsAContentErrorNamingThePath()
    {
        _folder.Write("Resources/Timelines/bad.json", """{ "tracks": [ { "$type": "NoSuchTrack" } ] }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<TimelineAsset>("Timelines/bad"));

        // The message must give the file and the place in it, so that an author can find the bad
        // entry.
        Assert.Contains("bad.json at $.tracks[0].$type: unknown type 'NoSuchTrack'", e.Message);
    }
}
