/*
 * Moves the fill of this object's Image towards targetProgress each frame by unscaled time, so it
 * keeps moving when the time scale is 0.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>A filled bar that trails another one, closing the gap within about <see cref="time"/> seconds of real time.</summary>
public class UIFollowingProgress : Behaviour
{
    public enum FollowingBehaviour
    {
        NoSnap = 0,
        SnapOnLess = 1,
        SnapOnGreater = 2,
    }

    public Image? targetProgress;
    public float time = 0.2f;
    public FollowingBehaviour snap = FollowingBehaviour.NoSnap;

    private Image? _currentProgress;

    protected override void Start()
    {
        _currentProgress = GetComponent<Image>();
        if (_currentProgress is null || _currentProgress.type != Image.Type.Filled) enabled = false;
    }

    protected override void Update()
    {
        if (_currentProgress is null || targetProgress is null) return;
        var target = targetProgress.fillAmount;
        var own = _currentProgress.fillAmount;
        // Covers unscaledDeltaTime / time of the remaining gap: at time 0.2, a 0.02 s frame
        // shrinks a gap of 0.5 by 0.05.
        if (MathF.Abs(target - own) >= 0.001f)
            own += (target - own) / MathF.Max(time, 1e-4f) * Time.unscaledDeltaTime;
        // SnapOnLess matches a falling target at once but still trails a rising one; SnapOnGreater
        // does the reverse.
        if (snap == FollowingBehaviour.SnapOnLess && own > target) own = target;
        else if (snap == FollowingBehaviour.SnapOnGreater && own < target) own = target;
        _currentProgress.fillAmount = own;
    }
}
