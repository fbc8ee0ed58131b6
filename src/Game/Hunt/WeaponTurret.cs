using System.Numerics;
using Quarry.Engine;

/// <summary>
/// The hunter's stand: yaws and pitches within limits, carries the gun, and lifts the aim by the shot
/// kick (<see cref="additionalVertAngle"/>) until it wears off or a drag absorbs it.
/// </summary>
public class WeaponTurret : Behaviour
{
    public Transform? vertRotTransform;
    public Transform? horRotTransform;
    public Vector2 vertLimits;
    public Vector2 horLimits;
    public Transform? weaponAttach;
    public Vector2 rotationSpeed = Vector2.One;
    public float globalSpeedMult = 1f;
    public float additionalVertAngle;

    [SerializeField] private float _horAngle;
    [SerializeField] private float _vertAngle;

    public float HorAngle => _horAngle;

    public float VertAngle => _vertAngle;

    protected override void Update() => ApplyAngles();

    /// <summary>A relative turn from the player's drag; the remaining kick is folded into the angle moved from.</summary>
    public void RotateDelta(float x, float y) =>
        RotateDegrees(rotationSpeed.X * x * globalSpeedMult, rotationSpeed.Y * y * globalSpeedMult);

    /// <summary>
    /// A relative turn in degrees, the same on both axes and untouched by <see cref="rotationSpeed"/> and
    /// <see cref="globalSpeedMult"/> (the mouse path scales by the field of view instead); clamps and
    /// absorbs the kick as <see cref="RotateDelta"/> does.
    /// </summary>
    public void RotateDegrees(float yaw, float pitch)
    {
        _horAngle = Mathf.Clamp(_horAngle + yaw, horLimits.X, horLimits.Y);
        _vertAngle = Mathf.Clamp(_vertAngle - additionalVertAngle + pitch, vertLimits.X, vertLimits.Y);
        additionalVertAngle = 0f;
        ApplyAngles();
    }

    /// <summary>Absolute angles, each clamped to its limits.</summary>
    public void Rotate(float x, float y)
    {
        _horAngle = Mathf.Clamp(x, horLimits.X, horLimits.Y);
        _vertAngle = Mathf.Clamp(y, vertLimits.X, vertLimits.Y);
        ApplyAngles();
    }

    public void ResetRotation()
    {
        _horAngle = 0f;
        _vertAngle = 0f;
        additionalVertAngle = 0f;
        ApplyAngles();
    }

    /// <summary>Mounts <paramref name="gun"/> at the attach point, keeping its local placement from its template.</summary>
    public void SetWeapon(WeaponGun gun)
    {
        gun.transform.SetParent(weaponAttach ?? transform, false);
        gun.parentTurret = this;
        ResetRotation();
    }

    internal void ApplyAngles()
    {
        if (vertRotTransform is not null) vertRotTransform.localRotation = Quat.Euler(_vertAngle - additionalVertAngle, 0f, 0f);
        if (horRotTransform is not null) horRotTransform.localRotation = Quat.Euler(0f, _horAngle, 0f);
    }
}
