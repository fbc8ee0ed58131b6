namespace Quarry.Engine.EventSystems;

/// <summary>
/// Delivers an event to the handlers on an object, or to the nearest object up the hierarchy that has one.
/// Only enabled handlers on active objects count. An exception in a handler is logged with the object's
/// path and the other handlers still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll(d);

    /// <summary>Calls every handler of type <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, EventFunction<T> function) where T : class
    {
        if (target is null || target.isDestroyed || !target.activeInHierarchy) return false;
        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !IsLive(c)) continue;
            handled = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e, c.gameObject.transform.GetPath() + " (" + c.GetType().Name + ")");
            }
        }
        return handled;
    }

    /// <summary>Delivers to the nearest object from <paramref name="root"/> up that handles <typeparamref name="T"/>; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, EventFunction<T> function) where T : class
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, eventData, function);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> up (itself included) with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        if (root is null || root.isDestroyed) return null;
        for (var t = root.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.isDestroyed && (c is not Behaviour b || b.enabled);
}
