namespace Quarry.Engine.Timeline;

/// <summary>
/// One row of a timeline: clips that a mixer blends each frame, and markers that notify receivers as the
/// director passes them. Concrete tracks name their clip kind and build their mixer; content names them
/// with <c>"$type"</c> and binds them to scene objects by <see cref="name"/>.
/// </summary>
[Serializable]
public abstract class TrackAsset
{
    public string name = string.Empty;

    /// <summary>A muted track is neither evaluated nor does it fire its markers.</summary>
    public bool muted;

    public List<TimelineClip> clips = new();

    public List<Marker> markers = new();

    /// <summary>What the track is bound to: <see cref="GameObject"/>, a component type, or null for none.</summary>
    public virtual Type? outputTargetType => null;

    public IEnumerable<TimelineClip> GetClips() => clips;

    public IEnumerable<Marker> GetMarkers() => markers;

    /// <summary>The end of its last clip or marker.</summary>
    public double end
    {
        get
        {
            var e = 0.0;
            foreach (var c in clips) if (c is not null) e = Math.Max(e, c.end);
            foreach (var m in markers) if (m is not null) e = Math.Max(e, m.time);
            return e;
        }
    }

    /// <summary>
    /// Builds the track's mixer for a director on <paramref name="go"/>; the graph connects the clips' playables
    /// as its <paramref name="inputCount"/> inputs. The base mixer does nothing itself.
    /// </summary>
    public virtual Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount) => new(graph, new PlayableBehaviour(), inputCount);

    /// <summary>A clip's playable; the clip's asset creates it.</summary>
    protected internal virtual Playable CreateClipPlayable(PlayableGraph graph, GameObject go, TimelineClip clip) =>
        clip.asset?.CreatePlayable(graph, go) ?? new Playable(graph, null);
}
