using System.Collections;

namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>
/// A node of a behaviour tree, and the collection of its children. A node is <see cref="State.InProgress"/>
/// until it succeeds or fails; a finished node stays finished (its updates do nothing) until
/// <see cref="Reset"/>, which resets the whole subtree. The owner updates the root once per frame.
/// </summary>
public class BTNode : ICollection<BTNode>
{
    public enum State
    {
        InProgress = 0,
        Success = 1,
        Fail = 2,
    }

    protected State _state = State.InProgress;
    protected List<BTNode>? _children;

    public State state => _state;

    public virtual int Count => _children?.Count ?? 0;

    public virtual bool IsReadOnly => false;

    public virtual void Clear() => _children?.Clear();

    public virtual bool Contains(BTNode item) => _children?.Contains(item) ?? false;

    public virtual void CopyTo(BTNode[] array, int arrayIndex) => _children?.CopyTo(array, arrayIndex);

    public virtual bool Remove(BTNode item) => _children?.Remove(item) ?? false;

    public virtual IEnumerator<BTNode> GetEnumerator() => (_children ?? (IEnumerable<BTNode>)Array.Empty<BTNode>()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Runs one step while the node is in progress; a finished node does nothing.</summary>
    public virtual void Update()
    {
        if (_state == State.InProgress) InnerUpdate();
    }

    /// <summary>Back to <see cref="State.InProgress"/>, with every child reset in order.</summary>
    public virtual void Reset()
    {
        _state = State.InProgress;
        ResetChildren();
    }

    protected virtual void InnerUpdate()
    {
    }

    protected virtual void Fail() => _state = State.Fail;

    protected virtual void Success() => _state = State.Success;

    public virtual void Add(BTNode item) => (_children ??= new List<BTNode>()).Add(item);

    protected void ResetChildren()
    {
        if (_children is null) return;
        for (var i = 0; i < _children.Count; i++) _children[i].Reset();
    }

    /// <summary>Takes over a finished child's state; a child still running leaves this node running.</summary>
    protected void TakeOver(BTNode child)
    {
        if (child._state == State.Success) Success();
        else if (child._state == State.Fail) Fail();
    }
}
