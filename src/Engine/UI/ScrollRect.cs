/*
 * Turns pointer drags, wheel steps and leftover velocity into changes of the content's anchored
 * position. The pointer handlers move the content as events arrive, while LateUpdate springs or
 * glides it when no drag is on, derives the velocity during a drag and raises onValueChanged.
 * These paths share the view and content bounds, which UpdateBounds measures afresh and
 * CalculateOffset only reads, so a measurement must come first and goes stale once the content
 * moves. User and glide movement is written through SetContentPosition, which holds disabled axes
 * still, whereas the normalized setters write the position directly.
 */
using System.Numerics;
using Quarry.Engine.EventSystems;

namespace Quarry.Engine.UI;

/// <summary>
/// A scroll view: drags <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when not
/// set), horizontally and/or vertically, keeps it within bounds (clamped, or elastic with a spring back),
/// and lets it glide on after a drag (<see cref="inertia"/>, slowing by <see cref="decelerationRate"/> per
/// second). <see cref="normalizedPosition"/> is 0..1 per axis (0 left/bottom, 1 right/top). Put a
/// <see cref="RectMask2D"/> on the viewport to clip the content. Time is unscaled, so paused games still scroll.
/// The content is expected to be a child of the viewport without rotation.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public RectTransform? content;

    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>
    /// Reused by UpdateBounds, which runs several times a frame, so measuring allocates no new
    /// array.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// False until LateUpdate has recorded a first position; until then there is nothing to compare
    /// against, so neither a velocity nor a change event is produced.
    /// </summary>
    private bool _hasPrev;
    /// <summary>
    /// Both rectangles are in the view's local space, as of the last UpdateBounds.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;

    /// <summary>Called with <see cref="normalizedPosition"/> whenever the content moved.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Canvas units per second the content glides at.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    public RectTransform viewRect => viewport ?? RectTransform.Required(this);

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, null, out _pointerStartLocal);
        // OnDrag adds the whole pointer travel to this start instead of summing steps, so
        // resistance at an edge never accumulates as drift.
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !isActiveAndEnabled) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStartLocal);
        // The bounds were measured at the current position, so the wanted position is passed as a
        // difference from it. Adding the result puts the content exactly at the edge.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            // The offset points back into the view, so subtracting the damped part lets the
            // content go past the edge again, by less than the pointer asked for.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, and LateUpdate carries on from it as the glide.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        var delta = eventData.scrollDelta;
        // A positive wheel Y lowers the content, which brings its upper part into view.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            // With one axis enabled the stronger wheel component drives it, so a sideways wheel
            // also scrolls a vertical list: (3, 1) becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        UpdateBounds();
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may be pushed past the edge here; LateUpdate pulls it back over the next
        // frames.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        var dt = World.Current.Clock.unscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                // The spring replaces the glide on an axis that is out of bounds, while the other
                // axis can go on gliding. SmoothDamp updates v, which is stored as the velocity
                // for the next frame.
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising to the power dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // a full one.
                    v *= MathF.Pow(decelerationRate, dt);
                    // Exponential decay only approaches zero, so speeds below one unit per second
                    // are cut off to let the movement end.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    _velocity.X = v;
                    position.X = p;
                }
                else
                {
                    _velocity.Y = v;
                    position.Y = p;
                }
            }
            // Clamped content found out of bounds also snaps back here within one frame, even with
            // no velocity, because a nonzero offset alone enters this block.
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }

        var now = content.anchoredPosition;
        if (_dragging && inertia && _hasPrev)
        {
            var fresh = (now - _prevPosition) / dt;
            // Blends towards the latest drag speed to even out jitter: a 0.02 s frame takes 20% of
            // it, and one of 0.1 s or longer takes all. Holding the pointer still before release
            // therefore fades the glide.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        // Comparing positions also catches moves made by other code. A move made inside a listener
        // is reported on the next pass, since the position recorded is the one read before the
        // call.
        if (!_hasPrev || now != _prevPosition)
        {
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevPosition = now;
            _hasPrev = true;
        }
    }

    protected override void OnDisable()
    {
        // Without this, a drag cut off by disabling would still count as active after enabling
        // again, and would hold back the spring and glide.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Get(_contentMax - _contentMin, axis);
        var viewSize = Get(_viewMax - _viewMin, axis);
        var viewMin = Get(_viewMin, axis);
        var contentMin = Get(_contentMin, axis);
        // Nothing is hidden, so the division below would be by about zero; the answer is just one
        // end or the other.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin + 0.001f ? 1f : 0f;
        // For a view of 0..200 and content of -100..400 this is 100 / 300, about 0.33. It isn't
        // clamped, so elastic overshoot gives values below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        var hidden = Get(_contentMax - _contentMin, axis) - Get(_viewMax - _viewMin, axis);
        // Inverse of GetNormalizedPosition: with 300 units hidden and a view starting at 0, the
        // value 1 puts the content's lower edge at -300. Values outside 0..1 are not limited here.
        var targetMin = Get(_viewMin, axis) - value * hidden;
        var shift = targetMin - Get(_contentMin, axis);
        if (MathF.Abs(shift) < 0.0001f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += shift;
        else ap.Y += shift;
        content.anchoredPosition = ap;
        // Otherwise a running glide would carry the content away from the position just set.
        _velocity = Vector2.Zero;
    }

    /// <summary>The view's and the content's bounds in the view's space; content smaller than the view is widened about its pivot.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        _viewMin = vr.min;
        _viewMax = vr.max;
        if (content is null)
        {
            // Matching bounds make every offset zero and the normalized position 0 when there is
            // no content.
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        content.GetWorldCorners(_corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 4; i++)
        {
            var p = view.transform.InverseTransformPoint(_corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = _viewMax - _viewMin;
        var pivot = content.pivot;
        if (size.X < viewSize.X)
        {
            // The pivot decides where small content rests: 120 units in a view of 200 leave 80,
            // all added on the right for pivot 0 (content sits left), or 40 on each side for 0.5
            // (centred).
            var excess = viewSize.X - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1f - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            var excess = viewSize.Y - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1f - pivot.Y);
        }
        _contentMin = min;
        _contentMax = max;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentMin;
        var max = _contentMax;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // Content at least as wide as the view can leave a gap on one side only, hence the
            // else. With a view of 0..200, content at -100..400 moved by 150 starts at 50, giving
            // an offset of -50.
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Resistance grows with the stretch and the result stays below viewSize: pulling 100 past the
    /// edge of a 200 unit view moves the content about 43. The sign follows overStretching.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
