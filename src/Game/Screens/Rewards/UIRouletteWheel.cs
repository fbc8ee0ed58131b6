using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The eight-slot wheel: a spin starts at full speed, slows by <see cref="damping"/> down to no less than
/// the lowest speed, and stops the first time it is slow enough inside the window around the won slot.
/// Slot i rests at 45° × i; the graphic turns clockwise (−angle about the view axis), and the slots are laid
/// out counter-clockwise from the pointer at the top, so the won slot ends under the pointer.
/// </summary>
public class UIRouletteWheel : UIElement
{
    public RectTransform? rouletteWheel;
    /// <summary>x: speed at the start of a spin and upper bound; y: lowest speed during a spin (degrees per second).</summary>
    public Vector2 rotationSpeed = new(720f, 60f);
    public float snapSpeed = 0.1f;
    public float damping = 1f;
    public float snapRange = 10f;

    private int _winIdx;
    private float _currentSpeed;
    private float _currentAngle;
    private TaskCompletionSource? _tcs;

    public float CurrentSpeed => _currentSpeed;

    public float CurrentAngle => _currentAngle;

    public bool IsSpinning => _currentSpeed > 0.01f;

    public void SetReward(int idx, Sprite? icon, int amount)
    {
        var n = ScreenText.Int(idx + 1);
        Set("RewardIcon" + n, icon);
        Set("RewardAmount" + n, amount > 0, ScreenText.Int(amount));
    }

    public Task StartSpin(int idx)
    {
        _currentSpeed = rotationSpeed.X;
        _winIdx = idx;
        _tcs = new TaskCompletionSource();
        return _tcs.Task;
    }

    public float TargetAngle() => 45f * _winIdx;

    protected override void Update()
    {
        if (!(_currentSpeed > 0.01f)) return;
        var dt = Time.deltaTime;
        _currentSpeed = Math.Clamp(_currentSpeed - damping * dt, rotationSpeed.Y, rotationSpeed.X);
        _currentAngle += _currentSpeed * dt;
        Turn(-_currentAngle);
        if (Snap(_currentAngle)) _tcs?.TrySetResult();
    }

    public bool Snap(float currentAngle)
    {
        var a = currentAngle % 360f;
        if (a < 0f) a += 360f;
        var t = TargetAngle();
        if (!(t - snapRange < a && a < t + snapRange && _currentSpeed <= snapSpeed)) return false;
        _currentSpeed = 0f;
        Turn(-t);
        return true;
    }

    private void Turn(float degrees)
    {
        if (rouletteWheel is not null) rouletteWheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
