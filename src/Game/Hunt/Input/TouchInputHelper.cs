/*
 * Hooks its own handlers to the zone's drag, pinch and click events in Awake; UpdateZone, called
 * each frame, raises them, and they pass the values on to this class's listeners. Drags go out
 * twice, first as raw screen points and then as a scaled step. The latest instance to awake is
 * reachable through Instance until the static reset clears it.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>
/// The hunt screen's drag panel: turns the zone's drags into steps that do not depend on the screen's
/// resolution (a full-width drag is 1 × <see cref="InputScale"/>.x), scaled by the sensitivity.
/// </summary>
public class TouchInputHelper : TouchInputZone
{
    public static TouchInputHelper? Instance { get; private set; }

    static TouchInputHelper() => World.RegisterStaticReset(static () => Instance = null);

    public Vector2 InputScale = new(1f, 0.5f);
    public Action<Vector2>? dragStep;
    public Action<Vector2, Vector2>? dragStepExact;
    public Action<Vector2>? click;
    public Action<float>? zoomDelta;
    public float sensScale = 1f;
    public float sensitivity = 1f;
    public AnimationCurve dragScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public Camera? checkCamera;
    public bool checkMouseWheel;

    private Vector2 _currentDragDeltaExact;
    private Vector2 _currentDragDelta;
    private bool _cameraLookedUp;

    public Vector2 CurrentDragDeltaExact => _currentDragDeltaExact;

    public Vector2 CurrentDragDelta => _currentDragDelta;

    public Camera? currentCamera
    {
        get
        {
            // The main camera is looked up once; a null result is remembered too, and then only
            // assigning checkCamera supplies one.
            if (checkCamera is null && !_cameraLookedUp)
            {
                checkCamera = Camera.main;
                _cameraLookedUp = true;
            }
            return checkCamera;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        onDrag += HandleDrag;
        onZoom += HandleZoom;
        onClick += HandleClick;
    }

    protected override void Update()
    {
        UpdateZone();
        if (checkMouseWheel) zoomDelta?.Invoke(Input.GetAxis("Mouse ScrollWheel"));
    }

    private void HandleZoom(float ratio) => zoomDelta?.Invoke(ratio);

    private void HandleClick(Vector2 pos) => click?.Invoke(pos);

    private void HandleDrag(Vector2 prev, Vector2 pos)
    {
        _currentDragDeltaExact = Vector2.Zero;
        var delta = pos - prev;
        if (delta.Length() < 0.01f) return;
        dragStepExact?.Invoke(prev, pos);
        var cam = currentCamera;
        // Without a usable camera the step becomes zero but is still raised; the exact points have
        // already gone out.
        var n = cam is null || cam.pixelWidth <= 0 || cam.pixelHeight <= 0
            ? Vector2.Zero
            : new Vector2(delta.X / cam.pixelWidth, delta.Y / cam.pixelHeight);
        // The curve bends the horizontal part only. With the defaults, 108 pixels across a
        // 1080-wide camera give 0.1, and a tenth of the height gives 0.05, both before AimScale.
        var x = n.X * dragScaleCurve.Evaluate(MathF.Abs(n.X));
        var gain = sensScale * sensitivity;
        var step = new Vector2(gain * x * InputScale.X, gain * n.Y * InputScale.Y)
                   * GameOptions.AimScale(MissionController.Instance?.CurrentGun?.IsZoomed ?? false);
        dragStep?.Invoke(step);
        // Stored after the callbacks, so a dragStep listener reading CurrentDragDelta still sees
        // the previous step.
        _currentDragDelta = step;
        _currentDragDeltaExact = delta;
    }
}
