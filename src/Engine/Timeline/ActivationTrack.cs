namespace Quarry.Engine.Timeline;

/// <summary>What an activation track leaves its object as when the director stops.</summary>
public enum PostPlaybackState
{
    Active,
    Inactive,
    /// <summary>As it was when the director started.</summary>
    Revert,
    LeaveAsIs,
}

/// <summary>Shows its bound object while one of its clips plays and hides it otherwise.</summary>
[Serializable]
public sealed class ActivationTrack : TrackAsset
{
    public PostPlaybackState postPlaybackState = PostPlaybackState.LeaveAsIs;

    public override Type? outputTargetType => typeof(GameObject);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount) =>
        new(graph, new ActivationMixer { postPlaybackState = postPlaybackState }, inputCount);
}

/// <summary>A stretch of an activation track: its object is shown for the clip's time.</summary>
[Serializable]
public sealed class ActivationPlayableAsset : PlayableAsset
{
    public override Playable CreatePlayable(PlayableGraph graph, GameObject owner) => new(graph, null);
}

/// <summary>Sets the bound object's active flag from its clips' weights.</summary>
public sealed class ActivationMixer : PlayableBehaviour
{
    public PostPlaybackState postPlaybackState;
    private GameObject? _bound;
    private bool _initial;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not GameObject go || !EngineObject.Exists(go)) return;
        if (!ReferenceEquals(go, _bound))
        {
            _bound = go;
            _initial = go.activeSelf;
        }
        var active = false;
        for (var i = 0; i < playable.GetInputCount(); i++) active |= playable.GetInputWeight(i) > 0f;
        if (go.activeSelf != active) go.SetActive(active);
    }

    public override void OnGraphStop(Playable playable)
    {
        if (!EngineObject.Exists(_bound)) return;
        switch (postPlaybackState)
        {
            case PostPlaybackState.Active: _bound!.SetActive(true); break;
            case PostPlaybackState.Inactive: _bound!.SetActive(false); break;
            case PostPlaybackState.Revert: _bound!.SetActive(_initial); break;
        }
    }
}
