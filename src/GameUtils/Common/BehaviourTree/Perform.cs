using System.Collections;

namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>Advances a stepwise action (an iterator) one step per update and succeeds when it has no more steps.</summary>
public class Perform : LeafBtNode
{
    protected Func<IEnumerator>? _actionFactory;
    protected IEnumerator? _action;

    public Perform(Func<IEnumerator> actionFactory)
    {
        _actionFactory = actionFactory;
        _action = _actionFactory?.Invoke();
    }

    protected override void InnerUpdate()
    {
        if (_action is null || !_action.MoveNext()) Success();
    }

    public override void Reset()
    {
        _state = State.InProgress;
        _action = _actionFactory?.Invoke();
    }
}
