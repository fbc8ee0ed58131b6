using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// Plays a hunt the way a player does: drags a finger over a <see cref="TouchInputHelper"/> whose steps
/// turn the turret (as the game screen wires it), holds the scope up through <see cref="WeaponGun.Zoom"/>
/// every frame, and shoots once the crosshair rests on the wanted body part.
/// </summary>
public sealed class HuntBot
{
    private const int Finger = 0;
    private const float MaxStepPixels = 80f;

    private readonly HeadlessHost _host;
    private readonly TouchInputHelper _panel;
    private readonly WeaponGun _gun;
    private Vector2 _finger;
    private bool _pressed;

    public bool zoom;

    public HuntBot(HeadlessHost host, WeaponGun gun)
    {
        _host = host;
        _gun = gun;
        host.Input.touchSupported = true;
        _panel = new GameObject("DragPanel").AddComponent<TouchInputHelper>();
        _panel.dragStep += s => _gun.parentTurret?.RotateDelta(s.X, s.Y);
    }

    public int Shots { get; private set; }

    /// <summary>One frame: the screen's zoom request, then the frame itself.</summary>
    public void Step()
    {
        _gun.Zoom(zoom);
        _host.Step();
    }

    /// <summary>The world point of a body part's collider centre.</summary>
    public static Vector3 PartCentre(HuntTarget animal, HitInfo.HitType part)
    {
        foreach (var hit in animal.GetComponentsInChildren<HitInfo>())
        {
            if (hit.type != part) continue;
            var t = hit.transform;
            if (hit.GetComponent<SphereCollider>() is { } s) return t.TransformPoint(s.center);
            if (hit.GetComponent<BoxCollider>() is { } b) return t.TransformPoint(b.center);
        }
        throw new InvalidOperationException(animal.name + " has no " + part);
    }

    /// <summary>
    /// A point on <paramref name="animal"/>'s <paramref name="part"/> that a shot from the camera would strike
    /// first, as a function that follows the part while it moves; null when none of the sampled points shows.
    /// </summary>
    public Func<Vector3>? VisiblePoint(HuntTarget animal, HitInfo.HitType part)
    {
        foreach (var hit in animal.GetComponentsInChildren<HitInfo>())
        {
            if (hit.type != part) continue;
            var t = hit.transform;
            Vector3 centre, half;
            if (hit.GetComponent<SphereCollider>() is { } s) (centre, half) = (s.center, new Vector3(s.radius * 0.6f));
            else if (hit.GetComponent<BoxCollider>() is { } b) (centre, half) = (b.center, b.size * 0.4f);
            else continue;
            foreach (var o in Samples)
            {
                var local = centre + o * half;
                if (Strikes(t.TransformPoint(local), hit)) return () => t.TransformPoint(local);
            }
        }
        return null;
    }

    private static readonly Vector3[] Samples =
        [Vector3.Zero, new(0, 1, 0), new(0, 1, -1), new(0, 1, 1), new(1, 0, 0), new(-1, 0, 0), new(0, 0, -1), new(0, 0, 1), new(0, -1, 0)];

    private bool Strikes(Vector3 point, HitInfo part)
    {
        var cam = Camera.main!.transform.position;
        if (!Physics.Raycast(new Ray(cam, Vector3.Normalize(point - cam)), out var hit, 100f, _gun.traceLayers) || hit.collider is null) return false;
        return hit.collider.GetComponent<HitInfo>() == part;
    }

    /// <summary>Waits until one of <paramref name="animals"/> shows <paramref name="part"/> to the camera; returns it with the point to aim at.</summary>
    public (HuntTarget Animal, Func<Vector3> Point) WaitForVisible(IEnumerable<HuntTarget> animals, HitInfo.HitType part, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            foreach (var a in animals)
            {
                if (!a) continue;
                var p = VisiblePoint(a, part);
                if (p is not null) return (a, p);
            }
            Step();
        }
        throw new InvalidOperationException("No animal showed its " + part);
    }

    /// <summary>Degrees between the camera's view and the direction to <paramref name="point"/>.</summary>
    public static float AimError(Vector3 point)
    {
        var cam = Camera.main!.transform;
        return Quat.Angle(cam.forward, point - cam.position);
    }

    /// <summary>Drags toward <paramref name="point"/> until the view rests within <paramref name="tolerance"/> degrees; false when frames ran out.</summary>
    public bool AimAt(Func<Vector3> point, float tolerance = 0.08f, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (_gun.ZoomTransition >= (zoom ? 1f : 0f) - 1e-3f && _gun.ZoomTransition <= (zoom ? 1f : 0f) + 1e-3f
                && _gun.parentTurret!.additionalVertAngle == 0f && AimError(point()) < tolerance)
                return true;
            DragToward(point());
            Step();
        }
        return false;
    }

    /// <summary>Aims and fires; returns what <see cref="WeaponGun.Shoot"/> returned.</summary>
    public bool ShootAt(Func<Vector3> point, float tolerance = 0.08f)
    {
        if (!AimAt(point, tolerance)) throw new InvalidOperationException("The bot could not aim at " + point());
        Shots++;
        return _gun.Shoot();
    }

    /// <summary>Fires at the sky: a miss that every animal hears.</summary>
    public void ShootInTheAir()
    {
        var cam = Camera.main!.transform;
        var up = cam.position + Vector3.Normalize(new Vector3(cam.forward.X, 0f, cam.forward.Z)) * 50f + Vector3.UnitY * 6f;
        ShootAt(() => up, 1f);
    }

    private void DragToward(Vector3 point)
    {
        var turret = _gun.parentTurret!;
        var cam = Camera.main!;
        var local = turret.transform.InverseTransformDirection(Vector3.Normalize(point - cam.transform.position));
        var yaw = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        var pitch = MathF.Asin(Math.Clamp(-local.Y, -1f, 1f)) * Mathf.Rad2Deg;
        var dYaw = yaw - turret.HorAngle;
        var dPitch = pitch - (turret.VertAngle - turret.additionalVertAngle);
        var mult = turret.globalSpeedMult * _panel.sensScale * _panel.sensitivity;
        var px = dYaw / (turret.rotationSpeed.X * mult * _panel.InputScale.X) * cam.pixelWidth;
        var py = dPitch / (turret.rotationSpeed.Y * mult * _panel.InputScale.Y) * cam.pixelHeight;
        var step = new Vector2(px, py);
        if (step.Length() > MaxStepPixels) step = Vector2.Normalize(step) * MaxStepPixels;
        if (step.Length() < 0.02f && turret.additionalVertAngle == 0f) return;

        var screen = new Vector2(cam.pixelWidth, cam.pixelHeight);
        var next = _finger + step;
        if (!_pressed || next.X < 20 || next.Y < 20 || next.X > screen.X - 20 || next.Y > screen.Y - 20)
        {
            // Lift and put the finger down again in the middle; the press itself moves nothing.
            if (_pressed)
            {
                _host.Input.ReleaseTouch(Finger);
                Step();
            }
            _finger = screen / 2f;
            _host.Input.SetTouch(Finger, _finger);
            _pressed = true;
            Step();
            next = _finger + step;
        }
        _finger = next;
        _host.Input.SetTouch(Finger, _finger);
    }

    /// <summary>Lifts the finger and lets the scope down.</summary>
    public void Release()
    {
        zoom = false;
        if (!_pressed) return;
        _host.Input.ReleaseTouch(Finger);
        _pressed = false;
        Step();
    }
}
