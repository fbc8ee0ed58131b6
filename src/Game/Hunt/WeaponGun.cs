using System.Numerics;
using Quarry.Engine;

/// <summary>
/// The player's scoped gun on its turret: zooms the main camera, fires rays at the animals' body parts,
/// makes every animal hear each shot, kicks the aim up, and starts the bullet camera.
/// </summary>
public class WeaponGun : Behaviour
{
    private const float ShotDistance = 100f;
    private const float ZoomedThreshold = 0.95f;

    public Transform? camAttach;
    public WeaponTurret? parentTurret;
    public GunCfg cfg = new();
    public Transform? muzzleTransform;
    public LayerMask traceLayers = LayerMask.Everything;
    public AudioClip? shotSound;
    public GameObject? flyByPrefab;
    public float maxAimAngle = 15f;

    [SerializeField] private float _startFov = 60f;
    private Camera? _cam;
    private float _zoomTransition;
    private float _zoomTarget;
    private ParticleSystem? _muzzleParticles;
    private float _minAimCos;
    private Transform? _lastHitPos;

    public bool IsZoomed => _zoomTransition > ZoomedThreshold;

    public float ZoomTransition => _zoomTransition;

    /// <summary>The marker of the latest striking shot; the bullet camera flies to it.</summary>
    public Transform? LastHitPos => _lastHitPos;

    protected override void Start()
    {
        AttachCamera();
        _muzzleParticles = muzzleTransform?.GetComponent<ParticleSystem>();
        _minAimCos = MathF.Cos(maxAimAngle * Mathf.Deg2Rad);
    }

    /// <summary>Takes the main camera onto the gun's camera point.</summary>
    public void AttachCamera()
    {
        _cam = Camera.main;
        if (_cam is null) return;
        _cam.transform.SetParent(camAttach ?? transform, false);
        _cam.transform.localPosition = Vector3.Zero;
        _cam.transform.localRotation = Quaternion.Identity;
        _startFov = _cam.fieldOfView;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (_cam is not null)
        {
            var step = dt / cfg.zoomTime;
            var diff = _zoomTarget - _zoomTransition;
            _zoomTransition = Mathf.Clamp01(_zoomTransition + MathF.Sign(diff) * MathF.Min(step, MathF.Abs(diff)));
            _cam.fieldOfView = Mathf.LerpUnclamped(_startFov, cfg.zoomFov, _zoomTransition);
        }
        if (parentTurret is null) return;
        parentTurret.globalSpeedMult = _zoomTransition > ZoomedThreshold ? cfg.zoomSpeedMult : 1f;
        parentTurret.additionalVertAngle = MathF.Max(0f, parentTurret.additionalVertAngle - cfg.stabilitySpeed * dt);
    }

    /// <summary>Requests zoom in or out; the start of a zoom-in runs the aim assist.</summary>
    public void Zoom(bool zoomIn)
    {
        var previous = _zoomTarget;
        _zoomTarget = zoomIn ? 1f : 0f;
        if (!(previous > 0f) && zoomIn) SelectTarget();
    }

    /// <summary>
    /// Aim assist: turns the turret toward the living animal whose aim point is nearest to the aim, by
    /// |d|² × (1 − cos), among those inside the cone around the current aim (which each pick turns).
    /// </summary>
    public void SelectTarget()
    {
        Debug.Log("SelectTarget");
        var turret = parentTurret;
        if (turret is null) return;
        var best = float.MaxValue;
        foreach (var animal in FindObjectsOfType<HuntTarget>())
        {
            if (animal.health <= 0 || animal.aimPoint is null) continue;
            var d = animal.aimPoint.position - turret.transform.position;
            if (d.LengthSquared() < 1e-12f) continue;
            var dir = Vector3.Normalize(d);
            var forward = (turret.vertRotTransform ?? turret.transform).forward;
            var c = Vector3.Dot(dir, forward);
            if (c < _minAimCos) continue;
            var score = d.LengthSquared() * (1f - c);
            if (score >= best) continue;
            turret.transform.rotation = Quat.LookRotation(dir);
            turret.ResetRotation();
            best = score;
        }
    }

    /// <summary>Fires one shot; true when it struck an animal's body part and left that animal at 0 health or below.</summary>
    public bool Shoot()
    {
        var killed = false;
        var cam = _cam ?? Camera.main;
        if (cam is not null)
        {
            var ray = new Ray(cam.transform.position, cam.transform.forward);
            if (Physics.Raycast(ray, out var hit, ShotDistance, traceLayers) && hit.collider is not null)
            {
                var marker = new GameObject("hit");
                marker.transform.SetParent(hit.collider.transform, false);
                marker.transform.position = hit.point;
                _lastHitPos = marker.transform;
                var part = hit.collider.GetComponent<HitInfo>();
                if (part is not null)
                {
                    part.Hit(cfg.damage);
                    var owner = part.Owner;
                    killed = owner is not null && owner.health <= 0;
                }
            }
        }

        foreach (var animal in FindObjectsOfType<HuntTarget>()) animal.input.hearShotsCount++;
        if (parentTurret is not null) parentTurret.additionalVertAngle += cfg.stabilityAng;
        if (_muzzleParticles is not null)
        {
            _muzzleParticles.Restart(true);
            _muzzleParticles.Play(true);
        }
        HuntServices.Current.PlayClip2D(shotSound, 1f);
        return killed;
    }

    /// <summary>Hands the camera to a bullet camera that flies from the muzzle to the last hit; completes when it lands.</summary>
    public async Task FlyByCam()
    {
        _cam = null;
        _zoomTransition = 0f;
        var muzzle = muzzleTransform ?? transform;
        if (flyByPrefab is null || _lastHitPos is null)
        {
            Debug.LogError("FlyByCam: " + name + " has no fly-by template or no hit to fly to");
            return;
        }
        var fly = Instantiate(flyByPrefab, muzzle.position, muzzle.rotation).GetComponent<FlyByToTarget>();
        if (fly is null)
        {
            Debug.LogError("FlyByCam: the fly-by template of " + name + " has no FlyByToTarget");
            return;
        }
        await fly.FlyFromTo(muzzle.position, _lastHitPos);
    }
}
