using Quarry.Engine;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>Drives the game's time scale from its clips; play its director on unscaled time so a scale of 0 does not freeze the timeline.</summary>
[Serializable]
public sealed class TimescaleTrack : TrackAsset
{
    public TimescaleMixer template = new();

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount) =>
        new(graph, new TimescaleMixer(), inputCount);
}

[Serializable]
public sealed class TimescaleClip : PlayableAsset<TimescaleControlBehaviour>
{
    public TimescaleControlBehaviour _template = new();

    public override ClipCaps clipCaps => ClipCaps.Blending;

    protected override TimescaleControlBehaviour Template => _template;
}

[Serializable]
public sealed class TimescaleControlBehaviour : PlayableBehaviour
{
    public float timescale = 1f;
}

/// <summary>Time scale = Σ clip scale × weight (0 where no clip plays); back to 1 when the track pauses or stops.</summary>
[Serializable]
public sealed class TimescaleMixer : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var sum = 0f;
        foreach (var (b, w) in playable.InputBehaviours<TimescaleControlBehaviour>())
            if (b is not null) sum += b.timescale * w;
        Time.timeScale = sum;
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => Time.timeScale = 1f;
}
