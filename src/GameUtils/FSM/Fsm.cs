using Quarry.Engine;

namespace Quillon.GameUtils.FSM;

/// <summary>
/// A finite-state machine keyed by an enumeration, with one node object per state. The machine keeps no
/// time of its own: its owner calls <see cref="Update"/> once per frame. A state without a node is the
/// only failure; it is logged and the machine carries on in that state.
/// </summary>
public abstract class Fsm<TKey, TNode>
    where TKey : struct, Enum
    where TNode : class, IFsmNode<TKey>
{
    /// <summary>The registered node of each state.</summary>
    public readonly Dictionary<TKey, TNode> Nodes = new();

    /// <summary>The node of the current state; null before the start and while the current state has no node.</summary>
    public TNode? SelectedNodeObj;

    private TKey _selectedNode;

    protected Fsm()
    {
    }

    /// <summary>The current state; the enumerator 0 until the machine is started.</summary>
    public virtual TKey SelectedNode
    {
        get => _selectedNode;
        protected set => _selectedNode = value;
    }

    /// <summary>Whether two keys name the same state (concrete machines compare the enumerators as integers).</summary>
    public abstract bool Equals(TKey key1, TKey key2);

    /// <summary>Jumps to <paramref name="name"/> at once, without exit or enter calls.</summary>
    public virtual void Force(TKey name) => SwitchNode(name);

    /// <summary>One step: the current node is looked up again, then updated.</summary>
    public virtual void Update(float dt)
    {
        SwitchNode(SelectedNode);
        SelectedNodeObj?.Update(dt);
    }

    /// <summary>Makes <paramref name="name"/> current without exit or enter calls; logs when it has no node.</summary>
    protected virtual void SwitchNode(TKey name)
    {
        SelectedNode = name;
        if (Nodes.TryGetValue(name, out var node))
        {
            SelectedNodeObj = node;
            return;
        }
        SelectedNodeObj = null;
        Debug.LogError(string.Format("FSM[{0}] switch to empty node [{1}]", GetType().FullName, name.ToString()));
    }

    /// <summary>Whether a move to a different state should happen.</summary>
    protected virtual bool IsTransitionNeed(TKey key) => true;

    /// <summary>Moves to <paramref name="key"/> with exit and enter calls; a move to the current state happens only when forced.</summary>
    public virtual void TransitToNode(TKey key, bool force)
    {
        var from = SelectedNode;
        if (Equals(key, from))
        {
            if (!force) return;
        }
        else if (!IsTransitionNeed(key) && !force)
        {
            return;
        }
        SelectedNodeObj?.OnExit(key);
        SwitchNode(key);
        SelectedNodeObj?.OnEnter(from);
    }

    /// <summary>Registers the node of a state, replacing an earlier one; a null node is ignored.</summary>
    public void SetNode(TKey key, TNode? node)
    {
        if (node is null) return;
        Nodes[key] = node;
    }

    /// <summary>Starts in <paramref name="name"/>; ignored once the machine has a current node.</summary>
    public void Start(TKey name)
    {
        if (SelectedNodeObj is not null) return;
        SelectedNode = name;
        TransitToNode(name, true);
    }
}
