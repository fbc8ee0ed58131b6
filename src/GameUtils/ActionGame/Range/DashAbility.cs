/*
 * Moves the human at dashSpeed through its character controller for dashTime seconds.
 * StartActivation sets the timer, and each UpdateActivation call reads the current input, takes
 * one step and counts down until it calls FinishActivation.
 */
using System.Numerics;
using Quillon.GameUtils.Ability;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>A short burst of speed the way the human moves (or faces), then a cooldown.</summary>
public class DashAbility : AbstractAbility
{
    public RangeHuman? human;
    public float cooldownTime = 2f;
    /// <summary>
    /// At 16 units a second for 0.2 seconds, a dash covers about 3.2 units.
    /// </summary>
    public float dashSpeed = 16f;
    public float dashTime = 0.2f;
    public int dashes;

    private float _left;

    public override float maxCooldown => cooldownTime;
    public override bool canBeActivated => human is not null && !human.isDead;

    protected override void Awake()
    {
        this.CheckInit(ref human);
        _fsm = new AbilityFsm(this, AbilityStates.Idle);
    }

    public override void StartActivation()
    {
        state.activationFinished = false;
        _left = dashTime;
        dashes++;
    }

    public override void UpdateActivation(float dt)
    {
        if (human is null) return;
        var v = human.input.localMovementVec;
        var forward = VectorExtensions.FromYaw(human.input.yaw);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        // Input shorter than 0.1 counts as none, so a standing human dashes forward; normalising
        // gives a diagonal dash the same speed as a straight one.
        var dir = v.LengthSquared() > 0.01f ? Vector3.Normalize(forward * v.Y + right * v.X) : forward;
        human.characterController?.Move(dir * dashSpeed * dt);
        _left -= dt;
        if (_left <= 0f) FinishActivation();
    }
}
