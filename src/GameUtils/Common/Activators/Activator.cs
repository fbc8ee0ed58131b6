using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>
/// Decides when something happens and fires what is registered with it. A child activator (one with a
/// <see cref="parentActivator"/>) sleeps, disabled, until its parent fires it; a root activator starts itself.
/// The plain activator only switches itself on; the timer and hit activators fire their entries.
/// </summary>
public class Activator : Behaviour, IActivatorAction
{
    public Activator? parentActivator;

    /// <summary>The actions to fire; empty: every action component on this object.</summary>
    public ActivatorAction[] actions = [];

    protected readonly List<IActivatorAction> _actions = new();

    protected override void Awake()
    {
        if (parentActivator is not null)
        {
            enabled = false;
            parentActivator.Register(this);
        }
        if (actions.Length == 0) actions = GetComponents<ActivatorAction>();
        foreach (var a in actions)
            if (a is not null) Register(a);
    }

    protected override void Start()
    {
        if (parentActivator is null) Activate();
    }

    public virtual void Activate() => enabled = true;

    public void Register(IActivatorAction action) => _actions.Add(action);

    protected void ActivateChildren()
    {
        foreach (var a in _actions) a.Activate();
    }
}
