using Quarry.Engine;

namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>
/// Gives its child a limited time (scaled game time): the node fails once the drawn delay has run out
/// before the child finished. A finished node keeps its state until reset.
/// </summary>
public class Timeout : DecoratorBtNode
{
    protected float _min;
    protected float _max;
    protected float _delay;

    public Timeout(float delay)
        : this(delay, delay)
    {
    }

    public Timeout(float min, float max)
    {
        _min = min;
        _max = max;
        _delay = GameRandom.Range(_min, _max);
    }

    public override void Update()
    {
        if (_state != State.InProgress) return;
        _delay -= Time.deltaTime;
        if (_delay <= 0f)
        {
            Fail();
            return;
        }
        InnerUpdate(); // the child, taken over once it has finished
    }

    public override void Reset()
    {
        base.Reset();
        _delay = GameRandom.Range(_min, _max);
    }
}
