using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Camera;
using Quillon.GameUtils.Misc;
using Quillon.GameUtils.Weapon;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>
/// The player on the range, third person: WASD moves (relative to the camera), Space jumps, Shift dashes, E picks
/// up, the mouse orbits the camera, the left button fires, R reloads, G throws a grenade at the aim point and 1–3
/// pick the weapon.
/// </summary>
public class RangePlayer : RangeHuman
{
    public RadialCamera? rig;
    public float mouseSensitivity = 0.15f;
    public RangeFirearm[] firearms = [];
    public RangeKnife? knife;
    public DashAbility? dash;
    public int grenades = 3;
    public GameObject? grenadePrefab;
    public float throwSpeed = 18f;
    public float aimDistance = 200f;
    public LayerMask aimMask = Physics.DefaultRaycastLayers;

    /// <summary>0, 1: the firearms; 2: the knife.</summary>
    public int selected;

    public Vector3 aimPoint;
    public int grenadesThrown;

    /// <summary>Aims at this point instead of the view's centre (a scripted player).</summary>
    public Vector3? aimOverride;

    public float aimYaw;
    public float aimPitch = 4f;
    public float shoulderOffset = 0.75f;

    public BaseWeapon? weapon => selected < firearms.Length ? firearms[selected] : knife;

    public RangeFirearm? firearm => selected < firearms.Length ? firearms[selected] : null;

    protected override void Awake()
    {
        base.Awake();
        aimYaw = input.yaw;
        this.CheckInit(ref dash);
        foreach (var f in firearms) f.owner = transform;
        if (knife is not null) knife.owner = transform;
        ShowSelected();
    }

    public override void UpdateInput()
    {
        if (state.isDead)
        {
            input = default;
            return;
        }
        aimYaw += Input.GetAxis("Mouse X") * mouseSensitivity * 10f;
        aimPitch = Math.Clamp(aimPitch - Input.GetAxis("Mouse Y") * mouseSensitivity * 10f, -20f, 50f);
        input.yaw = aimYaw;
        input.aimPitch = aimPitch;
        input.localMovementVec = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        input.movementMode = input.localMovementVec == Vector2.Zero ? HumanActionAnimation.MovementMode.Walk : HumanActionAnimation.MovementMode.Run;
        input.jump = Input.GetKey(KeyCode.Space);
        if (Input.GetKeyDown(KeyCode.E)) input.pickup = true;
        if (Input.GetKeyDown(KeyCode.LeftShift) || Input.GetKeyDown(KeyCode.RightShift)) dash?.Activate();
        if (Input.GetKeyDown(KeyCode.Alpha1)) Select(0);
        if (Input.GetKeyDown(KeyCode.Alpha2)) Select(1);
        if (Input.GetKeyDown(KeyCode.Alpha3)) Select(2);
        if (Input.GetKeyDown(KeyCode.G)) ThrowGrenade();
        input.attack = Input.GetMouseButton(0);
        if (firearm is not null && Input.GetKeyDown(KeyCode.R)) firearm.input.reload = true;
    }

    public void Select(int index)
    {
        if (index < 0 || index > firearms.Length) return;
        weapon?.InputAttack(false);
        selected = index;
        ShowSelected();
    }

    private void ShowSelected()
    {
        for (var i = 0; i < firearms.Length; i++) firearms[i].gameObject.SetActive(i == selected);
        knife?.gameObject.SetActive(selected == firearms.Length);
    }

    public override void AliveUpdate(float dt)
    {
        base.AliveUpdate(dt);
        dash?.UpdateAbility();
        UpdateAim();
        foreach (var f in firearms) f.aimPoint = aimPoint;
        var w = weapon;
        w?.InputAttack(input.attack);
        w?.WeaponUpdate(dt);
    }

    public override void PerformAttack()
    {
        // the weapon itself takes the held button in AliveUpdate
    }

    /// <summary>Where the centre of the view meets the range, past the player's own body.</summary>
    private void UpdateAim()
    {
        if (aimOverride is { } forced)
        {
            aimPoint = forced;
            var to = forced - transform.position;
            aimYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            input.yaw = aimYaw;
            return;
        }
        var cam = rig?.cameraTransform;
        var from = cam?.position ?? damagePoint;
        var dir = cam?.forward ?? VectorExtensions.FromYawPitch(input.yaw, input.aimPitch);
        aimPoint = from + dir * aimDistance;
        var best = float.PositiveInfinity;
        foreach (var h in Physics.RaycastAll(from, dir, aimDistance, aimMask, QueryTriggerInteraction.Ignore))
        {
            if (h.transform is null || h.transform.IsChildOf(transform) || h.distance >= best) continue;
            best = h.distance;
            aimPoint = h.point;
        }
    }

    protected override void LateUpdate()
    {
        if (rig is null) return;
        // over the right shoulder, so the crosshair is not on the player's back
        var forward = VectorExtensions.FromYaw(aimYaw);
        rig.transform.position = transform.position + new Vector3(forward.Z, 0f, -forward.X) * shoulderOffset;
        rig.yaw = aimYaw;
        rig.pitch = aimPitch;
    }

    /// <summary>Picks up the nearest thing in reach that is of use (first aid at full health is left lying).</summary>
    public override void Pickup()
    {
        base.Pickup();
        var inReach = FindObjectsOfType<RangePickup>()
            .Where(p => Vector3.Distance(p.transform.position, transform.position) <= p.reach)
            .OrderBy(p => Vector3.Distance(p.transform.position, transform.position));
        foreach (var p in inReach)
            if (p.Collect(this)) return;
    }

    /// <summary>Throws a grenade on the lower arc that lands at the aim point (45° when it is out of reach).</summary>
    public bool ThrowGrenade()
    {
        if (grenades <= 0 || grenadePrefab is null || state.isDead) return false;
        var hand = transform.position + new Vector3(0f, 1.7f, 0f) + VectorExtensions.FromYaw(input.yaw) * 0.7f;
        GrenadeUtils.CalcThrowVector(hand, aimPoint, throwSpeed, Physics.gravity.Y, out var dir, 45f);
        var g = Instantiate(grenadePrefab, hand, Quat.LookRotation(dir));
        var flight = g.GetComponent<GravityFlight>();
        if (flight is not null)
        {
            flight.speed = throwSpeed;
            flight.gravity = MathF.Abs(Physics.gravity.Y);
        }
        grenades--;
        grenadesThrown++;
        return true;
    }
}
