using System.Numerics;
using Quarry.Engine;

/// <summary>
/// A gamepad's right stick on the hunt's turret. The desktop host writes the stick each frame (x right,
/// y up, each in [-1, 1]); inside the dead zone nothing moves, beyond it the speed grows with the square of
/// the push, and a stick held far over speeds up further the longer it stays there. The turn is in degrees
/// per second of the camera's field of view, so the scope turns finer, and takes the player's sensitivity
/// and inversion like the mouse.
/// </summary>
public static class GamepadAim
{
    /// <summary>Radial dead zone: pushes shorter than this are the stick's own drift.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>Turn speed at full push, in fields of view per second.</summary>
    public const float FullSpeed = 0.9f;

    /// <summary>Extra speed after holding the stick past <see cref="HoldPush"/> for <see cref="HoldRamp"/> seconds.</summary>
    public const float HoldBoost = 0.8f, HoldPush = 0.9f, HoldRamp = 0.6f;

    private static Vector2 _stick;
    private static float _held;

    static GamepadAim() => World.RegisterStaticReset(() => Stick = Vector2.Zero);

    /// <summary>The right stick as the host last read it; letting it back from far over ends the hold boost.</summary>
    public static Vector2 Stick
    {
        get => _stick;
        set
        {
            _stick = value;
            if (value.Length() < HoldPush) _held = 0f;
        }
    }

    /// <summary>The stick after the dead zone and the response curve: 0 inside the zone, up to 1 at full push.</summary>
    public static Vector2 Response(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= DeadZone) return Vector2.Zero;
        var t = Math.Clamp((length - DeadZone) / (1f - DeadZone), 0f, 1f);
        return stick / length * (t * t);
    }

    /// <summary>One frame of the stick on the turret of <paramref name="gun"/>.</summary>
    public static void Step(WeaponGun gun, float dt)
    {
        var turret = gun.parentTurret;
        var response = Response(Stick);
        if (Stick.Length() >= HoldPush) _held += dt;
        if (turret is null || response == Vector2.Zero) return;
        var fov = (Camera.main?.fieldOfView ?? 60f);
        var boost = 1f + HoldBoost * Math.Clamp(_held / HoldRamp, 0f, 1f);
        var scale = GameOptions.AimScale(gun.IsZoomed);
        var deg = response * (FullSpeed * fov * boost * dt) * scale;
        // Stick up looks up; the turret's pitch grows downward.
        turret.RotateDegrees(deg.X, -deg.Y);
    }
}
