using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Ability;

/// <summary>
/// A special action with a cycle: idle until activated, prepare, activate, perform, then cool down.
/// A derived ability creates its <see cref="AbilityFsm"/> and fills in the phases; the owner calls
/// <see cref="UpdateAbility"/> once per frame.
/// </summary>
public abstract class AbstractAbility : Behaviour
{
    public AbilityFsm? _fsm;
    public AbilityState state;
    public AbilityInputState input;

    // Set by an Activate() made while the ability was ready (idle, or cooling down with nothing left), so that
    // a request made on the cooldown's last frame survives the move to Idle instead of being wiped by it.
    internal bool _readyRequest;

    public virtual float deltaTime => Time.deltaTime;

    public virtual float cooldown => state.cooldown;

    public virtual float maxCooldown => 0f;

    public virtual bool canBeActivated => true;

    /// <summary>No cooldown left and nothing that forbids activation.</summary>
    public bool available => cooldown <= 0f && canBeActivated;

    public virtual void UpdateAbility() => _fsm?.Update(deltaTime);

    public virtual void Activate()
    {
        input.activate = true;
        if (available && _fsm is not null && _fsm.SelectedNode is AbilityStates.Idle or AbilityStates.Cooldown) _readyRequest = true;
    }

    public virtual void StartIdle()
    {
    }

    public virtual void StartCooldown() => state.cooldown = maxCooldown;

    public virtual void UpdateCooldown(float dt) => CooldownUtils.Cooldown(ref state.cooldown, dt);

    public virtual void StartPrepare() => state.prepareFinished = true;

    public virtual void UpdatePrepare(float dt)
    {
    }

    public virtual void StartActivation() => state.activationFinished = true;

    public virtual void UpdateActivation(float dt)
    {
    }

    public virtual void Perform()
    {
    }

    public virtual void OnReset()
    {
    }

    /// <summary>Ready again (no cooldown, no flags) without moving the machine.</summary>
    public void Reset()
    {
        state = default;
        OnReset();
    }

    public void FinishPrepare() => state.prepareFinished = true;

    public void FinishActivation() => state.activationFinished = true;
}
