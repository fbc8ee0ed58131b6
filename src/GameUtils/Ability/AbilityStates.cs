namespace Quillon.GameUtils.Ability;

/// <summary>The phases of an ability's cycle.</summary>
public enum AbilityStates
{
    Idle = 0,
    Cooldown = 1,
    Prepare = 2,
    Activation = 3,
    Perform = 4,
}
