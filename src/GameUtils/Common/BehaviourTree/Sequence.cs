namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>Runs its children one after another; fails with the first that fails, succeeds after the last (or with none).</summary>
public class Sequence : BTNode
{
    protected int _selected;

    protected override void InnerUpdate()
    {
        if (Count == 0 || _children is null)
        {
            Success();
            return;
        }
        var child = _children[_selected];
        child.Update();
        switch (child.state)
        {
            case State.Fail:
                Fail();
                break;
            case State.Success:
                // The next child starts on the next update.
                if (++_selected >= _children.Count) Success();
                break;
        }
    }

    public override void Reset()
    {
        _selected = 0;
        base.Reset();
    }
}
