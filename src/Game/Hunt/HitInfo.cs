using System.Numerics;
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
    public void Hit(int amount) => Hit(amount, transform.position);

    /// <summary>As <see cref="Hit(int)"/>, with the hit text shown where the shot struck. A corpse's part takes nothing and shows nothing.</summary>
    public void Hit(int amount, Vector3 point)
    {
        var owner = Owner;
        if (owner is not null)
        {
            if (owner.IsDead) return;
            owner.Hit(type, (int)(damageMult * amount));
        }
        ShowHitText(type, point).Forget();
    }

    /// <summary>"HEAD SHOT", "NECK SHOT" … for a part of <paramref name="type"/>.</summary>
    public static string HitText(HitType type) => type.ToString().ToUpperInvariant() + " SHOT";

    private static async Task ShowHitText(HitType type, Vector3 point)
    {
        var services = HuntServices.Current;
        await services.Delay(HitTextDelay);
        services.ShowToolTip(HitText(type).Lcz(), point);
    }
}
