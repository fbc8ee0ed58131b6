using System.Numerics;
using Quarry.Engine.UI;
using Quarry.Engine;

/// <summary>
/// Turns touches (and the mouse as finger 10) into one tracked pointer with down, up, drag, click,
/// double-click and pinch events, restricted to a screen rectangle. Two fixed 11-entry tables of this and
/// last frame's pointers make tracking allocation free.
/// </summary>
public class TouchInputZone : Behaviour
{
    /// <summary>One pointer as seen this frame; valid when active and inside the zone.</summary>
    public struct TouchInfo
    {
        public bool isActive;
        public Vector2 pos;
        public bool insideZone;

        public readonly bool IsValid => isActive && insideZone;
    }

    protected const int _mouseTouchIdx = 10;
    private const int PointerCount = 11;

    public RectTransform? checkRect;
    public float ignoreDeltaSize = 100f;
    public float clickRadius = 10f;
    public float clickTime = 0.5f;
    public bool dragIgnoreZone;
    public bool exclusiveDblClick = true;
    public bool alwaysMouseMove;

    // Minus infinity rather than 0, so that a first tap early in the run is not taken for a double click.
    private float _prevClickTime = float.NegativeInfinity;
    private float _pointDownTime;
    private Vector2 _pointDownPos;
    private int _currentPointerId = -1;
    private Vector2 _currentPointerPos;
    private TouchInfo[] _currentPointers = new TouchInfo[PointerCount];
    private TouchInfo[] _prevPointers = new TouchInfo[PointerCount];
    private int _dragPointer = -1;

    public Action<Vector2>? onDown;
    public Action<Vector2>? onUp;
    public Action<Vector2, Vector2>? onDrag;
    public Action<Vector2>? onClick;
    public Action<Vector2>? onDblClick;
    public Action<float>? onZoom;

    /// <summary>No pointer is tracked.</summary>
    public bool TouchLost => _currentPointerId < 0;

    /// <summary>The tracked pointer is the mouse (whose moves a desktop host may read as relative motion instead).</summary>
    public bool TrackingMouse => _currentPointerId == _mouseTouchIdx;

    /// <summary>Forgets the tracked pointer; a finger still held is seen as a new press next frame.</summary>
    public virtual void Reset()
    {
        _currentPointerId = -1;
        _currentPointerPos = Vector2.Zero;
        _currentPointers = new TouchInfo[PointerCount];
        _prevPointers = new TouchInfo[PointerCount];
    }

    protected override void Update() => UpdateZone();

    protected void UpdateZone()
    {
        UpdatePointers();

        if (_currentPointerId < 0)
        {
            for (var i = 0; i < PointerCount; i++)
            {
                if (!IsDown(i)) continue;
                _currentPointerId = i;
                OnDown(_currentPointers[i].pos);
                break;
            }
        }
        else if (IsUp(_currentPointerId))
        {
            var pos = _currentPointers[_currentPointerId].pos;
            _currentPointerId = -1;
            OnUp(pos);
        }
        else if (IsDrag(_currentPointerId))
        {
            _dragPointer = _currentPointerId;
            OnDrag(_prevPointers[_currentPointerId].pos, _currentPointers[_currentPointerId].pos);
        }

        if (alwaysMouseMove)
        {
            _dragPointer = _mouseTouchIdx;
            if (Cursor.lockState == CursorLockMode.Locked)
                OnDrag(Vector2.Zero, new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            if (Input.GetMouseButtonUp(0)) onClick?.Invoke(Input.mousePosition);
        }

        var first = -1;
        for (var i = 0; i < PointerCount; i++)
        {
            if (!IsDrag(i)) continue;
            if (first < 0)
            {
                first = i;
                continue;
            }
            var before = Vector2.Distance(_prevPointers[first].pos, _prevPointers[i].pos);
            if (before > 1e-6f) onZoom?.Invoke(Vector2.Distance(_currentPointers[first].pos, _currentPointers[i].pos) / before);
            break;
        }
    }

    private void UpdatePointers()
    {
        for (var i = 0; i < PointerCount; i++)
        {
            _prevPointers[i] = _currentPointers[i];
            _currentPointers[i].isActive = false;
        }
        if (Input.touchSupported)
        {
            var count = Input.touchCount;
            for (var t = 0; t < count; t++)
            {
                var touch = Input.GetTouch(t);
                if (touch.fingerId is < 0 or >= PointerCount) continue;
                ref var entry = ref _currentPointers[touch.fingerId];
                entry.isActive = touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                entry.pos = touch.position;
                entry.insideZone = InsideZone(touch.position);
            }
        }
        if (Input.GetMouseButton(0) || alwaysMouseMove)
        {
            ref var mouse = ref _currentPointers[_mouseTouchIdx];
            mouse.isActive = true;
            mouse.pos = Input.mousePosition;
            mouse.insideZone = InsideZone(mouse.pos);
        }
    }

    private bool InsideZone(Vector2 screenPoint) => checkRect is null || RectTransformUtility.RectangleContainsScreenPoint(checkRect, screenPoint);

    private bool IsDown(int i) => !_prevPointers[i].IsValid && _currentPointers[i].IsValid;

    private bool IsUp(int i) => _prevPointers[i].IsValid && !_currentPointers[i].IsValid;

    private bool IsDrag(int i) =>
        (_prevPointers[i].IsValid && _currentPointers[i].IsValid) ||
        (dragIgnoreZone && _prevPointers[i].isActive && _currentPointers[i].isActive);

    protected virtual void OnDown(Vector2 pos)
    {
        onDown?.Invoke(pos);
        _pointDownTime = Time.unscaledTime;
        _pointDownPos = pos;
    }

    /// <summary>
    /// Raises a drag unless a finger jumped <see cref="ignoreDeltaSize"/> pixels or more in one frame (a
    /// touch screen's glitch). The mouse never jumps: a fast flick of it is the player's move and passes.
    /// </summary>
    protected virtual void OnDrag(Vector2 prev, Vector2 pos)
    {
        if (_dragPointer == _mouseTouchIdx || Vector2.Distance(prev, pos) < ignoreDeltaSize) onDrag?.Invoke(prev, pos);
    }

    protected virtual void OnUp(Vector2 pos)
    {
        onUp?.Invoke(pos);
        var now = Time.unscaledTime;
        if (!(Vector2.Distance(pos, _pointDownPos) < clickRadius) || !(now - _pointDownTime < clickTime)) return;
        if (now - _prevClickTime < clickTime)
        {
            if (!exclusiveDblClick) onClick?.Invoke(pos);
            onDblClick?.Invoke(pos);
        }
        else
        {
            onClick?.Invoke(pos);
        }
        _prevClickTime = now;
    }
}
