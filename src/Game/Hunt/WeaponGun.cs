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

    /// <summary>Dust thrown up where a shot strikes anything but an animal; optional.</summary>
    public GameObject? missFx;

    [SerializeField] private float _startFov = 60f;
    private Camera? _cam;
    private float _zoomTransition;
    private float _zoomTarget;
    private ParticleSystem? _muzzleParticles;
    private float _minAimCos;
    private Transform? _lastHitPos;
    private bool _flyByStarted;

    public bool IsZoomed => _zoomTransition > ZoomedThreshold;

    public float ZoomTransition => _zoomTransition;

    /// <summary>The marker of the latest striking shot; the bullet camera flies to it.</summary>
    public Transform? LastHitPos => _lastHitPos;

    /// <summary>False once the bullet camera has taken the view: the shot that decided the mission was the last.</summary>
    public bool CanShoot => !_flyByStarted;

    /// <summary>Raised after every shot with where it struck (null for a shot into the air) and the part it struck.</summary>
    public event Action<ShotReport>? Fired;

    /// <summary>What one shot did, for the hit marker, the dust and the sounds.</summary>
    public readonly record struct ShotReport(Vector3? Point, Vector3 Normal, HitInfo? Part, bool Killed);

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
    /// Aim assist: turns the turret once toward the living animal whose aim point scores best by
    /// |d|² × (1 − cos) among those inside the cone around the aim as it was when the scope came up. The
    /// cone is not re-centred on each pick, so a chain of picks never walks the aim across the view.
    /// </summary>
    public void SelectTarget()
    {
        Debug.Log("SelectTarget");
        var turret = parentTurret;
        if (turret is null) return;
        _minAimCos = MathF.Cos(maxAimAngle * Mathf.Deg2Rad); // a designer may tune the cone while playing
        var forward = (turret.vertRotTransform ?? turret.transform).forward;
        var best = float.MaxValue;
        var pick = Vector3.Zero;
        foreach (var animal in FindObjectsOfType<HuntTarget>())
        {
            if (animal.health <= 0 || animal.aimPoint is null) continue;
            var d = animal.aimPoint.position - turret.transform.position;
            if (d.LengthSquared() < 1e-12f) continue;
            var dir = Vector3.Normalize(d);
            var c = Vector3.Dot(dir, forward);
            if (c < _minAimCos) continue;
            var score = d.LengthSquared() * (1f - c);
            if (score >= best) continue;
            pick = dir;
            best = score;
        }
        if (best == float.MaxValue) return;
        turret.transform.rotation = Quat.LookRotation(pick);
        turret.ResetRotation();
    }

    /// <summary>
    /// Fires one shot; true when it struck a living animal's body part and left that animal at 0 health or
    /// below. No shot leaves once the bullet camera has the view.
    /// </summary>
    public bool Shoot()
    {
        if (_flyByStarted) return false;
        var killed = false;
        Vector3? point = null;
        var normal = Vector3.UnitY;
        HitInfo? part = null;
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
                point = hit.point;
                normal = hit.normal;
                part = hit.collider.GetComponent<HitInfo>();
                if (part is not null)
                {
                    var owner = part.Owner;
                    var wasAlive = owner is not null && !owner.IsDead;
                    part.Hit(cfg.damage, hit.point);
                    killed = wasAlive && owner!.health <= 0;
                }
                else if (missFx is not null)
                {
                    Instantiate(missFx, hit.point, Quaternion.Identity);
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
        Fired?.Invoke(new ShotReport(point, normal, part, killed));
        return killed;
    }

    /// <summary>Hands the camera to a bullet camera that flies from the muzzle to the last hit; completes when it lands.</summary>
    public async Task FlyByCam()
    {
        _flyByStarted = true;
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
