using Quarry.Engine;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>Something lying on the range that the player picks up with E: ammunition, grenades or first aid.</summary>
public class RangePickup : Behaviour
{
    public enum Kind
    {
        Ammo = 0,
        Grenades = 1,
        Health = 2,
    }

    public Kind kind;
    public int amount = 2;
    public float reach = 2.2f;

    /// <summary>Gives its contents to <paramref name="player"/> and goes away; false when it has nothing to give.</summary>
    public bool Collect(RangePlayer player)
    {
        switch (kind)
        {
            case Kind.Ammo:
                if (player.firearm is null) return false;
                player.firearm.SetRemainAmmo(player.firearm.state.remainAmmo + amount * player.firearm.clipSize);
                break;
            case Kind.Grenades:
                player.grenades += amount;
                break;
            default:
                if (player.state.health >= player.state.maxHealth) return false;
                player.state.health = Math.Min(player.state.maxHealth, player.state.health + amount);
                break;
        }
        Destroy(gameObject);
        return true;
    }
}
