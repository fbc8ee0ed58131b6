/*
 * Measures how far along a ray a point projects, and where.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Projection of a point onto a ray.</summary>
public static class RayExtensions
{
    /// <summary>
    /// Signed: from origin 0 along +Z, target (3, 0, -2) gives -2.
    /// </summary>
    public static float ProjectionDist(this Ray ray, Vector3 target) => Vector3.Dot(ray.direction, target - ray.origin);

    public static Vector3 ProjectionPoint(this Ray ray, Vector3 target) => ray.GetPoint(ray.ProjectionDist(target));
}
