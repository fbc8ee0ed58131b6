using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Hierarchy searches by name and by partial path.</summary>
public static partial class TransformExtensions
{
    /// <summary>The direct look-up by name or relative path; failing that, the same search in each child, depth first.</summary>
    public static Transform? FindInHierarchy(this Transform thiz, string transformName)
    {
        var direct = thiz.Find(transformName);
        if (direct is not null) return direct;
        for (var i = 0; i < thiz.childCount; i++)
        {
            var found = thiz.GetChild(i).FindInHierarchy(transformName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The direct children, in order, that satisfy <paramref name="predicate"/> (all when none is given).</summary>
    public static List<Transform> ChildrenToList(this Transform? t, Func<Transform, bool>? predicate = null)
    {
        var list = new List<Transform>();
        if (t is null) return list;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (predicate is null || predicate(c)) list.Add(c);
        }
        return list;
    }

    public static Queue<Transform> ChildrenToQueue(this Transform? t, Func<Transform, bool>? predicate = null) => new(t.ChildrenToList(predicate));

    /// <summary>
    /// "a/b/c": names from the topmost included ancestor down to <paramref name="thiz"/>. The walk stops
    /// before <paramref name="tillRoot"/>, or includes the hierarchy root when it is none.
    /// </summary>
    public static string PathTo(this Transform thiz, Transform? tillRoot = null)
    {
        var names = new List<string>();
        for (var t = thiz; t is not null && t != tillRoot; t = t.parent)
            names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// A plain name searches the hierarchy; a path with "/" finds the first of <paramref name="thiz"/> and its
    /// descendants (depth first) whose path below <paramref name="thiz"/> ends with <paramref name="subpath"/>.
    /// </summary>
    public static Transform? FindWithSubPath(this Transform thiz, string subpath)
    {
        if (!subpath.Contains('/', StringComparison.Ordinal)) return thiz.FindInHierarchy(subpath);
        return FindBySuffix(thiz, thiz, subpath);
    }

    private static Transform? FindBySuffix(Transform root, Transform t, string subpath)
    {
        if (t.PathTo(root).EndsWith(subpath, StringComparison.Ordinal)) return t;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindBySuffix(root, t.GetChild(i), subpath);
            if (found is not null) return found;
        }
        return null;
    }
}
