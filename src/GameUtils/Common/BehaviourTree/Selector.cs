namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>Tries its children one after another until one succeeds; fails when all have failed (or there are none).</summary>
public class Selector : BTNode
{
    protected int _selected;

    protected override void InnerUpdate()
    {
        if (Count == 0 || _children is null)
        {
            Fail();
            return;
        }
        var child = _children[_selected];
        child.Update();
        switch (child.state)
        {
            case State.Success:
                Success();
                break;
            case State.Fail:
                // The next child starts on the next update.
                if (++_selected >= _children.Count) Fail();
                break;
        }
    }

    public override void Reset()
    {
        _selected = 0;
        base.Reset();
    }
}
