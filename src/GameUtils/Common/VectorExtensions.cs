using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Ground-plane and direction helpers; angles in degrees.</summary>
public static class VectorExtensions
{
    public static Vector3 XZ(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 XZ(this Vector2 v) => new(v.X, 0f, v.Y);

    public static Vector2 XZ2D(this Vector3 v) => new(v.X, v.Z);

    /// <summary>The horizontal right-hand perpendicular.</summary>
    public static Vector3 RightXZ(this Vector3 v) => new(v.Z, 0f, -v.X);

    public static bool InSphere(this Vector3 point, Vector3 center, float radius) => Vector3.DistanceSquared(point, center) <= radius * radius;

    /// <summary>Whether <paramref name="point"/> lies in the cone at <paramref name="pos"/> along unit <paramref name="dir"/> with full opening <paramref name="angle"/>.</summary>
    public static bool InCone(this Vector3 point, Vector3 pos, Vector3 dir, float angle) =>
        MathF.Cos(angle * 0.5f * Mathf.Deg2Rad) <= Vector3.Dot(Vector3.Normalize(point - pos), dir);

    public static float Yaw(this Vector3 v) => MathF.Atan2(v.Z, v.X) * Mathf.Rad2Deg;

    /// <summary>Elevation of a normalised direction.</summary>
    public static float Pitch(this Vector3 v) => MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * Mathf.Rad2Deg;

    public static (float yaw, float pitch) YawPitch(this Vector3 v) => (v.Yaw(), v.Pitch());

    /// <summary>Forward turned by <paramref name="pitch"/> about X, then <paramref name="yaw"/> about Y.</summary>
    public static Vector3 FromYawPitch(float yaw, float pitch) => Vector3.Transform(Vector3.UnitZ, Quat.Euler(pitch, yaw, 0f));

    public static Vector3 FromYaw(float yaw) => Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));

    public static Vector3 DirTo(this Vector3 v, Vector3 target) => Vector3.Normalize(target - v);

    public static Ray RayTo(this Vector3 v, Vector3 target) => new(v, v.DirTo(target));

    public static (Ray ray, float distance) DistRayTo(this Vector3 v, Vector3 target) => (v.RayTo(target), Vector3.Distance(v, target));
}
