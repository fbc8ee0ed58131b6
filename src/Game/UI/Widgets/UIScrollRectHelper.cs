using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

/// <summary>
/// Sits on a scroll view's content and relays drags that start on its slots to the scroll view; while a
/// drag runs no slot can activate and every hold is cleared.
/// </summary>
public class UIScrollRectHelper : UIElement, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? scroll;

    public override void Init()
    {
        if (IsInited) return;
        base.Init();
        scroll ??= GetComponentInParent<ScrollRect>(true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        scroll?.OnBeginDrag(eventData);
        ClearHold();
        ActiveSelf = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        scroll?.OnDrag(eventData);
        ClearHold();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        scroll?.OnEndDrag(eventData);
        ClearHold();
        ActiveSelf = true;
    }
}
