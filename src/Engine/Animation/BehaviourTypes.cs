using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>Finds <see cref="StateMachineBehaviour"/> types by the name a controller file gives (short or full).</summary>
internal static class BehaviourTypes
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);

    public static Type? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        name = name.Trim();
        if (Cache.TryGetValue(name, out var known)) return known;
        // A miss is not remembered: the assembly that holds the type may load later.
        var found = Search(name);
        if (found is not null) Cache[name] = found;
        return found;
    }

    private static Type? Search(string name)
    {
        Type? shortMatch = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t)) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) shortMatch ??= t;
            }
        }
        return shortMatch;
    }
}
