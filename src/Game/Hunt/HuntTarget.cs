using System.Numerics;
using Quarry.Engine;

/// <summary>
/// One animal of a hunt. Its behaviour is a self-checking state machine (graze or walk, become aware of
/// shots, run to its escape point or at the hunter, die); it reports hits, kills, escapes and the hunter's
/// death to the mission controller.
/// </summary>
public class HuntTarget : Behaviour
{
    /// <summary>What has happened to the animal; read by its state machine.</summary>
    [Serializable]
    public class Input
    {
        public bool hit;
        public HitInfo.HitType hitType;
        public int hearShotsCount;
    }

    private const float GroundProbeHeight = 3f;
    private const float GroundProbeLength = 5f;

    public int health;
    public string huntTargetType = "Deer";
    public bool aggressive;
    public Animator? animator;
    public LayerMask positionTraceLayer;
    public int shotsForAware = 1;
    public int shotsForRun = 1;
    public MovementData walk = new();
    public MovementData move = new();
    public NavMeshAgent? navMeshAgent;
    public Transform? aimPoint;
    public Input input = new();
    public bool hasKey;
    public Transform? keyTransform;

    private HuntTargetFsm? _fsm;

    /// <summary>The animal's machine (built when the animal comes alive).</summary>
    public HuntTargetFsm Fsm => _fsm ?? throw new InvalidOperationException(name + " is not alive yet.");

    public HuntTargetStates State => _fsm?.SelectedNode ?? HuntTargetStates.Init;

    protected override void Awake()
    {
        _fsm = aggressive ? new AggressiveHuntTargetFsm(this, HuntTargetStates.Init) : new HuntTargetFsm(this, HuntTargetStates.Init);
        hasKey = false;
        HideKey();
    }

    protected override void Update() => _fsm?.Update(Time.deltaTime);

    /// <summary>Dead for good: below 0 health, or its machine already in Dead. A corpse takes no more hits.</summary>
    public bool IsDead => health < 0 || State == HuntTargetStates.Dead;

    /// <summary>A struck body part passes its damage here; a corpse ignores it (hits on it neither count nor pay).</summary>
    public void Hit(HitInfo.HitType hitType, int amount)
    {
        if (IsDead) return;
        health -= amount;
        input.hit = true;
        input.hitType = hitType;
        MissionController.Instance?.TargetGetHit(hitType);
    }

    /// <summary>The animal carries the mission's key.</summary>
    public void ActivateKey()
    {
        hasKey = true;
        if (keyTransform is not null) keyTransform.gameObject.SetActive(true);
    }

    public void HideKey()
    {
        if (keyTransform is not null) keyTransform.gameObject.SetActive(false);
    }

    /// <summary>Puts the animal on the ground below it, standing along the surface normal.</summary>
    public void CorrectPosition()
    {
        var origin = transform.position + Vector3.UnitY * GroundProbeHeight;
        if (!Physics.Raycast(new Ray(origin, -Vector3.UnitY), out var hit, GroundProbeLength, positionTraceLayer)) return;
        transform.position = hit.point;
        transform.rotation = Quat.FromToRotation(transform.up, hit.normal) * transform.rotation;
    }

    public void AssignEscPoint(Transform point) => move.target = point;

    internal void Trigger(string name) => animator?.SetTrigger(name);
}
