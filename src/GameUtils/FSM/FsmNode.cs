namespace Quillon.GameUtils.FSM;

/// <summary>
/// Base of nodes that drive one owner object. Overrides call the base first; a
/// <see cref="CheckTransition"/> override falls back to the base answer (stay).
/// </summary>
public class FsmNode<TState, TTarget> : IFsmNode<TState>, ISelfCheckFsmNode<TState>
    where TState : struct, Enum
    where TTarget : class
{
    /// <summary>The object this node drives; set by the machine right after creating the node.</summary>
    public TTarget target = null!;

    public virtual void OnEnter(TState from)
    {
    }

    public virtual void OnExit(TState to)
    {
    }

    public virtual void Update(float dt) => UpdateState(dt);

    public virtual TState? CheckTransition() => null;

    protected virtual void UpdateState(float dt)
    {
    }
}

/// <summary>A stand-alone node whose behaviour is given by delegates; any delegate may be left unset.</summary>
public class FsmNode<TKey> : IFsmNode<TKey>, IRestrictedFsmNode<TKey>
    where TKey : struct, Enum
{
    public Action<TKey>? onEnter;
    public Action<TKey>? onExit;
    public Action<float>? update;
    public Func<TKey, bool>? isAllowed;

    public void OnEnter(TKey from) => onEnter?.Invoke(from);

    public void OnExit(TKey to) => onExit?.Invoke(to);

    public void Update(float dt) => update?.Invoke(dt);

    public bool IsTransitionAllowed(TKey target) => isAllowed?.Invoke(target) ?? true;
}
