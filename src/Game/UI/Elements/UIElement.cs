using Quarry.Engine;
using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

/// <summary>
/// The node of the UI that code talks to: buttons, labels, icons, bars, panels and screen roots. Elements
/// register with the element on their direct parent object, forming a logical tree that screens search by
/// path or name, push data into with <see cref="Set(object[])"/>, and subscribe to for activation,
/// selection, hold, show/hide and pointer notifications. One static modal root blocks every other tree.
/// </summary>
public partial class UIElement : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    static UIElement() => World.RegisterStaticReset(static () => currentModalRoot = null);

    public int GroupIdx = -1;
    public bool ActiveSelf = true;
    public bool NeedSelectionToInteract;

    /// <summary>The one element (a popup's root) that is modal now; shared by every element.</summary>
    public static UIElement? currentModalRoot;

    public bool AutoIdx;
    public bool ActivateOnUp;

    public Action<bool, UIElement>? SelectionChanged;
    public Action<UIElement>? Activated;
    public Action<UIElement>? Shown;
    public Action<UIElement>? Hidden;
    public Action<UIElement, bool>? HoldDown;
    public Action<UIElement, bool>? Tooltip;
    public Action<UIElement>? OnDown;
    public Action<UIElement>? OnUp;
    public Action<UIElement, PointerEventData?, string>? CustomHandler;

    public UIElement? Parent;

    private List<UIElement> _children = new();
    private bool _isSelected;
    private bool _isInited;
    private object? _userData;
    private bool _hadPointerDownEvent;

    public string Id
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public object? UserData
    {
        get => _userData;
        set => _userData = value;
    }

    public List<UIElement> Children => _children;

    public int ChildrenCount => _children.Count;

    public bool HeldDown
    {
        get => _hadPointerDownEvent;
        set
        {
            if (_hadPointerDownEvent == value) return;
            _hadPointerDownEvent = value;
            HoldDown?.Invoke(this, value);
        }
    }

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            if (!IsActive) return;
            if (value != _isSelected) SelectionChanged?.Invoke(value, this);
            _isSelected = value;
            Tooltip?.Invoke(this, value);
        }
    }

    public bool IsSelectable => GroupIdx >= 0;

    public bool IsVisible => gameObject.activeSelf;

    public bool IsInited => _isInited;

    public bool BlockedBySelection => NeedSelectionToInteract && !_isSelected;

    public bool BlockedByModal => Parent is null && currentModalRoot is not null && currentModalRoot != this;

    /// <summary>
    /// Whether the element takes presses and selection. The modal root stays usable even when it is not the
    /// root of its tree: from it upward only the ancestors' own switches count, not the modal block of their root.
    /// </summary>
    public bool IsActive => IsActiveCore(false);

    private bool IsActiveCore(bool insideModal)
    {
        if (!ActiveSelf || !gameObject.activeInHierarchy) return false;
        if (!insideModal && BlockedByModal) return false;
        if (currentModalRoot == this) insideModal = true;
        return Parent is null || Parent.IsActiveCore(insideModal);
    }

    protected override void Awake() => Init();

    /// <summary>Registers with the parent element; only the first call does anything.</summary>
    public virtual void Init()
    {
        if (_isInited) return;
        _isInited = true;
        var parent = transform.parent;
        if (parent is not null) Parent = parent.GetComponent<UIElement>();
        Parent?.RegisterChild(this);
        if (AutoIdx) GroupIdx = transform.GetSiblingIndex();
    }

    public void RegisterChild(UIElement child) => _children.Add(child);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        Tooltip?.Invoke(this, true);
        CustomHandler?.Invoke(this, eventData, "enter");
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        HeldDown = false;
        Tooltip?.Invoke(this, false);
        CustomHandler?.Invoke(this, eventData, "exit");
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!ActivateOnUp) Activate();
        HeldDown = true;
        Tooltip?.Invoke(this, true);
        OnDown?.Invoke(this);
        CustomHandler?.Invoke(this, eventData, "down");
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (ActivateOnUp && _hadPointerDownEvent) Activate();
        HeldDown = false;
        Tooltip?.Invoke(this, false);
        OnUp?.Invoke(this);
        CustomHandler?.Invoke(this, eventData, "up");
    }

    // ---- selection and activation ----

    public void SelectChild(string id)
    {
        foreach (var c in _children)
            if (c.GroupIdx >= 0) c.IsSelected = c.Id == id;
    }

    public void SelectChild(int idx)
    {
        foreach (var c in _children)
            if (c.GroupIdx >= 0) c.IsSelected = c.GroupIdx == idx;
    }

    public void SelectMe() => Parent?.SelectChild(Id);

    public void UnselectAllChildren()
    {
        foreach (var c in _children)
            if (c.GroupIdx >= 0) c._isSelected = false;
    }

    /// <summary>Moves the selection by <paramref name="step"/> group indices, clamped to the ends; a gap selects nothing.</summary>
    public void SelectNext(int step)
    {
        var current = GetSelectedChild()?.GroupIdx ?? -1;
        var target = current + step;
        var smallest = int.MaxValue;
        var largest = 0;
        foreach (var c in _children)
        {
            if (c.GroupIdx == target)
            {
                SelectChild(target);
                return;
            }
            if (c.GroupIdx >= 0)
            {
                if (c.GroupIdx < smallest) smallest = c.GroupIdx;
                if (c.GroupIdx > largest) largest = c.GroupIdx;
            }
        }
        if (target > largest) SelectChild(largest);
        if (target < smallest) SelectChild(smallest);
    }

    public void Activate()
    {
        if (!IsActive || (NeedSelectionToInteract && !_isSelected)) return;
        if (GroupIdx >= 0) SelectMe();
        Activated?.Invoke(this);
        Tooltip?.Invoke(this, false);
    }

    public void ActivateSelectedChild() => GetSelectedChild()?.Activate();

    public void ClearHold()
    {
        HeldDown = false;
        foreach (var c in _children) c.ClearHold();
    }

    public void SetModal(bool modal)
    {
        if (modal) currentModalRoot = this;
        else if (currentModalRoot == this) currentModalRoot = null;
    }
}
