/*
 * Pushes values into the objects of the element's tree and shows, hides or fades them. Path
 * versions resolve the node through FindTransform; a missing node is logged and skipped. Data then
 * goes through Apply, one value at a time in argument order. The fluent methods return this
 * element, not the node they changed, so calls can be chained from one root.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

public partial class UIElement
{
    /// <summary>Applies each datum to this element's own object: string → text, colour → tint, sprite → picture, float → fill, bool → visibility.</summary>
    public UIElement Set(params object?[] data)
    {
        SetDataToObject(gameObject, data);
        return this;
    }

    /// <summary>
    /// A first argument typed as string binds here, since string fits better than object:
    /// Set("Title") looks for a node called Title and changes no text.
    /// </summary>
    public UIElement Set(string path, params object?[] data) => SetDataToObject(path, data);

    public UIElement SetDataToObject(string path, params object?[] data)
    {
        var node = FindTransform(path);
        if (node is null) LogMissingObject(path);
        else SetDataToObject(node.gameObject, data);
        return this;
    }

    public UIElement SetDataToObject(GameObject obj, params object?[] data)
    {
        var image = obj.GetComponent<Image>();
        var label = obj.GetComponent<Text>();
        foreach (var d in data) Apply(obj, image, label, d);
        return this;
    }

    public UIElement SetDataWithChildren(params object?[] data)
    {
        ApplyWithChildren(gameObject, data);
        return this;
    }

    public UIElement SetDataToObjectChildren(string path, params object?[] data)
    {
        var node = FindTransform(path);
        if (node is null) LogMissingObject(path);
        else ApplyWithChildren(node.gameObject, data);
        return this;
    }

    /// <summary>
    /// Only the first image and first label found at or below obj are used, while a bool still
    /// switches obj itself.
    /// </summary>
    private static void ApplyWithChildren(GameObject obj, object?[] data)
    {
        var image = obj.GetComponentInChildren<Image>();
        var label = obj.GetComponentInChildren<Text>();
        foreach (var d in data) Apply(obj, image, label, d);
    }

    /// <summary>One datum onto one object; the datum's exact type picks what it changes, anything else is ignored.</summary>
    internal static void Apply(GameObject obj, Image? image, Text? label, object? datum)
    {
        switch (datum)
        {
            // A null changes nothing, so passing a null sprite keeps the current picture.
            case null:
                return;
            // Only an exact float fills: the int 1 or the double 0.5 matches no case and is
            // dropped.
            case float f:
                if (image is not null && image.type == Image.Type.Filled) image.fillAmount = f;
                return;
            case string s:
                if (label is not null) label.text = s;
                return;
            case Color c:
                if (label is not null) label.color = c;
                if (image is not null) image.color = c;
                return;
            case Sprite sprite:
                if (image is not null) image.sprite = sprite;
                return;
            case bool b:
                // Switches the object directly, so Shown and Hidden are not raised as they are by
                // Show.
                obj.SetActive(b);
                return;
        }
    }

    public UIElement SetObjectVisible(string path, bool visible)
    {
        var node = FindTransform(path);
        if (node is null) LogMissingObject(path);
        else node.gameObject.SetActive(visible);
        return this;
    }

    public UIElement SetObjectInteractable(string path, bool interactable)
    {
        var node = FindTransform(path);
        if (node is null)
        {
            LogMissingObject(path);
            return this;
        }
        var graphic = node.GetComponent<Graphic>();
        // Affects pointer hits on this one graphic; the element's ActiveSelf and IsActive stay as
        // they were.
        if (graphic is not null) graphic.raycastTarget = interactable;
        return this;
    }

    public UIElement SetAlpha(float val)
    {
        var group = GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = val;
        return this;
    }

    public UIElement SetObjectAlpha(string path, float val)
    {
        var node = FindTransform(path);
        if (node is null)
        {
            LogMissingObject(path);
            return this;
        }
        var group = node.GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = val;
        return this;
    }

    public UIElement SetUserData(object? userData)
    {
        _userData = userData;
        return this;
    }

    public void HideAllChildren(bool clearUserData)
    {
        foreach (var c in _children)
        {
            // A destroyed child can still be in the list.
            if (!c) continue;
            c.Show(false);
            // Cleared after Show, so Hidden handlers can still read the child's data.
            if (clearUserData) c._userData = null;
        }
    }

    public void ShowAllChildren(bool show)
    {
        foreach (var c in _children)
            if (c) c.Show(show);
    }

    public void Show(bool show)
    {
        // The object is switched first, so handlers see the new state; they run on every call,
        // even when nothing changed.
        gameObject.SetActive(show);
        if (show) Shown?.Invoke(this);
        else Hidden?.Invoke(this);
    }

    private void LogMissingObject(string path) => Debug.LogError("Can't find object " + path + " under " + Id);
}
