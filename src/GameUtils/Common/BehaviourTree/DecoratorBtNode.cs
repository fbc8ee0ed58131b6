/*
 * Keeps its child in a field of its own and overrides the collection members to match; Update
 * fails a childless node, and otherwise lets the base step the child through InnerUpdate while in
 * progress.
 */
namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>A node with exactly one child, which it gates or limits; without a child it fails.</summary>
public class DecoratorBtNode : BTNode
{
    protected BTNode? _node;

    public override int Count => _node is null ? 0 : 1;

    public override void Add(BTNode item)
    {
        if (_node is not null) throw new InvalidOperationException(GetType().Name + ": Child node already added");
        _node = item;
    }

    public override void Clear() => _node = null;

    public override bool Contains(BTNode item) => _node is not null && ReferenceEquals(_node, item);

    public override void CopyTo(BTNode[] array, int arrayIndex)
    {
        if (_node is not null) array[arrayIndex] = _node;
    }

    public override bool Remove(BTNode item)
    {
        if (!Contains(item)) return false;
        _node = null;
        return true;
    }

    public override IEnumerator<BTNode> GetEnumerator()
    {
        if (_node is not null) yield return _node;
    }

    public override void Update()
    {
        if (_node is null)
        {
            // Comes before the base's in-progress test, so even a node that had succeeded turns to
            // Fail once its child is removed.
            Fail();
            return;
        }
        base.Update();
    }

    public override void Reset()
    {
        // ResetChildren walks only the base list, which Add here never fills; without this call a
        // finished child would end the node again on its next update.
        _node?.Reset();
        _state = State.InProgress;
        ResetChildren();
    }

    /// <summary>Updates the child and takes over its state once it has finished.</summary>
    protected override void InnerUpdate()
    {
        // Condition calls this directly from its own Update, bypassing the check there.
        if (_node is null)
        {
            Fail();
            return;
        }
        _node.Update();
        TakeOver(_node);
    }
}
