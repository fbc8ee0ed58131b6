using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Camera;

/// <summary>
/// An orbit rig: <see cref="yaw"/> turns <see cref="yawTransform"/> about the vertical, <see cref="pitch"/> tilts
/// <see cref="pitchTransform"/>, and each <see cref="Trace"/> arm is shortened to the first thing in
/// <see cref="traceMask"/> between its origin and its target, after every other per-frame step.
/// </summary>
public class RadialCamera : Behaviour
{
    [Serializable]
    public sealed class Trace
    {
        public Transform? origin;
        public Transform? target;

        /// <summary>The target's rest position is animated: the rig does not put it back.</summary>
        public bool animated;

        internal Vector3 _offset;
    }

    public Transform? yawTransform;
    public Transform? pitchTransform;
    public Transform? cameraTransform;
    public Animator? animator;
    public Trace[] traces = [];
    public LayerMask traceMask = Physics.DefaultRaycastLayers;
    public float minPitch = -30f;
    public float maxPitch = 60f;

    private float _pitch;
    private float _yaw;

    public float pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, MathF.Min(minPitch, maxPitch), MathF.Max(minPitch, maxPitch));
    }

    public float yaw
    {
        get => _yaw;
        set => _yaw = value;
    }

    protected override void Awake()
    {
        if (yawTransform is null) yawTransform = transform;
        if (pitchTransform is null) pitchTransform = transform;
        foreach (var t in traces)
            if (t?.origin is not null && t.target is not null) t._offset = t.target.localPosition - t.origin.localPosition;
    }

    protected override void Start()
    {
        yaw = yawTransform!.eulerAngles.Y;
        // The engine reports angles in [0, 360): a camera tilted up by 10° reads 350 and must clamp as -10.
        pitch = Signed(pitchTransform!.eulerAngles.X);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    protected override void LateUpdate()
    {
        var y = yawTransform!.eulerAngles;
        yawTransform.eulerAngles = new Vector3(y.X, _yaw, y.Z);
        var p = pitchTransform!.eulerAngles;
        pitchTransform.eulerAngles = new Vector3(_pitch, p.Y, p.Z);
        UpdateTraces();
    }

    private void UpdateTraces()
    {
        foreach (var t in traces)
            if (t is { animated: false, origin: not null, target: not null }) t.target.localPosition = t.origin.localPosition + t._offset;
        foreach (var t in traces)
        {
            if (t?.origin is null || t.target is null) continue;
            if (Physics.Linecast(t.origin.position, t.target.position, out var hit, traceMask)) t.target.position = hit.point;
        }
    }
}
