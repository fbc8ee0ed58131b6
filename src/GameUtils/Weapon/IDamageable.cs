using System.Numerics;

namespace Quillon.GameUtils.Weapon;

/// <summary>Anything that takes damage; explosions aim at <see cref="damagePoint"/> and test their line of sight to it.</summary>
public interface IDamageable
{
    Vector3 damagePoint { get; }

    void Damage(DamageInfo damageInfo);
}
