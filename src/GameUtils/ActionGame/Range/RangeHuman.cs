/*
 * Moves a character from its input, adding gravity and pushes, and takes it from damage to death.
 * Damage only stores the hit and sets the dead flag; the state machine sees the flag and enters
 * its death node, which calls OnDeath to swap the model for a ragdoll. Jump sets the upward speed,
 * AliveUpdate carries it out, and JumpUpdate, which runs after it, detects the landing.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Misc;
using Quillon.GameUtils.Weapon;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>
/// A range character: walks, runs and jumps with its character controller, takes damage and, when killed,
/// leaves a ragdoll of its model behind (pushed the way the killing hit went). On its own it is a target.
/// </summary>
public class RangeHuman : AbstractActionHuman, IDamageable
{
    public int startHealth = 100;
    public float walkSpeed = 2.5f;
    public float runSpeed = 4.5f;
    public float sprintSpeed = 7f;
    public float jumpSpeed = 5.5f;
    public float gravity = 16f;
    public float chestHeight = 1.2f;
    public float ragdollKick = 120f;

    /// <summary>The visible model; hidden when the ragdoll takes its place.</summary>
    public Transform? model;

    public DamageInfo lastDamage;
    public Action<RangeHuman>? killed;

    protected float _velocityY;
    protected Vector3 _push;

    public Vector3 damagePoint => transform.position + new Vector3(0f, chestHeight, 0f);

    public bool isDead => state.isDead;

    protected override void Awake()
    {
        base.Awake();
        state.maxHealth = startHealth;
        state.health = startHealth;
    }

    public virtual void Damage(DamageInfo damageInfo)
    {
        if (state.isDead) return;
        // Stored before the health changes, because OnDeath later takes the ragdoll's push from
        // it.
        lastDamage = damageInfo;
        // Rounds up, so a hit of 0.2 still costs 1 health.
        var amount = (int)MathF.Ceiling(damageInfo.damage);
        if (DamageUtils.Damage(ref state.health, amount)) state.isDead = true;
        else humanAnim?.DirectHit(transform.InverseTransformDirection(damageInfo.dir));
    }

    /// <summary>A shove the character controller carries out over the next frames (dash, blasts).</summary>
    public void Push(Vector3 velocity) => _push += velocity;

    protected float speed => humanAnim?.movementMode switch
    {
        HumanActionAnimation.MovementMode.Walk or HumanActionAnimation.MovementMode.Crouch => walkSpeed,
        HumanActionAnimation.MovementMode.Sprint => sprintSpeed,
        _ => runSpeed,
    };

    public override void AliveUpdate(float dt)
    {
        if (characterController is null) return;
        var local = input.localMovementVec;
        // Only longer input is shortened: (1, 1) becomes about (0.71, 0.71), while a half-pressed
        // stick keeps its slower pace.
        if (local.LengthSquared() > 1f) local = Vector2.Normalize(local);
        var forward = VectorExtensions.FromYaw(input.yaw);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = (forward * local.Y + right * local.X) * speed + _push;
        // The push fades by a factor of 1 - 6 * dt, about 0.88 in a 20 ms step; the lower bound of
        // 0 stops a long frame from reversing it.
        _push *= MathF.Max(0f, 1f - 6f * dt);
        if (_push.LengthSquared() < 0.01f) _push = Vector3.Zero;
        _velocityY -= gravity * dt;
        characterController.Move((move + new Vector3(0f, _velocityY, 0f)) * dt);
        state.grounded = characterController.isGrounded;
        // A small downward speed keeps the controller pressed to the ground, and fall speed does
        // not build up while standing.
        if (state.grounded && _velocityY < 0f) _velocityY = -1f;
    }

    public override void Jump()
    {
        base.Jump();
        _velocityY = jumpSpeed;
        // Cleared so that the ground contact from before the jump is not taken for the landing.
        state.grounded = false;
    }

    public override void JumpUpdate(float dt)
    {
        // The speed test keeps a jump going if the controller still reports ground while the human
        // rises.
        if (state.grounded && _velocityY <= 0f) JumpFinished();
    }

    public override void OnDeath()
    {
        base.OnDeath();
        if (characterController is not null) characterController.enabled = false;
        var helper = model?.GetComponentInChildren<RagdollHelper>();
        var ragdoll = helper?.CreateRagdoll();
        if (ragdoll is not null)
        {
            model!.gameObject.SetActive(false);
            var dir = lastDamage.dir;
            // Without a usable hit direction the body falls backwards.
            if (dir.LengthSquared() < 1e-6f) dir = -transform.forward;
            // The added 0.3 lifts the kick: a level (0, 0, 1) becomes about (0, 0.29, 0.96).
            RagdollUtils.KickRagdoll(ragdoll.transform, lastDamage.origin, Vector3.Normalize(dir + new Vector3(0, 0.3f, 0)), ragdollKick);
        }
        // Raised last and also without a ragdoll, so listeners find the body already swapped if
        // there is one.
        killed?.Invoke(this);
    }
}
