namespace Quillon.GameUtils.FSM;

/// <summary>A machine whose current node decides, before each of its updates, whether to move on.</summary>
public abstract class SelfCheckFsm<TKey, TNode> : Fsm<TKey, TNode>
    where TKey : struct, Enum
    where TNode : class, IFsmNode<TKey>, ISelfCheckFsmNode<TKey>
{
    protected SelfCheckFsm()
    {
        checkTransitions = true;
    }

    /// <summary>Whether <see cref="Update"/> asks the current node for a transition.</summary>
    public bool checkTransitions { get; set; }

    /// <summary>At most one transition per update; a freshly entered node is updated in the same step.</summary>
    public override void Update(float dt)
    {
        SwitchNode(SelectedNode);
        if (checkTransitions)
        {
            if (SelectedNodeObj is null) return;
            var next = SelectedNodeObj.CheckTransition();
            if (next.HasValue) TransitToNode(next.Value, false);
        }
        SelectedNodeObj?.Update(dt);
    }
}
