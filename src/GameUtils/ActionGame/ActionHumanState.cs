/*
 * A plain value record kept in the human, whose action methods raise and lower the in-progress
 * flags.
 */
namespace Quillon.GameUtils.ActionGame;

/// <summary>The character's condition.</summary>
public struct ActionHumanState
{
    public int health;
    public int maxHealth;
    public bool isDead;
    public bool inJump;
    public bool inPickup;
    public bool inUse;
    public bool inInteraction;
    public bool grounded;
}
