namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>The top of a tree: updates its child and resets it whenever it finishes, so the tree repeats forever.</summary>
public class Root : DecoratorBtNode
{
    protected override void InnerUpdate()
    {
        if (_node is null)
        {
            Fail();
            return;
        }
        _node.Update();
        if (_node.state != State.InProgress) _node.Reset();
    }
}
