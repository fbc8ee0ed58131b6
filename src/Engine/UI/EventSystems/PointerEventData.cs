using System.Numerics;

namespace Quarry.Engine.EventSystems;

/// <summary>
/// One pointer's state as handlers see it: where it is, where it was pressed, what it is over, pressing
/// and dragging. The event system keeps one per pointer and reuses it, so handlers must copy what they
/// want to keep past the call.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    private readonly List<GameObject> _hovered = new();
    internal bool _placed;

    public PointerEventData(int pointerId)
    {
        this.pointerId = pointerId;
    }

    /// <summary>Finger id of a touch, or <see cref="EventSystem.MousePointerId"/> for the mouse.</summary>
    public int pointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Wheel notches of this frame (scroll events).</summary>
    public Vector2 scrollDelta { get; set; }

    public InputButton button { get; set; }

    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press, seconds.</summary>
    public float clickTime { get; set; }

    /// <summary>Whether a release now would click (no drag began since the press).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>Whether a drag waits for the drag threshold; an <see cref="IInitializePotentialDragHandler"/> may turn it off.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (handles down or click), or null.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object hit by the press, whether it handled it or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that took the previous press.</summary>
    public GameObject? lastPress { get; set; }

    /// <summary>The object that receives drag events of this press.</summary>
    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside, from the hit object up.</summary>
    public List<GameObject> hovered => _hovered;

    /// <summary>Screen canvases need no camera; kept null.</summary>
    public Camera? enterEventCamera => null;

    public Camera? pressEventCamera => null;

    /// <summary>Set by a handler to say it dealt with the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => "Pointer " + pointerId + " at " + position + (dragging ? " dragging" : string.Empty);
}
