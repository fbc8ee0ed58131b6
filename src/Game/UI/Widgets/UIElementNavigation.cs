/*
 * Turns held keys into selection steps on the UIElement of the same object. Start selects the
 * first child. Update does nothing while the group is missing, inactive or blocked; otherwise it
 * reads the two key pairs as axes, and a countdown decides when Step passes a signed offset to
 * SelectNext. Submit and cancel act on key release. The countdown uses unscaled time, so a slowed
 * game does not slow navigation.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>
/// Keyboard navigation of a selection group: the arrow keys move the selection (at once, then repeating
/// faster while held: 0.4 s, 0.3 s, 0.2 s, then every 0.1 s), Return activates the selected child, and
/// Escape activates <see cref="cancelTarget"/> when one is set (a popup's Cancel or No).
/// </summary>
public class UIElementNavigation : Behaviour
{
    /// <summary>
    /// X is the interval a fresh press starts from, Y the shortest it can shrink to.
    /// </summary>
    public Vector2 repeatTime = new(0.5f, 0.1f);
    public float repeatTimeAccelStep = 0.1f;
    public KeyCode prevKey = KeyCode.UpArrow;
    public KeyCode nextKey = KeyCode.DownArrow;
    public KeyCode prevRowKey = KeyCode.LeftArrow;
    public KeyCode nextRowKey = KeyCode.RightArrow;
    public KeyCode submitButton = KeyCode.Return;
    public KeyCode cancelButton = KeyCode.Escape;
    public bool transpose;
    public bool inverseH;
    public bool inverseV;
    public int rowCount = 1;
    public Vector2 speedMult = new(1f, 1f);
    public bool isActive = true;
    public UIElement? cancelTarget;

    private float _remainTime;
    private float _currentRepeatTime = 0.5f;
    private UIElement? _targetElement;

    protected override void Awake() => _targetElement = GetComponent<UIElement>();

    protected override void Start()
    {
        _currentRepeatTime = repeatTime.X;
        _targetElement?.SelectChild(0);
    }

    protected override void Update()
    {
        var group = _targetElement;
        if (!isActive || group is null || !group.IsActive || group.BlockedBySelection) return;

        var h = 0f;
        if (Input.GetKey(prevKey)) h = -1f;
        // When both keys of a pair are held, the next key wins.
        if (Input.GetKey(nextKey)) h = 1f;
        var v = 0f;
        if (Input.GetKey(prevRowKey)) v = -1f;
        if (Input.GetKey(nextRowKey)) v = 1f;
        var held = Input.GetKey(prevKey) || Input.GetKey(nextKey) || Input.GetKey(prevRowKey) || Input.GetKey(nextRowKey);
        if (held)
        {
            _remainTime -= Time.unscaledDeltaTime;
            if (_remainTime <= 0f)
            {
                // Shortened before it is used, so with the defaults the first wait is 0.4 s, not
                // 0.5 s.
                _currentRepeatTime = Math.Clamp(_currentRepeatTime - repeatTimeAccelStep, repeatTime.Y, repeatTime.X);
                _remainTime = _currentRepeatTime;
                var x = MathF.Abs(h) > 0.5f ? MathF.Sign(h) * (inverseH ? -1 : 1) : 0;
                var y = MathF.Abs(v) > 0.5f ? MathF.Sign(v) * (inverseV ? -1 : 1) : 0;
                Step(group, x, y);
            }
        }
        else
        {
            // Zero makes the next press step on its first frame.
            _remainTime = 0f;
            _currentRepeatTime = repeatTime.X;
        }
        if (Input.GetKeyUp(submitButton)) group.ActivateSelectedChild();
        else if (cancelTarget is not null && Input.GetKeyUp(cancelButton)) cancelTarget.Activate();
    }

    private void Step(UIElement group, int x, int y)
    {
        if (rowCount < 0) rowCount = 0;
        // One axis moves by single items, the other by rowCount: with rowCount 3, y = 1 gives a
        // step of 3, and x = -1 a step of -1. Transposing swaps the two roles.
        var step = transpose ? y + x * rowCount : x + y * rowCount;
        group.SelectNext(step);
    }
}
