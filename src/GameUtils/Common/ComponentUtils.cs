using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Lazy component look-ups for fields that designers may leave empty.</summary>
public static class ComponentUtils
{
    /// <summary>Fills an empty reference with this object's own component of that type.</summary>
    public static void CheckInit<T>(this Component thiz, ref T? component) where T : class
    {
        component ??= thiz.GetComponent<T>();
    }

    /// <summary>Fills an empty array with every component of that type on this object and its descendants.</summary>
    public static void CheckInit<T>(this Component thiz, ref T[]? components) where T : class
    {
        if (components is null || components.Length == 0) components = thiz.GetComponentsInChildren<T>();
    }

    /// <summary>This object's component of that type, added when missing.</summary>
    public static T GetOrAdd<T>(this Component thiz, out T component) where T : Component, new()
    {
        component = thiz.GetComponent<T>() ?? thiz.gameObject.AddComponent<T>();
        return component;
    }
}
