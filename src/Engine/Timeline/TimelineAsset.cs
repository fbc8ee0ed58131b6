namespace Quarry.Engine.Timeline;

/// <summary>How a timeline's length is decided.</summary>
public enum DurationMode
{
    /// <summary>The end of the last clip or marker.</summary>
    BasedOnClips,

    /// <summary><see cref="TimelineAsset.fixedDuration"/>.</summary>
    FixedLength,
}

/// <summary>
/// A sequenced animation: tracks of clips and markers, played by a <see cref="PlayableDirector"/>. A data asset
/// in content (<c>Resources.Load&lt;TimelineAsset&gt;("Library/Timelines/intro")</c>), shared by every director
/// that plays it.
/// </summary>
[Serializable]
public class TimelineAsset
{
    public string name = string.Empty;

    public DurationMode durationMode = DurationMode.BasedOnClips;

    public double fixedDuration;

    public List<TrackAsset> tracks = new();

    public double duration
    {
        get
        {
            if (durationMode == DurationMode.FixedLength) return Math.Max(0, fixedDuration);
            var e = 0.0;
            foreach (var t in tracks) if (t is not null) e = Math.Max(e, t.end);
            return e;
        }
    }

    public int outputTrackCount => tracks.Count;

    public TrackAsset GetOutputTrack(int index) => tracks[index];

    public IEnumerable<TrackAsset> GetOutputTracks() => tracks;

    /// <summary>One output per track, in track order: its name and what it binds to.</summary>
    public IEnumerable<PlayableBinding> outputs
    {
        get
        {
            foreach (var t in tracks)
                if (t is not null) yield return new PlayableBinding(t.name, t, t.outputTargetType);
        }
    }
}
