using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The world's input for the current frame. Hosts (the window, the headless test host) write raw state
/// between frames; at the start of a frame it becomes this frame's state, with presses and releases
/// derived from the previous frame. Positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;

    // Raw state written by the host.
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly List<RawTouch> _rawTouches = new();
    private Vector2 _rawMouse;
    private Vector2 _rawScroll;
    private Vector2 _rawMouseDelta;
    private bool _rawMouseDeltaSet;

    // This frame's state.
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouchPos = new();
    private Vector2 _prevMouse;
    private bool _hasPrevMouse;

    public Vector2 mousePosition { get; private set; }

    /// <summary>Mouse movement of this frame in pixels.</summary>
    public Vector2 mouseDelta { get; private set; }

    /// <summary>Wheel movement of this frame, in notches (positive: away from the user).</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    public bool touchSupported { get; set; }

    public bool mousePresent { get; set; } = true;

    public CursorLockMode lockState { get; set; }

    public bool cursorVisible { get; set; } = true;

    /// <summary>Scales raw mouse pixels into the "Mouse X" / "Mouse Y" axes.</summary>
    public float mouseAxisSensitivity { get; set; } = 0.1f;

    public int touchCount => _touches.Count;

    public IReadOnlyList<Touch> touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(KeyCode key) => _keys[(int)key];

    public bool GetKeyDown(KeyCode key) => _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKeyUp(KeyCode key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool anyKey
    {
        get
        {
            foreach (var k in _keys) if (k) return true;
            return false;
        }
    }

    public bool anyKeyDown
    {
        get
        {
            for (var i = 0; i < KeyCount; i++) if (_keys[i] && !_prevKeys[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button] && !_prevButtons[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_buttons[button] && _prevButtons[button];

    /// <summary>"Mouse X", "Mouse Y" (mouse movement scaled by the sensitivity), "Mouse ScrollWheel" (wheel notches / 10), "Horizontal", "Vertical" (arrows and WASD).</summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => mouseDelta.X * mouseAxisSensitivity,
        "Mouse Y" => mouseDelta.Y * mouseAxisSensitivity,
        "Mouse ScrollWheel" => mouseScrollDelta.Y * 0.1f,
        "Horizontal" => (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1f : 0f),
        _ => throw new ArgumentException("Input axis " + axisName + " is not set up.", nameof(axisName)),
    };

    public float GetAxisRaw(string axisName) => GetAxis(axisName);

    // ---- host side ------------------------------------------------------------------------------

    public void SetMousePosition(Vector2 position) => _rawMouse = position;

    /// <summary>For hosts that read relative motion (a locked cursor); otherwise the delta comes from positions.</summary>
    public void SetMouseDelta(Vector2 delta)
    {
        _rawMouseDelta = delta;
        _rawMouseDeltaSet = true;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < 3) _rawButtons[button] = down;
    }

    public void AddScroll(Vector2 notches) => _rawScroll += notches;

    public void SetKey(KeyCode key, bool down) => _rawKeys[(int)key] = down;

    /// <summary>Puts a finger down or moves it; <see cref="ReleaseTouch"/> lifts it.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        for (var i = 0; i < _rawTouches.Count; i++)
        {
            if (_rawTouches[i].FingerId == fingerId)
            {
                _rawTouches[i] = _rawTouches[i] with { Position = position, Released = false };
                return;
            }
        }
        _rawTouches.Add(new RawTouch(fingerId, position, false));
    }

    public void ReleaseTouch(int fingerId)
    {
        for (var i = 0; i < _rawTouches.Count; i++)
            if (_rawTouches[i].FingerId == fingerId) _rawTouches[i] = _rawTouches[i] with { Released = true };
    }

    /// <summary>Start of a frame: the raw state becomes this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        _keys[(int)KeyCode.Mouse0] = _rawButtons[0];
        _keys[(int)KeyCode.Mouse1] = _rawButtons[1];
        _keys[(int)KeyCode.Mouse2] = _rawButtons[2];
        Array.Copy(_buttons, _prevButtons, 3);
        Array.Copy(_rawButtons, _buttons, 3);

        mouseDelta = _rawMouseDeltaSet ? _rawMouseDelta : _hasPrevMouse ? _rawMouse - _prevMouse : Vector2.Zero;
        _rawMouseDeltaSet = false;
        _prevMouse = _rawMouse;
        _hasPrevMouse = true;
        mousePosition = _rawMouse;
        mouseScrollDelta = _rawScroll;
        _rawScroll = Vector2.Zero;

        _touches.Clear();
        for (var i = 0; i < _rawTouches.Count; i++)
        {
            var raw = _rawTouches[i];
            TouchPhase phase;
            Vector2 delta;
            if (_lastTouchPos.TryGetValue(raw.FingerId, out var last))
            {
                delta = raw.Position - last;
                phase = raw.Released ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                delta = Vector2.Zero;
                phase = raw.Released ? TouchPhase.Ended : TouchPhase.Began;
            }
            _touches.Add(new Touch(raw.FingerId, raw.Position, delta, phase));
            if (raw.Released) _lastTouchPos.Remove(raw.FingerId);
            else _lastTouchPos[raw.FingerId] = raw.Position;
        }
        _rawTouches.RemoveAll(static t => t.Released);
    }

    private readonly record struct RawTouch(int FingerId, Vector2 Position, bool Released);
}
