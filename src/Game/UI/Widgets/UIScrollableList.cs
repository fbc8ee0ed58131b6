/*
 * Wire finds the scroll view, makes its content the slot root through a UIScrollRectHelper and
 * hooks the slots' activation; SetData then fills the slots under that root. This element relays
 * the drags that reach it, the helper those that reach the content, and both pass them to the same
 * ScrollRect and clear holds. Fill handlers must be added before SetData, which calls them at
 * once.
 */
using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

/// <summary>A scroll view of slots: item i goes into the slot of group index i; drags scroll and never activate a slot.</summary>
public class UIScrollableList : UIElement, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Action<UIElement, object?>? _fillDelegate;
    private UIElement? _listRoot;
    private Action<UIElement>? _optionSelected;
    private ScrollRect? _scrollRect;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (_scrollRect is not null) return;
        _scrollRect = GetComponentInChildren<ScrollRect>(true);
        var content = _scrollRect?.content;
        if (content is null) return;
        var helper = content.GetComponent<UIScrollRectHelper>() ?? content.gameObject.AddComponent<UIScrollRectHelper>();
        // Set before Init, whose own search through the parents runs only while scroll is null.
        helper.scroll = _scrollRect;
        helper.Init();
        foreach (var slot in content.GetComponentsInChildren<UIElement>(true)) slot.Init();
        _listRoot = helper;
        foreach (var slot in _listRoot.Children) slot.SetOnActivated(s => _optionSelected?.Invoke(s));
    }

    public void SetData(object?[]? elements)
    {
        if (elements is null || elements.Length == 0) return;
        Wire();
        if (_listRoot is null) return;
        _listRoot.HideAllChildren(true);
        for (var i = 0; i < elements.Length; i++)
        {
            var slot = _listRoot.GetChild(i);
            // No slot is created for an item that has none; the item is simply not shown.
            if (slot is null) continue;
            // The data is attached and the slot shown before the fill handlers run, so they can
            // rely on both.
            slot.UserData = elements[i];
            slot.Show(true);
            _fillDelegate?.Invoke(slot, elements[i]);
        }
    }

    public UIElement? FindSlot(Func<UIElement, bool> predicate) => _listRoot?.FindChild(predicate);

    public UIScrollableList HandleFillElement(Action<UIElement, object?> fillDelegate)
    {
        _fillDelegate += fillDelegate;
        return this;
    }

    public UIScrollableList HandleElementSelected(Action<UIElement> onSelected)
    {
        _optionSelected += onSelected;
        return this;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _scrollRect?.OnBeginDrag(eventData);
        _listRoot?.ClearHold();
    }

    public void OnDrag(PointerEventData eventData)
    {
        _scrollRect?.OnDrag(eventData);
        _listRoot?.ClearHold();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _scrollRect?.OnEndDrag(eventData);
        _listRoot?.ClearHold();
    }
}
