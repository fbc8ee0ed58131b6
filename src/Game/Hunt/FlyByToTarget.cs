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

    private Camera? _cam;
    private Vector3 _start;
    private Transform? _end;
    private Vector3 _lastEnd;
    private float _remainFlyTime;
    private TaskCompletionSource? _tcs;

    /// <summary>Begins the flight from <paramref name="start"/> to <paramref name="end"/> (read every frame, so it follows a moving animal).</summary>
    public Task FlyFromTo(Vector3 start, Transform end)
    {
        _start = start;
        _remainFlyTime = flyTime;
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
        if (!(_remainFlyTime > 0f)) return;
        _remainFlyTime -= Time.unscaledDeltaTime;
        var t = 1f - _remainFlyTime / flyTime;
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
        if (_remainFlyTime <= 0f) Complete();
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
