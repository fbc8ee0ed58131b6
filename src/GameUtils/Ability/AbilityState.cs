namespace Quillon.GameUtils.Ability;

/// <summary>The ability's condition: seconds of cooldown left and the phase flags.</summary>
public struct AbilityState
{
    public float cooldown;
    public bool prepareFinished;
    public bool activationFinished;
}
