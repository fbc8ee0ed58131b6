namespace Quarry.Engine.Timeline;

/// <summary>
/// Code that runs for a clip or a track mixer while a director plays: told when the graph starts and
/// stops, when its node starts and stops playing, and on every frame it is evaluated.
/// </summary>
public class PlayableBehaviour
{
    public virtual void OnGraphStart(Playable playable)
    {
    }

    public virtual void OnGraphStop(Playable playable)
    {
    }

    public virtual void OnBehaviourPlay(Playable playable, FrameData info)
    {
    }

    public virtual void OnBehaviourPause(Playable playable, FrameData info)
    {
    }

    public virtual void PrepareFrame(Playable playable, FrameData info)
    {
    }

    /// <summary>One evaluation; <paramref name="playerData"/> is the object the track is bound to (mixers only).</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
    }
}
