using System.Numerics;
using Quarry.Engine;
using Quarry.Sdk.Haptics;

/// <summary>
/// The bullet camera: takes the main camera, flies a bullet from the muzzle to the hit marker in real
/// time while the world runs in slow motion, then leaves the camera at the impact and removes itself.
/// </summary>
public class FlyByToTarget : Behaviour
{
    private const float BulletHideProgress = 0.9f;

    public float flyTime = 0.5f;
    public Transform? camPoint;
    public Transform? visual;
    public Vector2 fovs = new(45f, 20f);
    public AnimationCurve flyProgress = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve fovProgress = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve timeScale = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public GameObject? endFlyFx;
    public float endFlyFxDelay = 0.1f;

    /// <summary>
    /// Where the camera ends, beside the struck point: metres to the right of the shot's line (x), up (y) and
    /// back toward the hunter (z). Zero keeps the camera riding behind the bullet all the way in.
    /// </summary>
    public Vector3 endCamOffset;

    /// <summary>Fraction of the way travelled at which the camera starts to swing out to <see cref="endCamOffset"/>.</summary>
    public float sideViewFrom = 0.6f;

    /// <summary>Real seconds the camera stays framing the struck animal after the bullet lands, before the flight completes.</summary>
    public float endHoldTime;

    private Camera? _cam;
    private Vector3 _start;
    private Transform? _end;
    private Vector3 _lastEnd;
    private float _remainFlyTime;
    private float _remainHoldTime;
    private bool _arrived;
    private TaskCompletionSource? _tcs;

    /// <summary>The flight has ended (the waiter has been released).</summary>
    public bool Completed => _tcs is not null && _tcs.Task.IsCompleted;

    /// <summary>Begins the flight from <paramref name="start"/> to <paramref name="end"/> (read every frame, so it follows a moving animal).</summary>
    public Task FlyFromTo(Vector3 start, Transform end)
    {
        _start = start;
        _remainFlyTime = flyTime;
        _remainHoldTime = endHoldTime;
        _arrived = false;
        _end = end;
        _lastEnd = end.position;
        _tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _tcs.Task;
    }

    protected override void Start()
    {
        _cam = Camera.main;
        if (_cam is not null)
        {
            _cam.transform.SetParent(camPoint ?? transform, false);
            _cam.fieldOfView = fovs.X;
        }
        SpawnImpact().Forget();
    }

    private async Task SpawnImpact()
    {
        var services = HuntServices.Current;
        await services.Delay(endFlyFxDelay);
        if (endFlyFx is null) return;
        Instantiate(endFlyFx, EndPosition(), Quaternion.Identity);
        HapticPlayer.PlayPreset(HapticPattern.HeavyImpact);
        services.PlaySound2D("hit", 1f);
    }

    protected override void Update()
    {
        if (_tcs is null || _tcs.Task.IsCompleted) return;
        if (_remainFlyTime > 0f)
        {
            _remainFlyTime -= Time.unscaledDeltaTime;
            Fly(1f - _remainFlyTime / flyTime);
            if (_remainFlyTime <= 0f) _arrived = true;
        }
        else if (!_arrived)
        {
            // A flight of no length (flyTime 0 or less) lands at once instead of never.
            Fly(1f);
            _arrived = true;
        }
        if (!_arrived) return;
        if (_remainHoldTime > 0f)
        {
            _remainHoldTime -= Time.unscaledDeltaTime;
            if (_remainHoldTime > 0f)
            {
                FrameEnd(1f);
                return;
            }
        }
        Complete();
    }

    /// <summary>One step of the flight at normalised flight time <paramref name="t"/>.</summary>
    private void Fly(float t)
    {
        var p = flyProgress.Evaluate(t);
        var end = EndPosition();
        if (visual is not null)
        {
            visual.gameObject.SetActive(p < BulletHideProgress);
            var dir = end - _start;
            if (dir.LengthSquared() > 1e-12f) visual.rotation = Quat.LookRotation(Vector3.Normalize(dir));
        }
        Time.timeScale = Mathf.Clamp01(timeScale.Evaluate(t));
        if (_cam is not null) _cam.fieldOfView = Mathf.LerpUnclamped(fovs.X, fovs.Y, Mathf.Clamp01(fovProgress.Evaluate(t)));
        transform.position = _start + (end - _start) * Mathf.Clamp01(p);
        FrameEnd(p);
    }

    /// <summary>
    /// Swings the camera from behind the bullet out to the side of the struck point as the bullet nears it
    /// (progress <paramref name="p"/> past <see cref="sideViewFrom"/>), looking at the point.
    /// </summary>
    private void FrameEnd(float p)
    {
        if (_cam is null || endCamOffset == Vector3.Zero) return;
        var end = EndPosition();
        var line = end - _start;
        var dir = line.LengthSquared() > 1e-12f ? Vector3.Normalize(line) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, dir);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        var side = end + right * endCamOffset.X + Vector3.UnitY * endCamOffset.Y - dir * endCamOffset.Z;
        var from = Mathf.Clamp01(sideViewFrom);
        var w = from >= 1f ? (p >= 1f ? 1f : 0f) : Mathf.Clamp01((p - from) / (1f - from));
        w = w * w * (3f - 2f * w);
        var rider = (camPoint ?? transform);
        var cam = _cam.transform;
        cam.position = Vector3.Lerp(rider.position, side, w);
        var look = end - side;
        var sideRot = look.LengthSquared() > 1e-12f ? Quat.LookRotation(Vector3.Normalize(look)) : rider.rotation;
        cam.rotation = Quaternion.Slerp(rider.rotation, sideRot, w);
    }

    private Vector3 EndPosition()
    {
        if (_end) _lastEnd = _end!.position;
        return _lastEnd;
    }

    private void Complete()
    {
        Time.timeScale = 1f;
        _tcs?.TrySetResult();
        if (_cam) _cam!.transform.SetParent(null, true);
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Never leave the world in slow motion or a waiter hanging if the flight is cut short by a scene change.
        if (_tcs is not null && !_tcs.Task.IsCompleted)
        {
            Time.timeScale = 1f;
            _tcs.TrySetResult();
        }
    }
}
