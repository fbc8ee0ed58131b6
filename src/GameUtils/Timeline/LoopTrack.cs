using Quarry.Engine;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>Marks the section of a timeline that repeats until skipped; its director's <see cref="TimelineLoopController"/> does the repeating.</summary>
[Serializable]
public sealed class LoopTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount)
    {
        var controller = go.GetComponent<TimelineLoopController>() ?? go.AddComponent<TimelineLoopController>();
        foreach (var clip in clips)
        {
            if (clip?.asset is LoopClip) controller.loopInfo = new TimelineLoopController.LoopInfo { start = clip.start, end = clip.end };
        }
        return base.CreateTrackMixer(graph, go, inputCount);
    }
}

/// <summary>The loop section's clip; it only marks time.</summary>
[Serializable]
public sealed class LoopClip : PlayableAsset<LoopBehaviour>
{
    public LoopBehaviour _template = new();

    protected override LoopBehaviour Template => _template;
}

[Serializable]
public sealed class LoopBehaviour : PlayableBehaviour
{
}
