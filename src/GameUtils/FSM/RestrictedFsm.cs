namespace Quillon.GameUtils.FSM;

/// <summary>A machine whose current node may refuse moves away from it.</summary>
public abstract class RestrictedFsm<TKey, TNode> : Fsm<TKey, TNode>
    where TKey : struct, Enum
    where TNode : class, IFsmNode<TKey>, IRestrictedFsmNode<TKey>
{
    protected override bool IsTransitionNeed(TKey key) => SelectedNodeObj?.IsTransitionAllowed(key) ?? true;
}
