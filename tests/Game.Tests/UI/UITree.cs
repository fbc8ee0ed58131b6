using Quarry.Engine;
using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.UI;

/// <summary>Builds small element trees in the current world for the UI tests.</summary>
internal static class UITree
{
    public static readonly PointerEventData Pointer = new(10);

    public static GameObject Node(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>An element on a new node under <paramref name="parent"/>'s node, registered with the element there.</summary>
    public static T Element<T>(string name, GameObject? parent = null, int groupIdx = -1) where T : UIElement, new()
    {
        var e = Node(name, parent).AddComponent<T>();
        e.GroupIdx = groupIdx;
        return e;
    }

    public static UIElement Element(string name, UIElement? parent = null, int groupIdx = -1) =>
        Element<UIElement>(name, parent?.gameObject, groupIdx);

    /// <summary>A group with selectable children of the given group indices, named "C" + index.</summary>
    public static UIElement Group(params int[] indices)
    {
        var root = Element("Group");
        foreach (var i in indices) Element("C" + i, root, i);
        return root;
    }

    public static void Press(UIElement e)
    {
        e.OnPointerDown(Pointer);
        e.OnPointerUp(Pointer);
    }
}
