namespace Quillon.GameUtils.Ability;

/// <summary>What the owner asks of the ability this frame.</summary>
public struct AbilityInputState
{
    public bool activate;
    public bool interrupt;
}
