/*
 * Decides when an attack may go and sends the outcome of a trace to one of two callbacks. The
 * trace methods differ in how they look for the damageable; the overloads with a direction compute
 * an end point and call the ones that take a target. The traces all end in Dispatch, which picks
 * the callback.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon;

/// <summary>Attack timing and traces that find the damageable behind a hit.</summary>
public static class AttackUtils
{
    /// <summary>True when an attack may go now; then the next one is due <paramref name="attackPeriod"/> later.</summary>
    public static bool UpdateAttackTime(ref float nextAttackTimestamp, float attackPeriod, float time)
    {
        // Equal times pass. With a period of 1, an attack at 2.3 makes the next due at 3.3,
        // however late this one came.
        if (time < nextAttackTimestamp) return false;
        nextAttackTimestamp = time + attackPeriod;
        return true;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the trace fills hit before it is passed on.
    /// </summary>
    public static void AttackTrace(Vector3 origin, Vector3 target, int hitMask, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        Dispatch(TraceUtils.TraceComponent<IDamageable>(origin, target, hitMask, out var hit), hit, onHit, onDamage);

    public static void AttackTraceParent(Vector3 origin, Vector3 target, int hitMask, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        Dispatch(TraceUtils.TraceComponentInParent<IDamageable>(origin, target, hitMask, out var hit), hit, onHit, onDamage);

    public static void AttackTraceChildren(Vector3 origin, Vector3 target, int hitMask, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        Dispatch(TraceUtils.TraceComponentInChildren<IDamageable>(origin, target, hitMask, out var hit), hit, onHit, onDamage);

    /// <summary>
    /// dir must have unit length for distance to be the real length: a dir of length 2 with
    /// distance 10 traces 20.
    /// </summary>
    public static void AttackTrace(Vector3 origin, Vector3 dir, float distance, int hitMask, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        AttackTrace(origin, origin + dir * distance, hitMask, onHit, onDamage);

    public static void AttackTraceParent(Vector3 origin, Vector3 dir, float distance, int hitMask, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        AttackTraceParent(origin, origin + dir * distance, hitMask, onHit, onDamage);

    public static void AttackTraceChildren(Vector3 origin, Vector3 dir, float distance, int hitMask, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        AttackTraceChildren(origin, origin + dir * distance, hitMask, onHit, onDamage);

    /// <summary>For a hit already made: the damageable on the struck object or its ancestors.</summary>
    public static void AttackTraceParent(RaycastHit hit, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage) =>
        Dispatch(hit.transform?.GetComponentInParent<IDamageable>(), hit, onHit, onDamage);

    /// <summary>
    /// Calls at most one callback: onDamage for a damageable, onHit for another struck collider,
    /// none for a miss. A damageable with a null onDamage does not fall back to onHit.
    /// </summary>
    private static void Dispatch(IDamageable? damageable, RaycastHit hit, Action<RaycastHit>? onHit, Action<RaycastHit, IDamageable>? onDamage)
    {
        if (damageable is not null) onDamage?.Invoke(hit, damageable);
        else if (hit.collider is not null) onHit?.Invoke(hit);
    }
}
