/*
 * Finds nodes and elements in two ways. FindTransform and the path-based Get walk the object
 * hierarchy, so they can reach any depth. The child lookups scan only the elements registered
 * directly under this one, in list order, and return the first match or null.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

public partial class UIElement
{
    /// <summary>
    /// The node at <paramref name="path"/>: first as a relative path below this node; otherwise the path's
    /// first component names a node at any depth (depth-first, this node first, inactive included) and the
    /// rest is a relative path below it.
    /// </summary>
    public Transform? FindTransform(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var direct = transform.Find(path);
        if (direct is not null) return direct;
        var slash = path.IndexOf('/');
        // For "Panel/Title" with no direct hit, finds the first node named Panel and looks for
        // Title below it; if that fails, no second Panel is tried.
        var node = FindDepthFirst(transform, slash < 0 ? path.AsSpan() : path.AsSpan(0, slash));
        if (node is null) return null;
        if (slash < 0) return node;
        var rest = path.Substring(slash + 1);
        // A trailing slash, as in "Panel/", gives the node itself.
        return rest.Length == 0 ? node : node.Find(rest);
    }

    private static Transform? FindDepthFirst(Transform node, ReadOnlySpan<char> name)
    {
        // Checks the node before its children, so a parent wins over a descendant of the same
        // name.
        if (name.SequenceEqual(node.gameObject.name)) return node;
        for (var i = 0; i < node.childCount; i++)
        {
            var found = FindDepthFirst(node.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    public UIElement? Get(string path)
    {
        var node = FindTransform(path);
        var element = node?.GetComponent<UIElement>();
        if (element is null) Debug.LogError("Can't find element " + path + " under " + Id);
        return element;
    }

    /// <summary>
    /// Logs nothing on a miss, unlike the untyped Get, so it suits optional parts.
    /// </summary>
    public T? Get<T>(string path) where T : class => FindTransform(path)?.GetComponent<T>();

    public UIElement? Get(int idx) => GetChild(idx);

    public UIElement? GetChild(int idx)
    {
        // Elements outside a group have index -1 by default, so asking for -1 gives the first of
        // them.
        foreach (var c in _children)
            if (c.GroupIdx == idx) return c;
        return null;
    }

    public T? GetChild<T>(int idx) where T : UIElement => GetChild(idx) as T;

    public UIElement? GetChild(string childName)
    {
        foreach (var c in _children)
            if (c && c.Id == childName) return c;
        return null;
    }

    public T? GetChild<T>(string childName) where T : UIElement => GetChild(childName) as T;

    public UIElement? FindChild(Func<UIElement, bool> filter)
    {
        foreach (var c in _children)
            if (filter(c)) return c;
        return null;
    }

    public UIElement? GetNextHiddenChildren()
    {
        // Goes by the child's own switch, so one hidden only by an inactive parent does not count.
        foreach (var c in _children)
            if (c && !c.IsVisible) return c;
        return null;
    }

    public UIElement? GetSelectedChild()
    {
        foreach (var c in _children)
            if (c._isSelected) return c;
        return null;
    }
}
