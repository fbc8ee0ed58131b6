using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Weapon.Components;

/// <summary>The records and effects the damage components share.</summary>
public static class DamageComponentUtils
{
    /// <summary>A trace's damage record: the component's amounts, from <paramref name="origin"/> to the hit.</summary>
    public static DamageInfo TraceRecord(DamageType damageType, float damage, float destruction, float kick, Vector3 origin, RaycastHit hit)
    {
        var record = new DamageInfo { damage = damage, damageType = damageType, kick = kick, destruction = destruction, origin = origin };
        record.SetHitInfo(hit);
        return record;
    }

    /// <summary>The obstacle's hit effect at the hit point, facing along the normal.</summary>
    public static void PlayObstacleFx(GameObject? prefab, RaycastHit hit)
    {
        if (prefab is null) return;
        EngineObject.Instantiate(prefab, hit.point, Quat.LookRotation(hit.normal));
    }

    /// <summary>The record of an explosion at <paramref name="distance"/>: every amount scaled by the curve at distance / radius.</summary>
    public static DamageInfo ExplosionRecord(float distance, float radius, AnimationCurve? curve, DamageType type, float damage, float kick, float destruction)
    {
        var f = curve?.Evaluate(radius > 0f ? distance / radius : 0f) ?? 1f;
        return new DamageInfo { damage = f * damage, kick = f * kick, destruction = f * destruction, damageType = type };
    }
}
