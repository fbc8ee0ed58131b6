/*
 * Wires callbacks onto an element, or onto its children, in chainable calls that return the
 * element they were called on. Apart from ResetOnActivated, subscribing adds to the handlers
 * already there, and a null callback is ignored, so callers can omit one side. The versions for
 * all children go through those registered at the time of the call, so a child registered later
 * gets nothing.
 */
using Quarry.Engine.EventSystems;

public partial class UIElement
{
    public UIElement SetOnActivated(Action<UIElement>? action)
    {
        if (action is not null) Activated += action;
        return this;
    }

    public UIElement ResetOnActivated(Action<UIElement>? action)
    {
        // Plain assignment drops every earlier subscriber, including visuals that listen for
        // activation; a null leaves them all in place.
        if (action is not null) Activated = action;
        return this;
    }

    public UIElement SetOnSelected(Action<bool, UIElement>? action)
    {
        if (action is not null) SelectionChanged += action;
        return this;
    }

    public UIElement HandleShow(Action<UIElement>? show, Action<UIElement>? hide)
    {
        if (show is not null) Shown += show;
        if (hide is not null) Hidden += hide;
        return this;
    }

    /// <summary>
    /// The element raises these on press and release without the IsActive check that guards
    /// Activated.
    /// </summary>
    public UIElement HandleDownUp(Action<UIElement>? down, Action<UIElement>? up)
    {
        if (down is not null) OnDown += down;
        if (up is not null) OnUp += up;
        return this;
    }

    public UIElement HandleTooltip(Action<UIElement, bool>? handler)
    {
        if (handler is not null) Tooltip += handler;
        return this;
    }

    public UIElement SetCustomHandler(Action<UIElement, PointerEventData?, string>? handler)
    {
        // Adding null to a delegate is a no-op, so no check is needed.
        CustomHandler += handler;
        return this;
    }

    public UIElement HandleChild(string id, Action<UIElement>? activated, Action<bool, UIElement>? selected = null)
    {
        var child = Get(id);
        if (child is not null) child.SetOnActivated(activated).SetOnSelected(selected);
        return this;
    }

    public UIElement HandleChildDownUp(string id, Action<UIElement>? down, Action<UIElement>? up)
    {
        Get(id)?.HandleDownUp(down, up);
        return this;
    }

    public UIElement HandleChildren(Action<UIElement>? activated, Action<bool, UIElement>? selected = null)
    {
        foreach (var c in _children)
            if (c) c.SetOnActivated(activated).SetOnSelected(selected);
        return this;
    }

    public UIElement HandleChildrenDownUp(Action<UIElement>? down, Action<UIElement>? up)
    {
        foreach (var c in _children)
            if (c) c.HandleDownUp(down, up);
        return this;
    }

    public UIElement HandleChildrenTooltip(Action<UIElement, bool>? handler)
    {
        foreach (var c in _children)
            if (c) c.HandleTooltip(handler);
        return this;
    }

    public UIElement ForChild<T>(Action<T> handler) where T : UIElement
    {
        // Runs the handler now on each child of type T; nothing is subscribed.
        foreach (var c in _children)
            if (c is T t) handler(t);
        return this;
    }

    public UIElement ModifyChildren(Func<UIElement, bool> filter, Action<UIElement>? action)
    {
        if (action is null) return this;
        // The live list is enumerated, so an action that registers a new child here makes the loop
        // throw.
        foreach (var c in _children)
            if (filter(c)) action(c);
        return this;
    }
}
