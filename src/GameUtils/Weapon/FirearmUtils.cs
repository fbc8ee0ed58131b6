using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Weapon;

/// <summary>The spread of bullets around a barrel.</summary>
public static class FirearmUtils
{
    /// <summary>
    /// The barrel direction tilted by one of the cone's steps (never 0 steps) and rolled by one of the
    /// positions around it (never 0°). With a single step the tilt is the whole cone and the roll any whole degree.
    /// </summary>
    public static Vector3 GetProjectileDir(Vector3 weaponDir, float deviationAngle, int stepsCount, float minDeviationAngle)
    {
        if (deviationAngle <= 0f || stepsCount <= 0) return weaponDir;
        float tilt, roll;
        if (stepsCount == 1)
        {
            tilt = MathF.Max(minDeviationAngle, deviationAngle);
            roll = RndUtils.Rng.Next(0, 360);
        }
        else
        {
            tilt = MathF.Max(minDeviationAngle, deviationAngle / stepsCount * RndUtils.Rng.Next(1, stepsCount));
            roll = 360f / stepsCount * RndUtils.Rng.Next(1, stepsCount);
        }
        // LookRotation picks its own up for a vertical barrel, so straight up or down stays finite.
        var q = Quat.LookRotation(weaponDir) * Quat.AngleAxis(roll, Vector3.UnitZ) * Quat.AngleAxis(tilt, Vector3.UnitX);
        return Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>The barrel direction tilted by a uniform angle in [min, deviation] and turned by a whole degree about itself.</summary>
    public static Vector3 GetProjectileDir(Vector3 weaponDir, float deviationAngle, float minDeviationAngle)
    {
        if (deviationAngle <= 0f) return weaponDir;
        var axis = new Vector3(weaponDir.Z, 0f, -weaponDir.X);
        // A vertical barrel has no horizontal perpendicular of its own: any horizontal axis is one.
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var tilt = minDeviationAngle + (deviationAngle - minDeviationAngle) * RndUtils.Rng.NextSingle();
        var tilted = Vector3.Transform(weaponDir, Quat.AngleAxis(tilt, axis));
        return Vector3.Transform(tilted, Quat.AngleAxis(RndUtils.Rng.Next(0, 360), weaponDir));
    }
}
