namespace Quillon.GameUtils.FSM;

/// <summary>One state's behaviour: the machine calls it on entering, every update while current, and on leaving.</summary>
public interface IFsmNode<TKey>
{
    /// <summary>The machine entered this node; <paramref name="from"/> is the state it left.</summary>
    void OnEnter(TKey from);

    /// <summary>The machine is leaving this node for <paramref name="to"/>.</summary>
    void OnExit(TKey to);

    /// <summary>One step while this node is current; <paramref name="dt"/> is the frame time in seconds.</summary>
    void Update(float dt);
}

/// <summary>A node that decides by itself, every update, whether its machine should move on.</summary>
public interface ISelfCheckFsmNode<TKey>
    where TKey : struct
{
    /// <summary>The state to move to, or null to stay.</summary>
    TKey? CheckTransition();
}

/// <summary>A node that may veto moves away from it.</summary>
public interface IRestrictedFsmNode<TKey>
{
    bool IsTransitionAllowed(TKey target);
}
