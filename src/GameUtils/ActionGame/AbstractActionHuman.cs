/*
 * Update drives a frame in a fixed order: clock, UpdateState, UpdateInput, then the machine, which
 * therefore sees this frame's input. The flags inJump, inUse and inInteraction are raised by the
 * action methods and stay up until the matching Finished call. The animator and the character
 * controller are optional, and calls to them are skipped when they are absent. OnDeath and
 * OnRevive only drive the animation and do not touch health or isDead.
 */
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.ActionGame;

/// <summary>
/// A humanoid character: each frame an input record becomes movement modes, one-shot actions (jump, pick up,
/// use, interact), attacks and death through <see cref="ActionHumanFsm"/>. A concrete player or enemy fills in
/// the empty operations (input, movement, jump physics, interaction) and ends its actions with the Finished calls.
/// </summary>
public abstract class AbstractActionHuman : Behaviour
{
    public ActionHumanFsm? _fsm;
    /// <summary>
    /// Sum of deltaTime over the frames that ran; it stands still while Update returns early at a
    /// time scale near zero.
    /// </summary>
    public float _time;
    public Transform? root;
    public HumanActionAnimation? humanAnim;
    public CharacterController? characterController;
    public MovementModeCharControllerParam[]? charControllerParams;
    public ActionHumanState state;
    public ActionHumanInputState input;
    public MovementModeCharControllerParam? _defaultCharControllerParam;

    public ActionHumanFsm? fsm => _fsm;

    public virtual float deltaTime => Time.deltaTime;

    public virtual float time => _time;

    protected override void Awake()
    {
        this.CheckInit(ref root);
        this.CheckInit(ref humanAnim);
        this.CheckInit(ref characterController);
        root ??= transform;
        // Must follow the root fallback. The setter turns the forward vector into yaw and pitch,
        // so the character starts out looking the way it was placed instead of at yaw 0.
        input.direction = root.forward;
        // Taken before the machine is created, because switching the movement mode overwrites the
        // controller's capsule, and this copy is what a mode without an entry gets back.
        if (characterController is not null)
            _defaultCharControllerParam = new MovementModeCharControllerParam
            {
                center = characterController.center,
                radius = characterController.radius,
                height = characterController.height,
            };
        _fsm = new ActionHumanFsm(this, ActionHumanStates.Run);
    }

    protected override void Update()
    {
        if (Time.timeScale < 0.001f) return;
        _time += deltaTime;
        UpdateState();
        UpdateInput();
        UpdateFsm();
    }

    public virtual void UpdateState()
    {
    }

    public virtual void UpdateInput()
    {
    }

    public virtual void UpdateFsm() => _fsm?.Update(deltaTime);

    public virtual void SwitchMovementMode(HumanActionAnimation.MovementMode mode)
    {
        if (humanAnim is not null) humanAnim.movementMode = mode;
        ApplyCharControllerParam(mode);
    }

    public virtual void Jump()
    {
        state.inJump = true;
        humanAnim?.Jump();
    }

    public virtual void JumpUpdate(float dt)
    {
    }

    public virtual void JumpFinished() => state.inJump = false;

    public virtual void Pickup()
    {
        state.inPickup = true;
        humanAnim?.Pickup();
        // Runs at once, so inPickup is already false when Pickup returns, unless PickupFinished is
        // overridden.
        PickupFinished();
    }

    public virtual void PickupFinished() => state.inPickup = false;

    public virtual void Use()
    {
        state.inUse = true;
        humanAnim?.Use();
    }

    public virtual void UseFinished() => state.inUse = false;

    public virtual void Interact()
    {
        // Raised first, so that PerformInteraction may call InteractFinished itself; in the other
        // order the flag would stay up.
        state.inInteraction = true;
        PerformInteraction();
    }

    public virtual void InteractFinished() => state.inInteraction = false;

    public virtual void PerformInteraction()
    {
    }

    public virtual void PerformAttack() => humanAnim?.Attack();

    /// <summary>The capsule of <paramref name="mode"/>, or the one found at creation for a mode without an entry.</summary>
    public virtual void ApplyCharControllerParam(HumanActionAnimation.MovementMode mode)
    {
        // Without a parameter list the capsule is left alone, so the default is not applied
        // either.
        if (charControllerParams is null || characterController is null) return;
        var p = Array.Find(charControllerParams, e => e is not null && e.movementMode == mode) ?? _defaultCharControllerParam;
        if (p is null) return;
        characterController.center = p.center;
        characterController.radius = p.radius;
        characterController.height = p.height;
    }

    public virtual void AliveUpdate(float dt)
    {
    }

    public virtual void ApplyInputDirection()
    {
        // Only yaw is used, so looking up or down does not tilt the body. Yaw 0 faces +Z and yaw
        // 90 faces +X.
        if (root is not null) root.rotation = Quat.LookRotation(VectorExtensions.FromYaw(input.yaw));
    }

    public virtual void UpdateMovementParams(System.Numerics.Vector2 localMovementDir, float aim) => UpdateAnimParams(localMovementDir, aim);

    public virtual void UpdateAnimParams(System.Numerics.Vector2 localMovementDir, float aim)
    {
        if (humanAnim is null) return;
        humanAnim.movementVector = localMovementDir;
        humanAnim.aim = aim;
    }

    public virtual void OnDeath() => humanAnim?.Death();

    public virtual void OnRevive() => humanAnim?.CancelDeath();

    /// <summary>
    /// Walk by default, although Awake starts the machine in Run; override it to revive into
    /// another state.
    /// </summary>
    public virtual ActionHumanStates GetReviveState() => ActionHumanStates.Walk;
}
