/*
 * Plays small timelines on a PlayableDirector in a headless host and checks time, markers, mixing,
 * activation and animation. The host moves 0.1 seconds per step, so the number passed to Step
 * fixes the point in the timeline being checked. Two sets of helper types make the results
 * visible: PingMarker reaches PingReceiver, which lists the labels, and ValueClip feeds
 * ValueBehaviour values to SumMixer, which keeps the last sum. The tests build assets with
 * Timeline and Pings, put them on a director with Director, and then call Play themselves.
 */
using Quarry.Engine.Hosting;
using Quarry.Engine.Timeline;

namespace Quarry.Engine.Tests.Timeline;

/// <summary>A marker that is delivered to receivers.</summary>
[Serializable]
public sealed class PingMarker : Marker, INotification
{
    public string label = string.Empty;

    public string id => string.Empty;
}

/// <summary>Writes down every notification it hears.</summary>
public sealed class PingReceiver : Behaviour, INotificationReceiver
{
    /// <summary>
    /// In order of arrival and with repeats, so a test can check both order and how often a marker
    /// fired.
    /// </summary>
    public readonly List<string> Heard = new();

    /// <summary>
    /// The cast accepts PingMarker only; another kind of notification would throw here.
    /// </summary>
    public void OnNotify(Playable origin, INotification notification, object? context) =>
        Heard.Add(((PingMarker)notification).label);
}

/// <summary>A clip whose mixer records the weighted sum of its inputs each frame.</summary>
[Serializable]
public sealed class ValueClip : PlayableAsset
{
    public float value;

    public override ClipCaps clipCaps => ClipCaps.Blending;

    /// <summary>
    /// Each playable gets its own behaviour with the value copied in, so a change to the clip
    /// afterwards doesn't reach a graph already built.
    /// </summary>
    public override Playable CreatePlayable(PlayableGraph graph, GameObject owner) => new(graph, new ValueBehaviour { value = value });
}

public sealed class ValueBehaviour : PlayableBehaviour
{
    public float value;
}

[Serializable]
public sealed class ValueTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount) => new(graph, new SumMixer(), inputCount);
}

public sealed class SumMixer : PlayableBehaviour
{
    /// <summary>
    /// Static so that a test can read it without reaching into the graph. It keeps the last frame's
    /// sum until another frame is processed, and it starts as NaN, which equals no expected number,
    /// so a mixer that never ran fails the first check.
    /// </summary>
    public static float Last = float.NaN;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        // The sum is not divided by the total weight, so the result shows the weights as given:
        // 0.6 of 1 and 0.4 of 3 make 1.8. Each input must carry a ValueBehaviour.
        var sum = 0f;
        for (var i = 0; i < playable.GetInputCount(); i++)
            sum += playable.GetInputWeight(i) * playable.GetInput(i).GetBehaviour<ValueBehaviour>()!.value;
        Last = sum;
    }
}

public sealed class DirectorTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the host is there when the game objects are made.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    private static TimelineAsset Timeline(params TrackAsset[] tracks)
    {
        var a = new TimelineAsset { name = "T" };
        a.tracks.AddRange(tracks);
        return a;
    }

    /// <summary>
    /// The markers also give the timeline its length: with the last one at 1.0 and no clips, the
    /// duration is 1.0.
    /// </summary>
    private static MarkerTrack Pings(params (double Time, string Label)[] marks)
    {
        var t = new MarkerTrack { name = "Pings" };
        foreach (var (time, label) in marks) t.markers.Add(new PingMarker { time = time, label = label });
        return t;
    }

    /// <summary>
    /// The receiver sits on the director's own object, where the markers are delivered. Play on
    /// awake is off so that tests can add bindings and handlers before they start the director.
    /// </summary>
    private static (PlayableDirector, PingReceiver) Director(TimelineAsset asset, DirectorWrapMode mode)
    {
        var go = new GameObject("Director");
        var receiver = go.AddComponent<PingReceiver>();
        var d = go.AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        d.extrapolationMode = mode;
        d.playableAsset = asset;
        return (d, receiver);
    }

    /// <summary>
    /// 15 steps make 1.5 seconds on a timeline of 1.0. None stops once and goes back to 0, Hold
    /// stays at 1.0 and still counts as playing, and Loop wraps to 1.5 - 1.0 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.None, 0.0, false, 1)]
    [InlineData(DirectorWrapMode.Hold, 1.0, true, 0)]
    [InlineData(DirectorWrapMode.Loop, 0.5, true, 0)]
    public void Play_PastTheEnd_FollowsTheWrapMode(DirectorWrapMode mode, double time, bool playing, int stops)
    {
        var (d, _) = Director(Timeline(Pings((1.0, "end"))), mode);
        var stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();

        _host.Step(15);

        Assert.Equal(1.0, d.duration);
        Assert.Equal(time, d.time, 3);
        Assert.Equal(playing, d.state == PlayState.Playing);
        Assert.Equal(stops, stopped);
    }

    [Fact]
    public void Markers_FireOncePerPass_AndAgainEachLoop()
    {
        // The markers at 0.0 and 1.0 sit on the edges of a pass, where a loop could easily skip
        // them or fire them twice.
        var (d, r) = Director(Timeline(Pings((0.0, "a"), (0.45, "b"), (1.0, "c"))), DirectorWrapMode.Loop);
        d.Play();

        _host.Step(9); // 0.9
        Assert.Equal(["a", "b"], r.Heard);

        _host.Step(16); // 2.5: the end of the first pass, all of the second, half of the third
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "b"], r.Heard);
    }

    [Fact]
    public void Markers_PauseHoldsThem_AndAJumpSkipsThem()
    {
        var (d, r) = Director(Timeline(Pings((0.25, "a"), (0.55, "b"), (0.85, "c"))), DirectorWrapMode.None);
        d.Play();
        _host.Step(3);
        d.Pause();
        _host.Step(5);
        Assert.Equal(["a"], r.Heard);
        Assert.Equal(0.3, d.time, 3);

        // Set while paused at 0.3. Playing on from 0.7 reaches c at 0.85, which is also the end,
        // so the director stops within the five steps.
        d.time = 0.7; // jumps over b
        d.Play();
        _host.Step(5);

        Assert.Equal(["a", "c"], r.Heard);
        Assert.Equal(PlayState.Paused, d.state);
    }

    [Fact]
    public void Mixer_BlendsOverlappingClipsByTheirFades()
    {
        var track = new ValueTrack { name = "Values" };
        // The first clip fades out from 0.5 to 1.0 while the second fades in over the same span.
        // At 0.7 the weights are (1.0 - 0.7) / 0.5 = 0.6 and (0.7 - 0.5) / 0.5 = 0.4.
        track.clips.Add(new TimelineClip { start = 0, duration = 1, easeOutDuration = 0.5, asset = new ValueClip { value = 1 } });
        track.clips.Add(new TimelineClip { start = 0.5, duration = 1, easeInDuration = 0.5, asset = new ValueClip { value = 3 } });
        var (d, _) = Director(Timeline(track), DirectorWrapMode.Hold);
        d.Play();

        _host.Step(2); // 0.2: only the first clip, full weight
        Assert.Equal(1f, SumMixer.Last, 3);
        _host.Step(5); // 0.7: first at 0.6, second at 0.4
        Assert.Equal(0.6f * 1 + 0.4f * 3, SumMixer.Last, 3);
        _host.Step(5); // 1.2: only the second
        Assert.Equal(3f, SumMixer.Last, 3);
    }

    [Fact]
    public void ActivationTrack_ShowsItsObjectOnlyDuringItsClip_AndRevertsOnStop()
    {
        // A new object is active, and that is the state Revert has to bring back at the end.
        var target = new GameObject("Prop");
        var track = new ActivationTrack { name = "Prop", postPlaybackState = PostPlaybackState.Revert };
        track.clips.Add(new TimelineClip { start = 0.3, duration = 0.4, asset = new ActivationPlayableAsset() });
        var asset = Timeline(track);
        // The clip ends at 0.7, but the fixed length keeps the director playing until 1.0. The
        // check at 0.8 can therefore see the object hidden after its clip and before the revert.
        asset.durationMode = DurationMode.FixedLength;
        asset.fixedDuration = 1;
        var (d, _) = Director(asset, DirectorWrapMode.None);
        d.bindings.Add(new PlayableDirector.Binding { track = "Prop", target = target });
        d.Play();

        _host.Step(1);
        Assert.False(target.activeSelf);
        _host.Step(4);
        Assert.True(target.activeSelf);
        _host.Step(3);
        Assert.False(target.activeSelf);
        _host.Step(5);
        Assert.Equal(PlayState.Paused, d.state);
        Assert.True(target.activeSelf); // back to how it was when the director started
    }

    [Fact]
    public void UnscaledDirector_RunsOnWhileTimeIsStopped()
    {
        // The marker at 5.0 is there only to make the timeline long enough that ten steps don't
        // reach its end.
        var (d, _) = Director(Timeline(Pings((5.0, "x"))), DirectorWrapMode.Hold);
        d.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        _host.World.Clock.timeScale = 0f;
        d.Play();

        _host.Step(10);

        Assert.Equal(1.0, d.time, 3);
    }

    [Fact]
    public void Destroyed_DirectorRaisesStopped()
    {
        var (d, _) = Director(Timeline(Pings((5.0, "x"))), DirectorWrapMode.Hold);
        var stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();
        _host.Step(2);

        // Only 0.2 of 5 seconds have played, so the one stopped event must come from the
        // destruction and not from the end of the timeline.
        EngineObject.Destroy(d.gameObject);
        _host.Step(2);

        Assert.Equal(1, stopped);
    }

    [Fact]
    public void AnimationTrack_SamplesItsClipOnTheBoundRig_AndFadesFromTheRestPose()
    {
        var rig = new GameObject("Rig");
        var arm = new GameObject("Arm").transform;
        arm.SetParent(rig.transform, false);
        arm.localEulerAngles = new System.Numerics.Vector3(10, 0, 0);
        // The curve's path is relative to the bound rig, so "Arm" finds the child. The constant 90
        // makes the result depend on the fade weight alone.
        var clip = new AnimationClip { name = "raise", length = 1f }
            .SetCurve("Arm", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, 90f));
        var track = new AnimationTrack { name = "Arm" };
        // The timeline clip lasts 2 seconds and the animation 1, so it must loop to cover the
        // later check at 1.5 seconds, when the fade in is over.
        track.clips.Add(new TimelineClip { start = 0, duration = 2, easeInDuration = 1, asset = new AnimationPlayableAsset { clip = clip, loop = true } });
        var (d, _) = Director(Timeline(track), DirectorWrapMode.Hold);
        d.SetGenericBinding(track, rig);
        d.Play();

        _host.Step(5); // half way through the fade in: half of 90 over half of the rest's 10
        Assert.Equal(50f, arm.localEulerAngles.X, 1);
        _host.Step(10);
        Assert.Equal(90f, arm.localEulerAngles.X, 1);
    }
}
