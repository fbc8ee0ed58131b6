using Quarry.Engine;

/// <summary>
/// A body part that a shot can strike: its type keys the objectives and the bonuses, its multiplier
/// scales the gun's damage before it reaches the animal.
/// </summary>
public class HitInfo : Component
{
    public enum HitType
    {
        Any = 0,
        Head = 1,
        Body = 2,
        Neck = 3,
    }

    /// <summary>Seconds of game time before the hit text shows, so it follows the shot's sound.</summary>
    private const float HitTextDelay = 0.2f;

    public HitType type = HitType.Any;
    public float damageMult = 1f;

    /// <summary>The animal this part belongs to, or null for a part without one.</summary>
    public HuntTarget? Owner => GetComponentInParent<HuntTarget>(true);

    /// <summary>Passes a shot's damage (times this part's multiplier, truncated) to the animal and shows the hit text.</summary>
    public void Hit(int amount)
    {
        var owner = Owner;
        if (owner is not null) owner.Hit(type, (int)(damageMult * amount));
        ShowHitText(type).Forget();
    }

    private static async Task ShowHitText(HitType type)
    {
        var services = HuntServices.Current;
        await services.Delay(HitTextDelay);
        services.ShowToolTip(type.ToString().ToUpperInvariant() + " SHOT");
    }
}
