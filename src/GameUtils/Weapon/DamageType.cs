namespace Quillon.GameUtils.Weapon;

/// <summary>Kinds of damage; a record may carry several.</summary>
[Flags]
public enum DamageType
{
    None = 0,
    Ability = 1,
    Headshot = 2,
    Explosion = 4,
    Pierce = 8,
    Critical = 16,
    Physical = 32,
    Fire = 64,
    Ice = 128,
    Poison = 256,
    Electric = 512,
    Projectile = 1024,
    Blunt = 2048,
    Cut = 4096,
    Beam = 16384,
    DOT = 32768,
}
