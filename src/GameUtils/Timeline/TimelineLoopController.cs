using Quarry.Engine;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>
/// Repeats its director's loop section (set by a <see cref="LoopTrack"/>) until <see cref="TimelineSkipLoop"/>;
/// a skip inside the section jumps to its end, a skip before it makes the timeline jump over it when it gets there.
/// </summary>
public sealed class TimelineLoopController : Behaviour
{
    [Serializable]
    public struct LoopInfo
    {
        public double start;
        public double end;
    }

    public bool loop = true;

    public LoopInfo loopInfo;

    private PlayableDirector? _director;
    private bool _loopReached;

    protected override void Awake() => _director = GetComponent<PlayableDirector>();

    public void TimelineSkipLoop() => loop = false;

    public void Reset()
    {
        _loopReached = false;
        loop = true;
        loopInfo = default;
    }

    protected override void LateUpdate()
    {
        _director ??= GetComponent<PlayableDirector>();
        if (_director is null || loopInfo.start == loopInfo.end) return;
        var t = _director.time;
        if (t >= loopInfo.start) _loopReached = true;
        if (loop)
        {
            if (t >= loopInfo.end) _director.time = loopInfo.start;
        }
        else if (_loopReached)
        {
            if (t < loopInfo.end) _director.time = loopInfo.end;
            Reset();
        }
    }
}
