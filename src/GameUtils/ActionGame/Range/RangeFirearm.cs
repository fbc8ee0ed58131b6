/*
 * Fires traced bullets whose clip, spread, reload and damage come from public fields, which the
 * overrides hand to the base weapon. OnFireAmmo widens the cone and counts the shot, while
 * OnFireBullet traces one bullet and either damages what it hits or plays an obstacle effect.
 * StartReload sets a timer that WeaponUpdate runs down before it refills the clip and ends the
 * reload, so WeaponUpdate must be called regularly.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Weapon;
using Quillon.GameUtils.Weapon.Components;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>
/// A range firearm, all numbers from its template: clip, period, single or automatic fire, a cone that opens
/// with each shot and closes again, a timed reload, and bullets traced to whatever takes damage.
/// </summary>
public class RangeFirearm : AbstractFirearmWeapon
{
    public string displayName = "Rifle";
    public int clip = 30;
    public float period = 0.1f;
    public bool automatic = true;
    public float coneMin;
    public float coneMax;
    public float conePerShot = 1f;
    public float coneRecovery = 6f;
    public int startClips = 3;
    public float reloadTime = 1.2f;
    public float damage = 20f;
    public float destruction = 10f;
    public float kick = 30f;
    public LayerMask hitMask = Physics.DefaultRaycastLayers;
    public GameObject? obstacleHitFxPrefab;
    public Transform? muzzle;

    /// <summary>Where the owner aims; along the barrel when unset.</summary>
    public Vector3? aimPoint;

    /// <summary>The shooter, which its own bullets pass through.</summary>
    public Transform? owner;

    /// <summary>
    /// Seconds until the clip is refilled; zero or less when no reload is being timed.
    /// </summary>
    public float reloadLeft;
    public int shotsFired;

    public override int clipSize => clip;
    public override float firePeriod => period;
    public override bool isAutoFire => automatic;
    public override float minCone => coneMin;
    public override float maxCone => coneMax;
    public override Vector3 bulletsOrigin => (muzzle ?? transform).position;
    public override Vector3 bulletsTarget => aimPoint ?? base.bulletsTarget;

    protected override void Awake()
    {
        base.Awake();
        Reset();
        SetClips(startClips);
    }

    public override void WeaponUpdate(float dt)
    {
        base.WeaponUpdate(dt);
        // The cone closes only while the trigger is up, by coneRecovery per second: 6 * 0.02 =
        // 0.12 in a 20 ms step.
        if (state.fireCone > coneMin && !input.fire) AddCone(-coneRecovery * dt);
        // Once the timer has run out this returns early, so one StartReload refills the clip only
        // once.
        if (_fsm?.SelectedNode != FirearmWeaponStates.Reload || reloadLeft <= 0f) return;
        reloadLeft -= dt;
        if (reloadLeft > 0f) return;
        RefillClip();
        FinishReload();
    }

    public override void StartReload()
    {
        base.StartReload();
        reloadLeft = reloadTime;
    }

    public override void OnFireAmmo()
    {
        base.OnFireAmmo();
        AddCone(conePerShot);
        shotsFired++;
    }

    public override void OnFireBullet(Vector3 barrelDir, Vector3 bulletDir)
    {
        var origin = bulletsOrigin;
        var end = origin + bulletDir * castDistance;
        // On a miss the bullet effect runs to the full cast distance.
        var hitEnd = end;
        if (TraceIgnoringOwner(origin, end, out var hit))
        {
            hitEnd = hit.point;
            // Searches the parents because the collider hit may sit on a child of the object that
            // takes damage.
            var target = hit.transform?.GetComponentInParent<IDamageable>();
            if (target is not null)
            {
                var record = DamageComponentUtils.TraceRecord(DamageType.Projectile, damage, destruction, kick, origin, hit);
                // Filled in before Damage is called, because the receiver may keep the record, as
                // RangeHuman does.
                record.weapon = this;
                target.Damage(record);
            }
            else
            {
                DamageComponentUtils.PlayObstacleFx(obstacleHitFxPrefab, hit);
            }
        }
        PlayBulletFx(hitEnd);
    }

    private bool TraceIgnoringOwner(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        var d = to - from;
        var len = d.Length();
        // Takes all hits, since the nearest alone could be the shooter's own collider and would
        // hide what lies behind it. The two points must differ, as the direction is divided by its
        // length.
        var hits = Physics.RaycastAll(from, d / len, len, hitMask, QueryTriggerInteraction.Ignore);
        hit = default;
        var best = float.PositiveInfinity;
        foreach (var h in hits)
        {
            if (owner is not null && h.transform is not null && h.transform.IsChildOf(owner)) continue;
            // Keeps the smallest distance, so the result does not depend on the order of the hits.
            if (h.distance < best)
            {
                best = h.distance;
                hit = h;
            }
        }
        return best < float.PositiveInfinity;
    }
}
