/*
 * Holds the ammunition, timing and trigger rules of a firearm around a state machine made in
 * Awake; until then updates step nothing. WeaponUpdate filters the reload request, advances the
 * weapon's own clock and steps the machine. A shot runs from UpdateFire, which keeps the fire
 * period, through FireAmmo, which checks and spends ammunition, to FireBullets, which calls
 * OnFireBullet once per bullet. Clip, reserve, cone, next shot time and trigger lock live in the
 * shared state struct.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

namespace Quillon.GameUtils.Weapon;

/// <summary>
/// A firearm with a clip and a reserve, a fire period, automatic or single fire with a trigger lock, reloading,
/// blocking and a stepped spread cone. A concrete weapon overrides the sizes and traces its bullets in
/// <see cref="OnFireBullet"/>; its reload ends with <see cref="RefillClip"/> and <see cref="FinishReload"/>.
/// </summary>
public abstract class AbstractFirearmWeapon : BaseWeapon
{
    public float castDistance = 200f;
    public FirearmFsm? _fsm;
    public float _time;
    public FirearmWeaponVisual? visual;
    public Sprite? weaponIcon;
    public FirearmWeaponState state;
    public FirearmWeaponInputState input;
    public Action? ammoFired;
    public Action? reloadStarted;
    public Action? reloadFinished;
    public Action? ammoDepleted;

    public override void InputAttack(bool attack) => input.fire = attack;

    public override void WeaponUpdate(float dt)
    {
        input.reload = input.reload && canReload && !isClipFull;
        _time += dt;
        _fsm?.Update(dt);
    }

    public virtual float time => _time;

    public virtual Vector3 bulletsOrigin => transform.position;

    public virtual Vector3 bulletsTarget => transform.position + transform.forward * castDistance;

    public virtual bool canFire => true;

    public virtual bool canReload => state.remainAmmo > 0;

    public virtual bool isAutoFire => true;

    public virtual bool isClipEmpty => state.clipFill <= 0;

    public virtual bool isClipFull => state.clipFill >= clipSize;

    public virtual int totalAmmo => state.clipFill + state.remainAmmo;

    /// <summary>
    /// Rounds up and includes the loaded clip: 61 rounds in clips of 30 give (61 + 29) / 30 = 3.
    /// </summary>
    public virtual int clips => clipSize == 0 ? 0 : (totalAmmo + clipSize - 1) / clipSize;

    /// <summary>
    /// Covers machine state and period but not ammunition; an empty clip or a set trigger lock can
    /// still make FireAmmo refuse.
    /// </summary>
    public virtual bool fireReady =>
        _fsm is not null && canFire && _fsm.SelectedNode is FirearmWeaponStates.Idle or FirearmWeaponStates.Fire && time >= state.nextFireTimestamp;

    /// <summary>How far the weapon is through its fire period, 0 to 1; always 1 without a period.</summary>
    public virtual float firePeriodProgress =>
        firePeriod <= 0f ? 1f : 1f - MathF.Max(state.nextFireTimestamp - time, 0f) / firePeriod;

    public virtual int coneSteps => 10;

    public virtual float firePeriod => 1f;

    public virtual int clipSize => 100;

    public virtual int bulletsInAmmo => 1;

    public virtual float minCone => 0f;

    public virtual float maxCone => 0f;

    protected override void Awake()
    {
        _fsm = new FirearmFsm(this);
        RestoreAmmo();
    }

    /// <summary>
    /// The upper bound is raised to minCone when maxCone is smaller, because Math.Clamp throws if
    /// its minimum exceeds its maximum.
    /// </summary>
    public virtual void AddCone(float step) => state.fireCone = Math.Clamp(state.fireCone + step, minCone, MathF.Max(minCone, maxCone));

    public virtual float GetMinDeviation() => 0f;

    public virtual void ResetCone() => MinimizeCone();

    public virtual void MaximizeCone() => state.fireCone = maxCone;

    public virtual void MinimizeCone() => state.fireCone = minCone;

    public virtual void ConsumeAmmo() => state.clipFill--;

    public virtual void RestoreAmmo() => state.clipFill = clipSize;

    public virtual void OnReset()
    {
    }

    public virtual void OnFireAmmo()
    {
        PlayShotFx();
        FireBullets(bulletsInAmmo);
    }

    protected virtual void CheckDepletion()
    {
        if (isClipEmpty && !canReload) ammoDepleted?.Invoke();
    }

    public virtual void OnFireBullet(Vector3 barrelDir, Vector3 bulletDir) => PlayBulletFx(bulletsTarget);

    public virtual void StartReload() => reloadStarted?.Invoke();

    /// <summary>
    /// Moves rounds without changing the total: size 30, clip 12 and reserve 10 move 10, leaving 22
    /// and 0. An overfull clip moves none.
    /// </summary>
    public virtual void RefillClip()
    {
        var n = Math.Max(0, Math.Min(clipSize - state.clipFill, state.remainAmmo));
        state.clipFill += n;
        state.remainAmmo -= n;
    }

    /// <summary>Back to a full clip, an empty reserve, the narrowest cone and no timers.</summary>
    public void Reset()
    {
        // Clears everything first, so the cone and clip must be set after it. The clock runs on,
        // and a next shot time of 0 puts no wait before the next shot.
        state = default;
        ResetCone();
        RestoreAmmo();
        OnReset();
    }

    public void UpdateFire()
    {
        if (time < state.nextFireTimestamp) return;
        // Counted from now, not from the time due, so late frames are not made up; the period is
        // spent even if FireAmmo then refuses.
        state.nextFireTimestamp = time + firePeriod;
        FireAmmo();
    }

    public void ResetTriggerLock() => state.triggerBlocked = false;

    public void FinishReload()
    {
        state.reloadFinished = true;
        reloadFinished?.Invoke();
    }

    public void SetRemainAmmo(int ammo) => state.remainAmmo = ammo;

    /// <summary>
    /// Sets the reserve only: SetClips(3) with clips of 30 gives 90 rounds beside those already
    /// loaded.
    /// </summary>
    public void SetClips(int clips) => state.remainAmmo = clips * clipSize;

    /// <summary>
    /// Does not check the fire period. The round is spent before OnFireAmmo and ammoFired, so both
    /// see the reduced clip, and ammoDepleted follows the last shot's ammoFired.
    /// </summary>
    public void FireAmmo()
    {
        if (!canFire || isClipEmpty || state.triggerBlocked) return;
        if (!isAutoFire) state.triggerBlocked = true;
        ConsumeAmmo();
        OnFireAmmo();
        ammoFired?.Invoke();
        CheckDepletion();
    }

    public void FireBullets(int count)
    {
        var d = bulletsTarget - bulletsOrigin;
        // Normalizing a zero vector gives NaN, so an origin and target within 1e-6 of each other
        // fall back to the forward direction.
        var barrelDir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
        for (var i = 0; i < count; i++)
            OnFireBullet(barrelDir, FirearmUtils.GetProjectileDir(barrelDir, state.fireCone, coneSteps, GetMinDeviation()));
    }

    public void PlayShotFx() => visual?.PlayShotFx();

    public void PlayBulletFx(Vector3 target) => visual?.PlayBulletFx(target);

    /// <summary>Steps the machine only: no weapon time passes and no request is filtered.</summary>
    public void ForceUpdate(float dt) => _fsm?.Update(dt);

    /// <summary>One machine step with the trigger pulled, then released.</summary>
    public void TryForceSingleShot()
    {
        input.fire = true;
        _fsm?.Update(0f);
        // The trigger ends released even when it was held before the call.
        input.fire = false;
    }
}
