using System.Numerics;

namespace Quarry.Engine.Models;

/// <summary>glTF is right-handed and the engine left-handed (both Y up, Z forward): X is mirrored both ways.</summary>
internal static class GltfSpace
{
    public static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Quaternion Flip(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>S·M·S with S the X mirror.</summary>
    public static Matrix4x4 Flip(Matrix4x4 m)
    {
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }
}
