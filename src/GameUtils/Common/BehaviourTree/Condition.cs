namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>
/// Runs its child only while the predicate holds: the predicate is asked on every update while the node
/// runs, and a false answer fails it at once. Once finished the node keeps its state until reset, so a
/// verdict reached inside a parallel composite does not flip later.
/// </summary>
public class Condition : DecoratorBtNode
{
    protected Func<bool>? _conditionFunc;

    public Condition(Func<bool> conditionFunc) => _conditionFunc = conditionFunc;

    public override void Update()
    {
        if (_state != State.InProgress) return;
        if (_conditionFunc is null || !_conditionFunc())
        {
            Fail();
            return;
        }
        InnerUpdate(); // the child, taken over once it has finished
    }
}
