using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The world's input for the current frame. Hosts (the window, the headless test host, a bot) report input
/// between frames as events; at the start of a frame the queued events are replayed in order into this
/// frame's state, and presses and releases are derived from the previous frame. A change that would undo
/// one made earlier in the same frame (a button pressed and released between two frames, a tap, a short key
/// press) waits for the next frame, as does a mouse move after a button change, so nothing is lost: a short
/// click gives a frame with the button down, then one with it up, and the UI sees press, release and click.
/// Positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;

    // Events reported by the host, not yet replayed, and the state they lead to (to drop repeats).
    private readonly List<RawEvent> _queue = new();
    private readonly bool[] _latestKeys = new bool[KeyCount];
    private readonly bool[] _latestButtons = new bool[3];
    private readonly List<(int FingerId, Vector2 Position)> _latestTouches = new();
    private Vector2 _latestMouse;

    // What the replay changed in this frame.
    private readonly bool[] _keyChanged = new bool[KeyCount];
    private readonly bool[] _buttonChanged = new bool[3];
    private readonly List<int> _fingerChanged = new();

    // Raw state, replayed from the events.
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

    /// <summary>Events waiting for a later frame (tests and the frame probe look at it).</summary>
    public int pendingEventCount => _queue.Count;

    public void SetMousePosition(Vector2 position)
    {
        if (position == _latestMouse) return;
        _latestMouse = position;
        _queue.Add(new RawEvent(RawKind.MouseMove, 0, false, position));
    }

    /// <summary>For hosts that read relative motion (a locked cursor); otherwise the delta comes from positions.</summary>
    public void SetMouseDelta(Vector2 delta)
    {
        _rawMouseDelta = delta;
        _rawMouseDeltaSet = true;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= 3 || _latestButtons[button] == down) return;
        _latestButtons[button] = down;
        _queue.Add(new RawEvent(RawKind.Button, button, down, default));
    }

    public void AddScroll(Vector2 notches) => _rawScroll += notches;

    public void SetKey(KeyCode key, bool down)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount || _latestKeys[i] == down) return;
        _latestKeys[i] = down;
        _queue.Add(new RawEvent(RawKind.Key, i, down, default));
    }

    /// <summary>Puts a finger down or moves it; <see cref="ReleaseTouch"/> lifts it.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        var at = LatestTouch(fingerId);
        if (at >= 0)
        {
            if (_latestTouches[at].Position == position) return;
            _latestTouches[at] = (fingerId, position);
        }
        else
        {
            _latestTouches.Add((fingerId, position));
        }
        _queue.Add(new RawEvent(RawKind.TouchSet, fingerId, true, position));
    }

    public void ReleaseTouch(int fingerId)
    {
        var at = LatestTouch(fingerId);
        if (at < 0) return;
        _latestTouches.RemoveAt(at);
        _queue.Add(new RawEvent(RawKind.TouchRelease, fingerId, false, default));
    }

    private int LatestTouch(int fingerId)
    {
        for (var i = 0; i < _latestTouches.Count; i++)
            if (_latestTouches[i].FingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Replays queued events in order until one would undo a change of this frame; the rest wait.</summary>
    private void Replay()
    {
        Array.Clear(_keyChanged);
        Array.Clear(_buttonChanged);
        _fingerChanged.Clear();
        var anyButton = false;
        var applied = 0;
        for (; applied < _queue.Count; applied++)
        {
            var e = _queue[applied];
            if (e.Kind == RawKind.Key)
            {
                if (_keyChanged[e.Index]) break;
                _keyChanged[e.Index] = true;
                _rawKeys[e.Index] = e.Down;
            }
            else if (e.Kind == RawKind.Button)
            {
                if (_buttonChanged[e.Index]) break;
                _buttonChanged[e.Index] = true;
                anyButton = true;
                _rawButtons[e.Index] = e.Down;
            }
            else if (e.Kind == RawKind.MouseMove)
            {
                // The press or release happened where the mouse was; the move after it belongs to a later frame.
                if (anyButton) break;
                _rawMouse = e.Position;
            }
            else if (!ApplyTouch(e))
            {
                break;
            }
        }
        if (applied > 0) _queue.RemoveRange(0, applied);
    }

    private bool ApplyTouch(in RawEvent e)
    {
        var at = -1;
        for (var i = 0; i < _rawTouches.Count; i++)
            if (_rawTouches[i].FingerId == e.Index) at = i;
        var down = at >= 0 && !_rawTouches[at].Released;
        var isChange = e.Kind == RawKind.TouchRelease || !down;
        if (isChange && _fingerChanged.Contains(e.Index)) return false;
        if (isChange) _fingerChanged.Add(e.Index);
        if (e.Kind == RawKind.TouchRelease)
        {
            if (at >= 0) _rawTouches[at] = _rawTouches[at] with { Released = true };
        }
        else if (at >= 0)
        {
            _rawTouches[at] = _rawTouches[at] with { Position = e.Position, Released = false };
        }
        else
        {
            _rawTouches.Add(new RawTouch(e.Index, e.Position, false));
        }
        return true;
    }

    /// <summary>Start of a frame: the raw state becomes this frame's state.</summary>
    internal void BeginFrame()
    {
        Replay();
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

    private enum RawKind : byte
    {
        Key,
        Button,
        MouseMove,
        TouchSet,
        TouchRelease,
    }

    private readonly record struct RawEvent(RawKind Kind, int Index, bool Down, Vector2 Position);
}
