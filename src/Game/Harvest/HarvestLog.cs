using System.Numerics;
using Quarry.Engine;

/// <summary>
/// One animal killed in a mission, as the harvest report shows it: its kind, the body part of the killing
/// shot, how far the shot flew, when in the mission it came, and where it struck on the animal's side view.
/// </summary>
public sealed class HarvestEntry
{
    public string kind = "";
    public HitInfo.HitType part;

    /// <summary>Metres from the gun's camera to the point struck.</summary>
    public float distance;

    /// <summary>Seconds of game time since the mission started.</summary>
    public float time;

    /// <summary>The point struck in the side view: x forward along the animal, y up, in metres from its origin.</summary>
    public Vector2 spot;

    /// <summary>The animal's body parts in the same side view, as rectangles (min corner, size).</summary>
    public List<(HitInfo.HitType type, Vector2 min, Vector2 size)> outline = new();
}

/// <summary>
/// Listens to the mission's gun and keeps a <see cref="HarvestEntry"/> for every killing shot, for the
/// success screen. <see cref="Begin"/> starts a mission's log and forgets the last one.
/// </summary>
public static class HarvestLog
{
    private static readonly List<HarvestEntry> _entries = new();
    private static WeaponGun? _gun;
    private static float _startTime;

    static HarvestLog() => World.RegisterStaticReset(() =>
    {
        _entries.Clear();
        _gun = null;
    });

    /// <summary>The kills of the mission being played or last played, in order.</summary>
    public static IReadOnlyList<HarvestEntry> Entries => _entries;

    public static void Begin(WeaponGun? gun)
    {
        if (_gun is not null) _gun.Fired -= OnFired;
        _entries.Clear();
        _gun = gun;
        _startTime = Time.time;
        if (gun is not null) gun.Fired += OnFired;
    }

    private static void OnFired(WeaponGun.ShotReport shot)
    {
        if (!shot.Killed || shot.Part is null || shot.Point is not { } point || _gun is null) return;
        var owner = shot.Part.Owner;
        if (owner is null) return;
        var origin = Camera.main?.transform.position ?? _gun.transform.position;
        _entries.Add(Describe(owner, shot.Part.type, point, Vector3.Distance(origin, point), Time.time - _startTime));
    }

    /// <summary>The entry for a kill of <paramref name="animal"/> struck at <paramref name="point"/> (world space).</summary>
    public static HarvestEntry Describe(HuntTarget animal, HitInfo.HitType part, Vector3 point, float distance, float time)
    {
        var t = animal.transform;
        var entry = new HarvestEntry { kind = animal.huntTargetType, part = part, distance = distance, time = time, spot = Side(t.InverseTransformPoint(point)) };
        foreach (var hit in animal.GetComponentsInChildren<HitInfo>(true))
        {
            if (!Bounds(hit, t, out var min, out var max)) continue;
            entry.outline.Add((hit.type, min, max - min));
        }
        return entry;
    }

    /// <summary>Animal space to the side view: forward (z) across, up (y) up.</summary>
    private static Vector2 Side(Vector3 local) => new(local.Z, local.Y);

    /// <summary>The side-view rectangle around a part's collider, in the animal's space.</summary>
    private static bool Bounds(HitInfo hit, Transform animal, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        Vector3 center, half;
        switch (hit.GetComponent<Collider>())
        {
            case BoxCollider box: center = box.center; half = box.size / 2; break;
            case SphereCollider sphere: center = sphere.center; half = new Vector3(sphere.radius); break;
            case CapsuleCollider capsule: center = capsule.center; half = new Vector3(MathF.Max(capsule.radius, capsule.height / 2)); break;
            default: return false;
        }
        for (var i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Side(animal.InverseTransformPoint(hit.transform.TransformPoint(corner)));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return true;
    }
}
