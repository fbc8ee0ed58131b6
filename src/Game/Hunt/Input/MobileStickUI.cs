/*
 * Turns presses and drags into a stick point through Follow, while release, drag end and Reset ask
 * for zero; all of them meet in SetPoint. That method limits the point, stores it, moves the knob
 * and only then calls the listeners, so PointPosition is already current when they run. Pointer
 * moves are ignored until both rectangles are set.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Engine.EventSystems;

/// <summary>
/// A fixed on-screen stick driven by the UI's pointer events: the knob follows the pointer inside the
/// background and <see cref="positionChanged"/> reports the point in the unit disc.
/// </summary>
public class MobileStickUI : UIElement, IDragHandler, IEndDragHandler
{
    public RectTransform? Background;
    public RectTransform? Knob;
    public float offset = 1f;
    public Vector2 PointPosition;
    public Action<Vector2>? positionChanged;

    public void HandleStickEvents(Action<Vector2> handler) => positionChanged += handler;

    public void Reset() => SetPoint(Vector2.Zero);

    public override void OnPointerDown(PointerEventData eventData) => Follow(eventData.position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.position);

    public override void OnPointerUp(PointerEventData eventData) => SetPoint(Vector2.Zero);

    public void OnEndDrag(PointerEventData eventData) => SetPoint(Vector2.Zero);

    private void Follow(Vector2 screenPoint)
    {
        if (Background is null || Knob is null) return;
        var scale = Background.canvas?.scaleFactor ?? 1f;
        var e = screenPoint / scale;
        var bg = Background.transform.position;
        // Half the size difference is how far the knob's centre can travel: a 200-wide background
        // and an 80-wide knob leave 60, so a pointer 30 right of centre gives 0.5.
        var free = (Background.rect.size - Knob.rect.size) * 0.5f;
        SetPoint(new Vector2(free.X > 0f ? (e.X - bg.X) / free.X : 0f, free.Y > 0f ? (e.Y - bg.Y) / free.Y : 0f));
    }

    private void SetPoint(Vector2 p)
    {
        if (p.Length() > 1f) p = Vector2.Normalize(p);
        // A point that has barely moved raises no event, so a release followed by a drag end
        // reports zero once.
        if (Vector2.DistanceSquared(p, PointPosition) < 1e-10f) return;
        PointPosition = p;
        if (Background is not null && Knob is not null)
        {
            var bg = Background.transform.position;
            var free = (Background.rect.size - Knob.rect.size) * 0.5f;
            Knob.transform.position = new Vector3(bg.X + offset * p.X * free.X, bg.Y + offset * p.Y * free.Y, 0f);
        }
        positionChanged?.Invoke(PointPosition);
    }
}
