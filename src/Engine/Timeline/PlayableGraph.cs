/*
 * Turns a timeline asset into one runtime record per track and drives it through its life on
 * behalf of the director. Start announces the graph and then resumes it, Evaluate is called with a
 * new time for each step, ForMarkers follows it, and Stop pauses before tearing down. The records
 * hold a per-clip active flag, which Evaluate updates and which Pause and Resume read to choose
 * the clips they notify. Clip playables are matched to the asset's clips by index, so a change to
 * a track's clip list needs a new graph.
 */
namespace Quarry.Engine.Timeline;

/// <summary>
/// The playing form of a timeline for one director: per track its mixer and clip playables. Each evaluation
/// sets every clip's weight and local time, tells clips that start or stop playing, runs the clips' and then
/// the mixer's frame step with the track's bound object, and hands back the markers passed.
/// </summary>
public sealed class PlayableGraph
{
    private readonly List<TrackRuntime> _tracks = new();
    /// <summary>
    /// Makes a second Resume or Pause do nothing, so play and pause callbacks stay paired.
    /// </summary>
    private bool _playing;

    internal PlayableGraph(PlayableDirector director, TimelineAsset asset)
    {
        this.director = director;
        Asset = asset;
        var go = director.gameObject;
        foreach (var track in asset.tracks)
        {
            // A null entry gets no record, so trackCount and GetTrackMixer indices count only the
            // non-null tracks.
            if (track is null) continue;
            var clipPlayables = new Playable[track.clips.Count];
            for (var i = 0; i < clipPlayables.Length; i++)
            {
                var p = track.CreateClipPlayable(this, go, track.clips[i]);
                p.duration = track.clips[i].duration;
                clipPlayables[i] = p;
            }
            var mixer = track.CreateTrackMixer(this, go, clipPlayables.Length);
            mixer.duration = asset.duration;
            for (var i = 0; i < clipPlayables.Length; i++) mixer.ConnectInput(i, clipPlayables[i]);
            _tracks.Add(new TrackRuntime(track, mixer, clipPlayables));
        }
    }

    /// <summary>The director that plays this graph.</summary>
    public PlayableDirector director { get; }

    internal TimelineAsset Asset { get; }

    public int trackCount => _tracks.Count;

    /// <summary>The mixer of the track at <paramref name="index"/> of the asset's tracks.</summary>
    public Playable GetTrackMixer(int index) => _tracks[index].Mixer;

    internal void Start()
    {
        foreach (var t in _tracks)
        {
            foreach (var c in t.Clips) c.behaviour?.OnGraphStart(c);
            t.Mixer.behaviour?.OnGraphStart(t.Mixer);
        }
        // No clip is active yet, so this reaches only the mixers; a clip's first OnBehaviourPlay
        // comes from EvaluateTrack.
        Resume();
    }

    internal void Resume()
    {
        if (_playing) return;
        _playing = true;
        var info = new FrameData(0f, 1f, true);
        foreach (var t in _tracks)
        {
            if (t.Track.muted) continue;
            t.Mixer.playState = PlayState.Playing;
            t.Mixer.behaviour?.OnBehaviourPlay(t.Mixer, info);
            for (var i = 0; i < t.Clips.Length; i++)
                if (t.Active[i]) t.Clips[i].behaviour?.OnBehaviourPlay(t.Clips[i], info);
        }
    }

    internal void Pause()
    {
        if (!_playing) return;
        _playing = false;
        var info = new FrameData(0f, 1f, false);
        foreach (var t in _tracks)
        {
            if (t.Track.muted) continue;
            // Active flags are left set, so Resume can notify the same clips again.
            for (var i = 0; i < t.Clips.Length; i++)
                if (t.Active[i]) t.Clips[i].behaviour?.OnBehaviourPause(t.Clips[i], info);
            t.Mixer.playState = PlayState.Paused;
            t.Mixer.behaviour?.OnBehaviourPause(t.Mixer, info);
        }
    }

    internal void Stop()
    {
        // Sends the pause callbacks before OnGraphStop; on a graph already paused it returns at
        // once.
        Pause();
        foreach (var t in _tracks)
        {
            foreach (var c in t.Clips) c.behaviour?.OnGraphStop(c);
            t.Mixer.behaviour?.OnGraphStop(t.Mixer);
        }
    }

    /// <summary>Evaluates every track at <paramref name="time"/>; <paramref name="atEnd"/> keeps clips that end there active.</summary>
    internal void Evaluate(double time, float deltaTime, bool seeked, bool atEnd)
    {
        var log = director.gameObject.World?.Log;
        foreach (var t in _tracks)
        {
            if (t.Track.muted) continue;
            // Looked up on each evaluation, so a binding changed in code takes effect without a
            // rebuild.
            var binding = director.GetGenericBinding(t.Track);
            // Caught per track, so one that throws loses the rest of its step while the others
            // still run.
            try
            {
                EvaluateTrack(t, time, deltaTime, seeked, atEnd, binding);
            }
            catch (Exception e)
            {
                (log ?? Log.Shared).Exception(e, "Timeline track '" + t.Track.name + "' failed on " + director.gameObject.transform.GetPath());
            }
        }
    }

    private static void EvaluateTrack(TrackRuntime t, double time, float dt, bool seeked, bool atEnd, object? binding)
    {
        var clips = t.Track.clips;
        for (var i = 0; i < t.Clips.Length; i++)
        {
            var clip = clips[i];
            var p = t.Clips[i];
            var w = clip.WeightAt(time);
            // WeightAt includes the end, so this makes it exclusive: with unblended clips at 0-2
            // and 2-4, time 2 gives weights 0 and 1. When the director holds or stops at the end
            // (time 4), atEnd keeps the second clip at 1.
            if (!atEnd && time >= clip.end) w = 0f;
            // Set for inactive clips too. With clipIn 1, start 2 and timeScale 2, time 3 gives 1 +
            // (3 - 2) * 2 = 3.
            p.time = clip.ToLocalTime(time);
            t.Mixer.SetInputWeight(i, w);
            // The range test keeps a fading clip active on its first frame, where its weight is
            // still 0.
            var active = w > 0f || (time >= clip.start && time < clip.end);
            if (active != t.Active[i])
            {
                // Flipped before the callback, so a callback that throws is not repeated on the
                // next evaluation.
                t.Active[i] = active;
                var info = new FrameData(dt, w, seeked);
                p.playState = active ? PlayState.Playing : PlayState.Paused;
                if (active) p.behaviour?.OnBehaviourPlay(p, info);
                else p.behaviour?.OnBehaviourPause(p, info);
            }
            if (active && p.behaviour is not null)
            {
                var info = new FrameData(dt, w, seeked);
                p.behaviour.PrepareFrame(p, info);
                p.behaviour.ProcessFrame(p, info, binding);
            }
        }
        // The mixer runs after the loop, once all its input weights and clip times are current.
        t.Mixer.time = time;
        if (t.Mixer.behaviour is { } mix)
        {
            var info = new FrameData(dt, 1f, seeked);
            mix.PrepareFrame(t.Mixer, info);
            mix.ProcessFrame(t.Mixer, info, binding);
        }
    }

    /// <summary>Calls <paramref name="fire"/> for every marker of an unmuted track with <paramref name="from"/> &lt; time ≤ <paramref name="to"/> (≥ with <paramref name="includeFrom"/>), in time order per track.</summary>
    internal void ForMarkers(double from, double to, bool includeFrom, Action<TrackAsset, Playable, Marker> fire)
    {
        foreach (var t in _tracks)
        {
            if (t.Track.muted || t.SortedMarkers.Length == 0) continue;
            foreach (var m in t.SortedMarkers)
            {
                // An exclusive start keeps a marker at 1.5 from firing twice when steps run 1.0 to
                // 1.5 and then 1.5 to 2.0; after a jump to 1.5 the start is inclusive, so it
                // fires.
                var after = includeFrom ? m.time >= from : m.time > from;
                if (after && m.time <= to) fire(t.Track, t.Mixer, m);
            }
        }
    }

    private sealed class TrackRuntime
    {
        public TrackRuntime(TrackAsset track, Playable mixer, Playable[] clips)
        {
            Track = track;
            Mixer = mixer;
            Clips = clips;
            Active = new bool[clips.Length];
            var markers = new List<Marker>();
            foreach (var m in track.markers) if (m is not null) markers.Add(m);
            // Sorted once at build, so markers added or moved later keep their old place until the
            // graph is rebuilt.
            SortedMarkers = markers.OrderBy(m => m.time).ToArray(); // stable: equal times keep their order
        }

        public TrackAsset Track { get; }

        public Playable Mixer { get; }

        public Playable[] Clips { get; }

        public bool[] Active { get; }

        public Marker[] SortedMarkers { get; }
    }
}
