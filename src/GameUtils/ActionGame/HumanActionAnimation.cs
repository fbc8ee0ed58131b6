/*
 * Keeps the last movement mode, movement vector and aim of a character and forwards them to an
 * Animator as parameters. The property setters store a value and send it on, while one-shot
 * actions go straight through as triggers, and death and holstering as bools. OverrideAnimator and
 * RestoreAnimController swap the animator controller and then send the stored values again. Awake
 * has to run before a restore, since it records the controller to go back to.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.ActionGame;

/// <summary>Drives a character's animator through named parameters: the movement mode and vector, the aim, and action triggers.</summary>
public class HumanActionAnimation : Behaviour
{
    /// <summary>The movement modes, numbered like the first seven states of the human.</summary>
    public enum MovementMode
    {
        /// <summary>
        /// The numbers matter because the movement nodes cast a requested mode straight to
        /// ActionHumanStates: Sprint is 3 in both, so asking for Sprint selects the Sprint state.
        /// </summary>
        Walk = 0,
        Run = 1,
        Crouch = 2,
        Sprint = 3,
        Crawl = 4,
        ClimbLadder = 5,
        Swim = 6,
    }

    /// <summary>
    /// Names are hashed once for the class, so later calls pass an integer; each string must match
    /// a parameter of the animator controller in use.
    /// </summary>
    private static readonly int MovementModeHash = Animator.StringToHash("MovementMode");
    private static readonly int ForwardHash = Animator.StringToHash("Forward");
    private static readonly int StrafeHash = Animator.StringToHash("Strafe");
    private static readonly int AimHash = Animator.StringToHash("Aim");
    private static readonly int JumpHash = Animator.StringToHash("Jump");
    private static readonly int PickupHash = Animator.StringToHash("Pickup");
    private static readonly int UseHash = Animator.StringToHash("Use");
    private static readonly int AttackHash = Animator.StringToHash("Attack");
    private static readonly int SecondaryAttackHash = Animator.StringToHash("SecondaryAttack");
    private static readonly int ReloadHash = Animator.StringToHash("Reload");
    private static readonly int HitHash = Animator.StringToHash("Hit");
    private static readonly int HitDirXHash = Animator.StringToHash("HitDirX");
    private static readonly int HitDirYHash = Animator.StringToHash("HitDirY");
    private static readonly int DeathHash = Animator.StringToHash("Death");
    private static readonly int HolsterHash = Animator.StringToHash("Holster");

    public Animator? animator;
    /// <summary>
    /// Writing this field directly leaves the animator as it was until ForceRefreshAnimParams runs;
    /// the movementMode property does both.
    /// </summary>
    public MovementMode _movementMode;
    public Vector2 _movementVector;
    public float _aim;
    public AnimatorController? _defaultAnimatorController;

    protected override void Awake()
    {
        this.CheckInit(ref animator);
        // Read after CheckInit, which may assign the animator by reference. Overrides leave this
        // field alone, so a restore returns to this controller even after several swaps.
        _defaultAnimatorController = animator?.runtimeAnimatorController;
    }

    public MovementMode movementMode
    {
        get => _movementMode;
        set
        {
            _movementMode = value;
            animator?.SetInteger(MovementModeHash, (int)value);
        }
    }

    public Vector2 movementVector
    {
        get => _movementVector;
        set
        {
            // A squared distance of 1e-10 is a distance of 0.00001. A skipped value is not stored
            // either, so slow drift adds up against the old value until it passes the limit.
            if (Vector2.DistanceSquared(value, _movementVector) < 1e-10f) return;
            _movementVector = value;
            animator?.SetFloat(ForwardHash, value.Y);
            animator?.SetFloat(StrafeHash, value.X);
        }
    }

    public float aim
    {
        get => _aim;
        set
        {
            if (Mathf.Approximately(value, _aim)) return;
            _aim = value;
            animator?.SetFloat(AimHash, value);
        }
    }

    /// <summary>
    /// A trigger stays set until a transition consumes it, so the matching Cancel method withdraws
    /// a request that has not played yet.
    /// </summary>
    public void Jump() => animator?.SetTrigger(JumpHash);
    public void CancelJump() => animator?.ResetTrigger(JumpHash);
    public void Pickup() => animator?.SetTrigger(PickupHash);
    public void CancelPickup() => animator?.ResetTrigger(PickupHash);
    public void Use() => animator?.SetTrigger(UseHash);
    public void CancelUse() => animator?.ResetTrigger(UseHash);
    public void Attack() => animator?.SetTrigger(AttackHash);
    public void CancelAttack() => animator?.ResetTrigger(AttackHash);
    public void SecondaryAttack() => animator?.SetTrigger(SecondaryAttackHash);
    public void CancelSecondaryAttack() => animator?.ResetTrigger(SecondaryAttackHash);
    public void Reload() => animator?.SetTrigger(ReloadHash);
    public void CancelReload() => animator?.ResetTrigger(ReloadHash);
    public void Hit() => animator?.SetTrigger(HitHash);
    public void CancelHit() => animator?.ResetTrigger(HitHash);
    public void Death() => animator?.SetBool(DeathHash, true);
    public void CancelDeath() => animator?.SetBool(DeathHash, false);
    public void Holster() => animator?.SetBool(HolsterHash, true);
    public void ArmWeapon() => animator?.SetBool(HolsterHash, false);

    /// <summary>A hit from a local direction: its y goes to "HitDirX" and its x to "HitDirY", then "Hit" fires.</summary>
    public void DirectHit(Vector3 localDirection)
    {
        // The direction is written before the trigger so that it is in place when the hit
        // transition starts.
        animator?.SetFloat(HitDirXHash, localDirection.Y);
        animator?.SetFloat(HitDirYHash, localDirection.X);
        Hit();
    }

    public void PlayTrigger(string name) => animator?.SetTrigger(name);

    /// <summary>Installs <paramref name="overrideController"/> (nothing when none) and re-applies the stored values.</summary>
    public virtual void OverrideAnimator(AnimatorController? overrideController)
    {
        if (overrideController is null || animator is null) return;
        animator.runtimeAnimatorController = overrideController;
        // The setters skip unchanged vectors and aims, so without this a newly installed
        // controller could keep its own values until the input changed.
        ForceRefreshAnimParams();
    }

    public virtual void RestoreAnimController()
    {
        if (animator is null) return;
        animator.runtimeAnimatorController = _defaultAnimatorController;
        ForceRefreshAnimParams();
    }

    public void DisableAnimController()
    {
        // The default controller stays recorded, so RestoreAnimController can undo this.
        if (animator is not null) animator.runtimeAnimatorController = null;
    }

    public void ForceRefreshAnimParams()
    {
        if (animator is null) return;
        animator.SetInteger(MovementModeHash, (int)_movementMode);
        animator.SetFloat(ForwardHash, _movementVector.Y);
        animator.SetFloat(StrafeHash, _movementVector.X);
        animator.SetFloat(AimHash, _aim);
    }
}
