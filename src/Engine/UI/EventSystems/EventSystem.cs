using System.Numerics;
using Quarry.Engine.UI;

namespace Quarry.Engine.EventSystems;

/// <summary>
/// Turns touches and the mouse into UI pointer events. Each frame, in the Input phase, every pointer is
/// raycast against the canvases (top-most raycast target wins) and gets enter/exit, down/up, click
/// (press and release on the same object with no drag between), begin-drag/drag/end-drag once it moved
/// <see cref="pixelDragThreshold"/> pixels from the press, and scroll (mouse wheel), each delivered to the
/// nearest handler up the hierarchy (enter and exit go to every object along the way, as the pointer
/// moves in and out of each).
/// Pointers: a touch is its finger id; the mouse (left button) is <see cref="MousePointerId"/>, the same
/// index the game's touch code gives it, and is read only while no finger touches the screen, so a host
/// that reports the mouse as a touch too does not press twice. One event data object per pointer is
/// kept and reused: dispatching allocates nothing.
/// </summary>
public sealed class EventSystem : IWorldService
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = 10;

    private const float DoubleClickTime = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _seen = new();
    private World? _world;
    private UICanvasSystem? _canvases;

    /// <summary>Pixels a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Off: no pointer events at all (e.g. while a full-screen ad shows).</summary>
    public bool enabled { get; set; } = true;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The current world's event system.</summary>
    public static EventSystem current => World.Current.Service<EventSystem>();

    public void Attach(World world)
    {
        _world = world;
        _canvases = world.Service<UICanvasSystem>();
    }

    public void SetSelectedGameObject(GameObject? selected) => currentSelectedGameObject = selected;

    /// <summary>Whether the mouse is over a raycast target of a canvas.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MousePointerId);

    /// <summary>Whether the pointer (finger id, or <see cref="MousePointerId"/>; -1 also means the mouse) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0) pointerId = MousePointerId;
        return _pointers.TryGetValue(pointerId, out var data) && data.pointerCurrentRaycast.gameObject is { } go && !go.isDestroyed;
    }

    /// <summary>The event data of a pointer seen before; false for a pointer never seen.</summary>
    public bool TryGetPointerEventData(int pointerId, out PointerEventData eventData) => _pointers.TryGetValue(pointerId, out eventData!);

    /// <summary>Every raycast target under a screen point, top-most first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _canvases?.RaycastAll(screenPoint, results);
    }

    /// <summary>The top-most raycast target under a screen point.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        if (_canvases is null)
        {
            result = default;
            return false;
        }
        return _canvases.Raycast(screenPoint, out result);
    }

    /// <summary>One frame of pointer events; the canvas system calls it in the Input phase.</summary>
    internal void Process()
    {
        if (!enabled || _world is null || _canvases is null) return;
        var input = _world.Input;
        var now = _world.Clock.unscaledTime;
        _seen.Clear();
        if (input.touchCount > 0)
        {
            for (var i = 0; i < input.touchCount; i++)
            {
                var touch = input.GetTouch(i);
                var data = GetPointer(touch.fingerId);
                _seen.Add(touch.fingerId);
                var pressed = touch.phase == TouchPhase.Began;
                var released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(data, touch.position, pressed, released, true, now);
            }
        }
        else if (input.mousePresent)
        {
            var data = GetPointer(MousePointerId);
            _seen.Add(MousePointerId);
            ProcessPointer(data, input.mousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), false, now);
            var scroll = input.mouseScrollDelta;
            if (scroll != Vector2.Zero)
            {
                data.scrollDelta = scroll;
                ExecuteEvents.ExecuteHierarchy(data.pointerCurrentRaycast.gameObject, data, ExecuteEvents.scrollHandler);
                data.scrollDelta = Vector2.Zero;
            }
        }
        ReleaseVanishedTouches(now);
    }

    private PointerEventData GetPointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            _pointers.Add(id, data);
        }
        return data;
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool touch, float now)
    {
        data.Reset();
        data.delta = pressed || !data._placed ? Vector2.Zero : position - data.position;
        data._placed = true;
        data.position = position;
        data.button = PointerEventData.InputButton.Left;
        _canvases!.Raycast(position, out var hit);
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        // A finger is over things only while it touches; the mouse hovers all the time.
        if (!touch || !released) HandleEnterExit(data, over);
        if (pressed) Press(data, over, hit, now);
        if (!pressed || !released) Drag(data);
        if (released) Release(data, over);
        if (touch && released)
        {
            HandleEnterExit(data, null);
            data.pointerCurrentRaycast = default;
        }
    }

    private void Press(PointerEventData data, GameObject? over, in RaycastResult hit, float now)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;

        var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (press is not null && press == data.lastPress && now - data.clickTime < DoubleClickTime) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = press;
        data.rawPointerPress = over;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData data)
    {
        // Drags begin and go on only while the pointer moves.
        if (data.pointerDrag is null || data.delta == Vector2.Zero) return;
        if (!EngineObject.Exists(data.pointerDrag))
        {
            data.pointerDrag = null;
            data.dragging = false;
            return;
        }
        if (!data.dragging)
        {
            var threshold = (float)pixelDragThreshold;
            var moved = (data.position - data.pressPosition).LengthSquared() >= threshold * threshold;
            if (!moved && data.useDragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            data.eligibleForClick = false;
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                // The press turned into a drag of something else: the pressed object is let go without a click.
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        var press = data.pointerPress;
        if (press is not null) ExecuteEvents.Execute(press, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (press is not null && press == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(press, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);

        data.lastPress = press;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    /// <summary>Exit from the objects the pointer left, enter into the ones it came into (each up to their common parent).</summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.pointerEnter is null || data.pointerEnter.isDestroyed)
        {
            var hovered = data.hovered;
            for (var i = hovered.Count - 1; i >= 0; i--)
            {
                var h = hovered[i];
                if (EngineObject.Exists(h)) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            }
            hovered.Clear();
            if (target is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == target) return;

        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null && t != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t is not null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || a.isDestroyed || b.isDestroyed) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>A finger whose touch disappeared without an end (a host reset) is released where it was last.</summary>
    private void ReleaseVanishedTouches(float now)
    {
        foreach (var (id, data) in _pointers)
        {
            if (_seen.Contains(id)) continue;
            if (data.pointerPress is null && data.pointerDrag is null && data.hovered.Count == 0) continue;
            if (id == MousePointerId && data.pointerPress is null && data.pointerDrag is null) continue;
            Release(data, null);
            if (id != MousePointerId) HandleEnterExit(data, null);
        }
    }
}
