using System.Numerics;
using Quarry.Engine;

namespace Quarry.Autoplay;

/// <summary>
/// Plays one hunt with the mouse over the core game screen: drags the view onto a visible animal of the
/// wanted kind, raises the scope with its button, settles the crosshair on the wanted body part and presses
/// the shoot button. The aim is a feedback loop on what the camera really did after each drag step, so it
/// needs no knowledge of the turret's speeds, the drag panel's scale or the zoom's sensitivity.
/// </summary>
internal sealed class HuntPlayer
{
    private const float MaxStepPixels = 60f;
    private const float CoarseDegrees = 2.5f;
    private const float FineDegrees = 0.12f;

    private readonly Pointer _pointer;
    private readonly Random _random;
    private readonly AutoplayOptions _options;

    // Degrees the view turns per pixel dragged, learnt as the bot plays (the scope changes it).
    private Vector2 _gain = new(0.1f, 0.1f);
    private Vector2 _lastStep;
    private Vector2 _lastAngles;

    public HuntPlayer(Pointer pointer, Random random, AutoplayOptions options)
    {
        _pointer = pointer;
        _random = random;
        _options = options;
    }

    public int Shots { get; private set; }

    public IEnumerable<int> Play(MissionController mc, UICoreGame hud)
    {
        var gun = mc.CurrentGun!;
        var setup = mc.huntSetup;
        var part = setup is null || setup.hitType == HitInfo.HitType.Any ? HitInfo.HitType.Body : setup.hitType;
        var started = 0;
        // A moment to take in the view, like a player does when the hunt appears.
        yield return _random.Next(30, 90);
        while (Running(mc, hud))
        {
            started++;
            if (mc.WinPending)
            {
                yield return 5;
                continue;
            }
            var sight = FindVisible(mc, gun, part);
            if (sight is null)
            {
                // Turn toward the nearest animal that is wanted, so it comes into view.
                var wanted = Wanted(mc).OrderBy(a => Vector3.DistanceSquared(a.transform.position, Cam.position)).FirstOrDefault();
                if (wanted is null)
                {
                    Release();
                    yield return 10;
                    continue;
                }
                var towards = wanted.aimPoint ?? wanted.transform;
                foreach (var w in AimAt(mc, hud, () => towards.position, CoarseDegrees, 90)) yield return w;
                Release();
                yield return 1;
                continue;
            }

            var (animal, point) = sight.Value;
            foreach (var w in AimAt(mc, hud, point, CoarseDegrees, 240)) yield return w;
            if (!Running(mc, hud)) break;

            Release();
            if (!gun.IsZoomed && Button(hud, "ZoomButton") is { } zoom)
            {
                foreach (var w in Press(zoom)) yield return w;
                for (var i = 0; i < 90 && gun.ZoomTransition < 0.999f && Running(mc, hud); i++) yield return 1;
            }

            // Most shots are steady; some are pulled off the mark.
            var wild = _random.NextDouble() < _options.WildShotChance;
            var offset = wild ? RandomOffset(0.35f, 0.9f) : RandomOffset(0f, 0.02f);
            foreach (var w in AimAt(mc, hud, () => point() + offset, FineDegrees, 300)) yield return w;
            if (!Running(mc, hud)) break;
            Release();
            yield return _random.Next(4, 20);
            if (!Running(mc, hud) || !animal) continue;
            if (Button(hud, "ShootButton") is { } shoot)
            {
                Shots++;
                foreach (var w in Press(shoot)) yield return w;
            }
            yield return _random.Next(20, 45);
        }
        Release();
    }

    private static bool Running(MissionController mc, UICoreGame hud) =>
        mc && MissionController.Instance == mc && !hud.IsHidden;

    private static Transform Cam => Camera.main!.transform;

    private static IEnumerable<HuntTarget> Wanted(MissionController mc) =>
        EngineObject.FindObjectsOfType<HuntTarget>().Where(a => a && !a.IsDead && (mc.huntSetup is null || mc.huntSetup.IsTargetType(a.huntTargetType)));

    private Vector3 RandomOffset(float min, float max)
    {
        var dir = new Vector3((float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f);
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
        return Vector3.Normalize(dir) * (min + (float)_random.NextDouble() * (max - min));
    }

    private static UIElement? Button(UICoreGame hud, string name) => hud.uiRoot is { } root ? ScreenPolicy.Shown(root, name) : null;

    private IEnumerable<int> Press(UIElement button)
    {
        var rt = button.GetComponent<Quarry.Engine.UI.RectTransform>();
        if (rt is null) yield break;
        foreach (var w in AutoplayBot.ClickAt(_pointer, Quarry.Engine.UI.RectTransformUtility.GetScreenRect(rt).center)) yield return w;
    }

    /// <summary>The nearest living wanted animal that shows <paramref name="part"/> to the camera, with the point to aim at.</summary>
    private static (HuntTarget, Func<Vector3>)? FindVisible(MissionController mc, WeaponGun gun, HitInfo.HitType part)
    {
        foreach (var a in Wanted(mc).OrderBy(a => Vector3.DistanceSquared(a.transform.position, Cam.position)))
        {
            if (VisiblePoint(a, part, gun) is { } p) return (a, p);
        }
        return null;
    }

    private static readonly Vector3[] Samples =
        [Vector3.Zero, new(0, 1, 0), new(0, -1, 0), new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1)];

    private static Func<Vector3>? VisiblePoint(HuntTarget animal, HitInfo.HitType part, WeaponGun gun)
    {
        foreach (var hit in animal.GetComponentsInChildren<HitInfo>())
        {
            if (hit.type != part) continue;
            var t = hit.transform;
            Vector3 centre, half;
            if (hit.GetComponent<SphereCollider>() is { } s) (centre, half) = (s.center, new Vector3(s.radius * 0.5f));
            else if (hit.GetComponent<BoxCollider>() is { } b) (centre, half) = (b.center, b.size * 0.3f);
            else continue;
            foreach (var o in Samples)
            {
                var local = centre + o * half;
                if (Strikes(t.TransformPoint(local), hit, gun)) return () => t.TransformPoint(local);
            }
        }
        return null;
    }

    private static bool Strikes(Vector3 point, HitInfo part, WeaponGun gun)
    {
        var cam = Cam.position;
        var d = point - cam;
        if (d.LengthSquared() < 1e-6f) return false;
        return Physics.Raycast(new Ray(cam, Vector3.Normalize(d)), out var hit, 400f, gun.traceLayers)
            && hit.collider is not null && hit.collider.GetComponent<HitInfo>() == part;
    }

    /// <summary>Yaw and pitch in degrees of a direction.</summary>
    private static Vector2 Angles(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        return new Vector2(MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Mathf.Rad2Deg);
    }

    private static float Wrap(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    /// <summary>Drags until the view rests within <paramref name="tolerance"/> degrees of the point, or frames run out.</summary>
    private IEnumerable<int> AimAt(MissionController mc, UICoreGame hud, Func<Vector3> point, float tolerance, int maxFrames)
    {
        var settled = 0;
        for (var i = 0; i < maxFrames && Running(mc, hud) && !mc.WinPending; i++)
        {
            var now = Angles(Cam.forward);
            Learn(now);
            var want = Angles(point() - Cam.position);
            var error = new Vector2(Wrap(want.X - now.X), want.Y - now.Y);
            if (MathF.Abs(error.X) < tolerance && MathF.Abs(error.Y) < tolerance)
            {
                // Rest a couple of frames so a smoothed turret has stopped moving.
                if (++settled >= 3) yield break;
                _lastStep = Vector2.Zero;
                yield return 1;
                continue;
            }
            settled = 0;
            var step = new Vector2(error.X / _gain.X, error.Y / _gain.Y) * 0.6f;
            if (step.Length() > MaxStepPixels) step = Vector2.Normalize(step) * MaxStepPixels;
            foreach (var w in Drag(hud, step)) yield return w;
            _lastAngles = Angles(Cam.forward);
            _lastStep = step;
            yield return 1;
        }
    }

    /// <summary>Updates the degrees-per-pixel estimate from the last step and what the view did.</summary>
    private void Learn(Vector2 now)
    {
        var moved = new Vector2(Wrap(now.X - _lastAngles.X), now.Y - _lastAngles.Y);
        _gain.X = Adapt(_gain.X, _lastStep.X, moved.X);
        _gain.Y = Adapt(_gain.Y, _lastStep.Y, moved.Y);
        _lastStep = Vector2.Zero;
    }

    private static float Adapt(float gain, float pixels, float degrees)
    {
        if (MathF.Abs(pixels) < 2f || MathF.Abs(degrees) < 1e-4f) return gain;
        var seen = degrees / pixels;
        var next = MathF.Sign(seen) != MathF.Sign(gain) ? seen : gain * 0.5f + seen * 0.5f;
        var size = Math.Clamp(MathF.Abs(next), 1e-4f, 20f);
        return MathF.Sign(next) * size;
    }

    /// <summary>Moves the held mouse by <paramref name="step"/>, putting it down again mid-screen when it nears an edge.</summary>
    private IEnumerable<int> Drag(UICoreGame hud, Vector2 step)
    {
        var w = (float)Screen.width;
        var h = (float)Screen.height;
        var home = new Vector2(w * 0.4f, h * 0.5f);
        var next = _pointer.Position + step;
        if (!_pointer.IsDown || next.X < w * 0.1f || next.X > w * 0.7f || next.Y < h * 0.15f || next.Y > h * 0.85f)
        {
            if (_pointer.IsDown)
            {
                _pointer.Up();
                yield return 1;
            }
            _pointer.MoveTo(home);
            yield return 1;
            _pointer.Down();
            yield return 1;
            next = home + step;
        }
        _pointer.MoveTo(next);
    }

    private void Release()
    {
        if (_pointer.IsDown) _pointer.Up();
        _lastStep = Vector2.Zero;
    }
}
