using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Finding and pushing the ragdoll part a shot or blow struck.</summary>
public static class RagdollUtils
{
    private const float TraceDistance = 1000f;

    /// <summary>The first collider at or under <paramref name="ragdollRoot"/> on an object named <paramref name="name"/>; none for an empty name.</summary>
    public static Collider? FindRagdollCollider(Transform ragdollRoot, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var c in ragdollRoot.GetComponentsInChildren<Collider>())
            if (c.gameObject.name == name) return c;
        return null;
    }

    /// <summary>
    /// The ragdoll collider the ray strikes first and where; when it misses them all, the collider whose surface
    /// comes nearest to <paramref name="traceOrigin"/>, with that nearest point. (none, origin) without colliders.
    /// </summary>
    public static (Collider? collider, Vector3 point) TraceRagdollCollider(Transform ragdollRoot, Vector3 traceOrigin, Vector3 traceDir)
    {
        var colliders = ragdollRoot.GetComponentsInChildren<Collider>();
        Collider? best = null;
        var bestPoint = traceOrigin;
        var bestDistance = float.PositiveInfinity;
        var ray = new Ray(traceOrigin, traceDir);
        foreach (var c in colliders)
        {
            if (c.Raycast(ray, out var hit, TraceDistance) && hit.distance < bestDistance)
            {
                bestDistance = hit.distance;
                best = c;
                bestPoint = hit.point;
            }
        }
        if (best is not null) return (best, bestPoint);
        foreach (var c in colliders)
        {
            var p = c.ClosestPoint(traceOrigin);
            var d = Vector3.DistanceSquared(p, traceOrigin);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
                bestPoint = p;
            }
        }
        return (best, bestPoint);
    }

    /// <summary>Pushes the struck part's body with <paramref name="traceDir"/> × <paramref name="kickPower"/> at the struck point.</summary>
    public static void KickRagdoll(Transform ragdollRoot, Vector3 traceOrigin, Vector3 traceDir, float kickPower)
    {
        var (collider, point) = TraceRagdollCollider(ragdollRoot, traceOrigin, traceDir);
        collider?.attachedRigidbody?.AddForceAtPosition(traceDir * kickPower, point, ForceMode.Force);
    }
}
