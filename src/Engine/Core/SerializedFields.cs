using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>
/// The fields that carry designer data on a type: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, from the type up to (not including) the engine's base
/// classes; never delegates, events or <see cref="NonSerializedAttribute"/> fields. Content files set
/// exactly these, and copies of objects carry exactly these.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>The serialized field named <paramref name="name"/>, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var perType = new List<List<FieldInfo>>();
        var seen = new HashSet<string>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            var own = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-generated backing fields
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (seen.Add(f.Name)) own.Add(f);
            }
            perType.Add(own);
        }
        // Base-class fields first, each class in declaration order.
        perType.Reverse();
        return perType.SelectMany(l => l).ToArray();
    }
}
