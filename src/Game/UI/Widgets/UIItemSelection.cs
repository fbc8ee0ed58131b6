/// <summary>A paged grid: the slots under "ListRoot" show one page of items, "PagesSpinner" turns the pages.</summary>
public class UIItemSelection : UIElement
{
    private Action<UIElement, object?>? _fillDelegate;
    private object?[] _objectsToFill = [];
    private int _pageSize = 1;
    private Action<UIElement>? _optionSelected;

    private UIElement? _listRoot;
    private UIElementSpinner? _pager;

    protected override void Start() => Wire();

    /// <summary>
    /// Called from Start and from SetData, because data may arrive before Start. Once the list root
    /// is found, a later call adds no second set of handlers.
    /// </summary>
    private void Wire()
    {
        if (_listRoot is not null) return;
        _listRoot = Get("ListRoot");
        _pager = Get("PagesSpinner") as UIElementSpinner;
        if (_listRoot is not null)
            foreach (var slot in _listRoot.Children) slot.SetOnActivated(s => _optionSelected?.Invoke(s));
        _pager?.HandlePageChanged(ShowPage);
    }

    /// <summary>
    /// Null or empty input is ignored and leaves the shown page in place; HideAll blanks the slots.
    /// </summary>
    public void SetData(object?[]? elements)
    {
        if (elements is null || elements.Length == 0) return;
        Wire();
        _objectsToFill = elements;
        _pageSize = Math.Max(1, _listRoot?.ChildrenCount ?? 1);
        if (_pager is null)
        {
            ShowPage(1);
            return;
        }
        // Rounds up: 10 items on 4 slots give (10 + 3) / 4 = 3 pages. SetMaxPage calls back into
        // ShowPage(1), so the items and the page size must be stored first.
        _pager.SetMaxPage((elements.Length + _pageSize - 1) / _pageSize);
    }

    private void ShowPage(int page)
    {
        if (_listRoot is null) return;
        _listRoot.HideAllChildren(false);
        // With 4 slots and 10 items, page 3 covers items 8 and 9, which go to slots 0 and 1; the
        // other slots stay hidden.
        var from = (page - 1) * _pageSize;
        var to = Math.Min(page * _pageSize, _objectsToFill.Length);
        for (var i = from; i < to; i++)
        {
            var slot = _listRoot.GetChild(i - from);
            if (slot is null) continue;
            slot.Show(true);
            slot.UserData = _objectsToFill[i];
            _fillDelegate?.Invoke(slot, _objectsToFill[i]);
        }
    }

    public void HideAll() => _listRoot?.HideAllChildren(false);

    public UIItemSelection HandleFillElement(Action<UIElement, object?> fillDelegate)
    {
        _fillDelegate += fillDelegate;
        return this;
    }

    public UIItemSelection HandleElementSelected(Action<UIElement> onSelected)
    {
        _optionSelected += onSelected;
        return this;
    }
}
