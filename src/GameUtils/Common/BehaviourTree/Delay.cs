/*
 * Counts a randomly drawn time down by the frame's delta on each update, so the wait advances only
 * while the node is being updated.
 */
using Quarry.Engine;

namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>Waits a drawn time of scaled game time, then succeeds.</summary>
public class Delay : LeafBtNode
{
    protected float _min;
    protected float _max;
    protected float _delay;

    public Delay(float delay)
        : this(delay, delay)
    {
    }

    public Delay(float min, float max)
    {
        _min = min;
        _max = max;
        _delay = GameRandom.Range(_min, _max);
    }

    protected override void InnerUpdate()
    {
        _delay -= Time.deltaTime;
        if (_delay <= 0f) Success();
    }

    public override void Reset()
    {
        _state = State.InProgress;
        // Draws again, so with unequal bounds each run can wait a different time.
        _delay = GameRandom.Range(_min, _max);
    }
}
