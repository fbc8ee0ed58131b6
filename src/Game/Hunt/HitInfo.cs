using Quarry.Engine;

/// <summary>
/// A body part that a shot can strike. Placeholder with the hit types only, so the catalogue's bonus
/// tables compile before the hunt's full component is merged; the hunt's version replaces this file.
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

    public HitType type = HitType.Any;
    public float damageMult = 1f;
}
