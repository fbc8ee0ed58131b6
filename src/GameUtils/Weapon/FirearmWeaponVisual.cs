/*
 * Plays a shot's effects in two separate calls: PlayShotFx for the muzzle and shell, PlayBulletFx
 * for a bullet sent toward a point. Both go through FxSetup.Play, where each part is optional and
 * only the template yields an instance. PlayBulletFx can turn and steer that instance, while the
 * trail depends neither on it nor on directBulletToTarget.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon;

/// <summary>The look and sound of a firearm's shots: muzzle, shell, bullet and an optional trail.</summary>
public class FirearmWeaponVisual : Behaviour
{
    /// <summary>One effect: a sound, an animator trigger, a particle system and a template to create.</summary>
    [Serializable]
    public sealed class FxSetup
    {
        public string animTrigger = string.Empty;
        public ParticleSystem? particleSystem;
        public GameObject? fxPrefab;
        public Transform? fxTransform;
        public AudioSource? soundFx;

        /// <summary>Plays what is set; returns the created instance, if any.</summary>
        public GameObject? Play(Animator? animator)
        {
            if (soundFx is not null) soundFx.PlayOneShot(soundFx.clip);
            if (!string.IsNullOrEmpty(animTrigger)) animator?.SetTrigger(animTrigger);
            if (particleSystem is not null)
            {
                // Rewinds the system and its children to time zero, so a shot fired during the
                // last burst starts it afresh.
                particleSystem.Simulate(0f, true, true);
                particleSystem.Play(true);
            }
            if (fxPrefab is null) return null;
            return fxTransform is not null
                ? Instantiate(fxPrefab, fxTransform.position, fxTransform.rotation)
                : Instantiate(fxPrefab);
        }
    }

    public Animator? animator;
    public FxSetup muzzleFx = new();
    public FxSetup shellFx = new();
    public FxSetup bulletFx = new();
    public bool directBulletToTarget;
    public FirearmBulletTrail? bulletTrail;
    public AnimatorOverrideController? ownerAnimationOverride;
    public AnimatorOverrideController? metaAnimationOverride;

    protected override void Awake() => this.CheckInit(ref animator);

    public void PlayShotFx()
    {
        muzzleFx.Play(animator);
        shellFx.Play(animator);
    }

    public void PlayBulletFx(Vector3 target)
    {
        var instance = bulletFx.Play(animator);
        if (directBulletToTarget && instance is not null)
        {
            var t = instance.transform;
            var d = target - t.position;
            // The direction runs from where the instance appeared, not from the muzzle; if that is
            // already the target there is no direction, and the rotation stays as it was.
            if (d.LengthSquared() > 1e-12f) t.rotation = Quat.LookRotation(d);
            var flight = instance.GetComponent<TargetFlight>();
            if (flight is not null) flight.target = target;
        }
        // The trail starts at the muzzle effect's transform, so without one none is drawn, even
        // when bulletFx has its own.
        if (bulletTrail is not null && muzzleFx.fxTransform is not null) bulletTrail.SpawnTrail(muzzleFx.fxTransform.position, target);
    }
}
