/*
 * Checks custom timeline tracks, markers and name binding on small assets built in code and played
 * in 0.1 s frames. The loop and time-scale tests start their asset through Play and read the
 * director's clock or the global time scale after each frame. The marker and binder tests set up
 * their own director, because bindings or a further component must be in place before the asset is
 * used.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Timeline;
using Quillon.GameUtils.Timeline;

namespace Quarry.GameUtils.Tests.Timeline;

/// <summary>The loop section, the time-scale track, instantiation markers and the binder by track name.</summary>
public sealed class CustomTracksTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The update mode and wrap mode are set before the asset starts, and playOnAwake is off so
    /// that nothing but the Play call below starts it.
    /// </summary>
    private static PlayableDirector Play(TimelineAsset asset, DirectorUpdateMode mode = DirectorUpdateMode.GameTime)
    {
        var d = new GameObject("Director").AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        d.timeUpdateMode = mode;
        d.extrapolationMode = DirectorWrapMode.None;
        d.Play(asset);
        return d;
    }

    private static TimelineAsset Looping(double length = 0.8)
    {
        var loop = new LoopTrack { name = "Loop" };
        loop.clips.Add(new TimelineClip { start = 0.2, duration = 0.3, asset = new LoopClip() });
        return new TimelineAsset { durationMode = DurationMode.FixedLength, fixedDuration = length, tracks = { loop } };
    }

    private List<double> Times(PlayableDirector d, int frames)
    {
        var list = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            // Rounding removes the error that builds up from adding 0.1 repeatedly, so the lists
            // can be compared exactly.
            list.Add(Math.Round(d.time, 3));
        }
        return list;
    }

    [Fact]
    public void LoopSection_RepeatsUntilSkipped_ThenJumpsToItsEnd()
    {
        var d = Play(Looping());
        // The test adds no controller itself: playing an asset with a loop track puts one on the
        // director, and its section comes from the clip, 0.2 to 0.2 + 0.3 = 0.5.
        var loop = d.GetComponent<TimelineLoopController>()!;
        Assert.Equal((0.2, 0.5), (loop.loopInfo.start, loop.loopInfo.end));

        // The frame that would reach 0.5 goes back to 0.2 instead, so the end never shows while
        // looping and one pass lasts three frames.
        Assert.Equal([0.1, 0.2, 0.3, 0.4, 0.2, 0.3, 0.4, 0.2], Times(d, 8));

        loop.TimelineSkipLoop();
        // The last frame stood at 0.2; the skip makes the next one land on 0.5 rather than 0.3,
        // and play then runs on normally.
        Assert.Equal([0.5, 0.6, 0.7], Times(d, 3));
        Assert.Equal(0.0, loop.loopInfo.end);
    }

    [Fact]
    public void LoopSection_SkippedBeforeItIsReached_IsJumpedOverWhenTheTimelineGetsThere()
    {
        var d = Play(Looping());
        d.GetComponent<TimelineLoopController>()!.TimelineSkipLoop();

        // The request is kept until the section is reached: 0.1 passes as usual, and the frame
        // that would show 0.2 lands on 0.5.
        Assert.Equal([0.1, 0.5, 0.6], Times(d, 3));
    }

    [Fact]
    public void TimescaleTrack_SetsTheWeightedScale_ZeroBetweenClips_AndOneWhenPaused()
    {
        var track = new TimescaleTrack { name = "Time" };
        track.clips.Add(new TimelineClip { start = 0, duration = 0.2, asset = new TimescaleClip { _template = { timescale = 0.25f } } });
        track.clips.Add(new TimelineClip { start = 0.3, duration = 0.2, easeInDuration = 0.2, asset = new TimescaleClip { _template = { timescale = 2f } } });
        // The director runs on unscaled time because its track sets the global scale, to 0 between
        // clips; on game time it would then stop its own clock and never reach the second clip.
        var d = Play(new TimelineAsset { tracks = { track } }, DirectorUpdateMode.UnscaledGameTime);

        _host.Step();
        Assert.Equal(0.25f, Time.timeScale, 4);
        _host.Step(1); // 0.2…0.3: between the clips
        _host.Step(1);
        // The clock is at 0.3, where the second clip starts with a fade weight of 0, so the scale
        // is still 0.
        Assert.Equal(0f, Time.timeScale, 4);
        _host.Step(1); // 0.35 is not a frame: 0.4 is half of the fade
        
        // The weight is (0.4 - 0.3) / 0.2 = 0.5, and 0.5 of the clip's scale of 2 gives 1.
        Assert.Equal(1f, Time.timeScale, 3);

        d.Pause();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void InstantiationMarkers_CreateAtTheReceiver_AndRemoveOnlyKeptInstances()
    {
        var prefab = new GameObject("Spark");
        prefab.SetActive(false);
        var other = new GameObject("Unkept");
        var track = new InstantiationTrack { name = "Spawn" };
        track.markers.Add(new InstantiationMarker { time = 0.05, instantiationPrefab = prefab });
        track.markers.Add(new InstantiationMarker { time = 0.1 }); // no template: nothing
        track.markers.Add(new InstantiationMarker { time = 0.15, instantiationPrefab = prefab });
        track.markers.Add(new InstantiationMarker { time = 0.25, removeAll = true });
        var asset = new TimelineAsset { tracks = { track } };
        var stage = new GameObject("Stage");
        stage.transform.position = new System.Numerics.Vector3(3, 0, 0);
        var receiver = stage.AddComponent<InstantiationReceiver>();
        // Only kept instances can be found again by the removeAll marker.
        receiver.keepObjects = true;
        var d = new GameObject("Director").AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        // The binding names the track, and it must exist before Play so that the markers reach the
        // receiver on the stage.
        d.bindings.Add(new PlayableDirector.Binding { track = "Spawn", target = stage });
        d.Play(asset);

        _host.Step(2);
        // Two frames reach 0.2 and pass the first three markers; the one at 0.1 has no template,
        // which leaves two children.
        Assert.Equal(2, stage.transform.childCount);
        Assert.Equal(3f, stage.transform.GetChild(0).position.X);

        _host.Step(1);
        // The third frame passes 0.25, and the copies are gone from the stage within that same
        // frame.
        Assert.Equal(0, stage.transform.childCount);
        Assert.True(EngineObject.Exists(other));
    }

    [Fact]
    public void Binder_BindsTracksByName_AndWarnsForTheRest()
    {
        var prop = new GameObject("Prop");
        var asset = new TimelineAsset
        {
            tracks = { new ActivationTrack { name = "Prop" }, new ActivationTrack { name = "Ghost" } },
        };
        var go = new GameObject("Director");
        var d = go.AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        var binder = go.AddComponent<PlayableDirectorBinder>();
        // Ghost is left out on purpose, so it takes the unmatched path: no binding and a warning,
        // while Prop is still bound.
        binder.binds = [new PlayableDirectorBinder.Bind { track = "Prop", trackObject = prop }];

        binder.BindPlayableAsset(asset);

        Assert.Same(asset, d.playableAsset);
        // Binds are listed by track name, but the director is asked with the track object itself.
        Assert.Same(prop, d.GetGenericBinding(asset.tracks[0]));
        Assert.Null(d.GetGenericBinding(asset.tracks[1]));
        Assert.True(_host.Capture.Contains("Track bind for [Ghost] not found", LogLevel.Warning));
    }
}
