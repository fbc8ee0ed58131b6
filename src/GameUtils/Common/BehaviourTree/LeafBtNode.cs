namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>A node without children: it waits or acts.</summary>
public class LeafBtNode : BTNode
{
    public override void Add(BTNode item) => throw new InvalidOperationException(GetType().Name + ": Add child to leaf node not allowed");
}
