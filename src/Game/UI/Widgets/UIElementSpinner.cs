/*
 * Both buttons and outside callers go through SetPage, which clamps the page to 1.._maxPage,
 * refreshes the buttons and text, and calls the page handlers only when the page differs from the
 * current one. SetMaxPage starts a new range at page 1.
 */
using Quarry.Engine;

/// <summary>A page spinner: "LeftButton" and "RightButton" step the page, "Text" shows "page/max".</summary>
public class UIElementSpinner : UIElement
{
    private int _currentPage = 1;
    private int _maxPage = 1;
    private Action<int>? _pageChanged;

    public int CurrentPage => _currentPage;

    public int MaxPage => _maxPage;

    protected override void Start()
    {
        Get("LeftButton")?.SetOnActivated(_ => SetPage(_currentPage - 1));
        Get("RightButton")?.SetOnActivated(_ => SetPage(_currentPage + 1));
    }

    public void SetPage(int page)
    {
        if (page < 1) page = 1;
        if (page > _maxPage) page = _maxPage;
        SetObjectVisible("LeftButton", page > 1);
        SetObjectVisible("RightButton", page < _maxPage);
        Set("Text", string.Format("{0}/{1}", page, _maxPage));
        if (page == _currentPage) return;
        _currentPage = page;
        _pageChanged?.Invoke(page);
    }

    public void SetMaxPage(int maxPage)
    {
        // The clamp never yields page 0, so SetPage(1) always counts as a change and listeners
        // reload even if page 1 was already showing.
        _currentPage = 0;
        _maxPage = Math.Max(1, maxPage);
        SetPage(1);
    }

    public void HandlePageChanged(Action<int> action)
    {
        Debug.Log(string.Format("HandlePageChanged {0}", action));
        _pageChanged += action;
    }
}
