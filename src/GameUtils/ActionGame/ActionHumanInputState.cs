using System.Numerics;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.ActionGame;

/// <summary>What the controller asks of the character this frame.</summary>
public struct ActionHumanInputState
{
    public bool jump;
    public bool attack;
    public bool pickup;
    public bool use;
    public bool interact;
    public float yaw;
    public float aimPitch;
    public HumanActionAnimation.MovementMode movementMode;

    /// <summary>x strafe, y forward.</summary>
    public Vector2 localMovementVec;

    /// <summary>The view direction of <see cref="yaw"/> and <see cref="aimPitch"/>.</summary>
    public Vector3 direction
    {
        readonly get => VectorExtensions.FromYawPitch(yaw, aimPitch);
        set => (yaw, aimPitch) = ToYawPitch(value);
    }

    /// <summary>The horizontal view direction; writing it sets only <see cref="yaw"/>.</summary>
    public Vector3 direction2d
    {
        readonly get => VectorExtensions.FromYaw(yaw);
        set => yaw = ToYawPitch(value).yaw;
    }

    /// <summary>
    /// The angles that <see cref="VectorExtensions.FromYawPitch"/> turns back into <paramref name="v"/>. The shared
    /// Yaw measures from +X, which does not round-trip with FromYaw's +Z forward, so the view angles use this inverse.
    /// </summary>
    public static (float yaw, float pitch) ToYawPitch(Vector3 v)
    {
        var len = v.Length();
        if (len < 1e-9f) return (0f, 0f);
        v /= len;
        var yaw = MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);
        var pitch = -MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * (180f / MathF.PI);
        return (yaw, pitch);
    }
}
