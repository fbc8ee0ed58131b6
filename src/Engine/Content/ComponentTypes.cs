using System.Reflection;

namespace Quarry.Engine.Content;

/// <summary>
/// Finds the classes that content names in <c>"$type"</c>: by simple class name (game types live in the
/// global namespace, engine types in <c>Quarry.Engine.*</c>) or by full name. Searches the engine and every
/// assembly that references it, among those loaded and those the loaded ones reference (so a game
/// assembly is found before any of its types was touched), plus assemblies registered by hand.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly HashSet<string> Visited = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;
    private static readonly Dictionary<(string Name, Type Base), Type> Resolved = new();
    private static int _loadedCountAtScan = -1;
    private static bool _probedBaseDirectory;

    /// <summary>Adds an assembly's types to the search (for assemblies loaded in unusual ways, e.g. plug-ins).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) Index(assembly);
    }

    /// <summary>The component class named <paramref name="name"/>; throws <see cref="ArgumentException"/> with the reason otherwise.</summary>
    public static Type Resolve(string name)
    {
        if (TryResolve(name, typeof(Component), out var type, out var error)) return type!;
        throw new ArgumentException(error, nameof(name));
    }

    /// <summary>
    /// The concrete class named <paramref name="name"/> that is a <paramref name="baseType"/>; false with
    /// a reason (unknown, ambiguous with the candidates listed, not a <paramref name="baseType"/>) otherwise.
    /// </summary>
    public static bool TryResolve(string name, Type baseType, out Type? type, out string error)
    {
        lock (Gate)
        {
            error = string.Empty;
            if (Resolved.TryGetValue((name, baseType), out type)) return true;
            // A type may live in an assembly loaded since the last scan.
            EnsureScanned();
            if (!Find(name, baseType, out type, out error))
            {
                // The compiler drops references an assembly never uses in code; the application's folder still has them.
                if (_probedBaseDirectory || !error.StartsWith("unknown", StringComparison.Ordinal)) return false;
                _probedBaseDirectory = true;
                ProbeBaseDirectory();
                if (!Find(name, baseType, out type, out error)) return false;
            }
            Resolved[(name, baseType)] = type!;
            return true;
        }
    }

    private static bool Find(string name, Type baseType, out Type? type, out string error)
    {
        type = null;
        error = string.Empty;
        var kind = baseType == typeof(Component) ? "component type" : "type";
        List<Type> candidates;
        var qualified = name.Contains('.', StringComparison.Ordinal) || name.Contains('+', StringComparison.Ordinal);
        if (qualified && ByFullName.TryGetValue(name, out var exact))
        {
            candidates = [exact];
        }
        else if (BySimpleName.TryGetValue(name, out var named))
        {
            candidates = named.FindAll(baseType.IsAssignableFrom);
            if (candidates.Count == 0)
            {
                error = $"'{name}' is not a {(baseType == typeof(Component) ? "component" : baseType.Name)} ({named[0].FullName})";
                return false;
            }
        }
        else
        {
            error = $"unknown {kind} '{name}'";
            return false;
        }
        if (candidates.Count > 1)
        {
            var names = string.Join(", ", candidates.ConvertAll(t => t.FullName + " (" + t.Assembly.GetName().Name + ")"));
            error = $"{kind} '{name}' is ambiguous: {names}; write its full name";
            return false;
        }
        var found = candidates[0];
        if (!baseType.IsAssignableFrom(found))
        {
            error = $"'{name}' is not a {(baseType == typeof(Component) ? "component" : baseType.Name)}";
            return false;
        }
        if (found.IsAbstract || found.IsInterface)
        {
            error = $"'{name}' is abstract; name a concrete {kind}";
            return false;
        }
        type = found;
        return true;
    }

    private static void EnsureScanned()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == _loadedCountAtScan) return;
        Index(typeof(Component).Assembly);
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null) Walk(entry);
        foreach (var a in loaded) Walk(a);
        _loadedCountAtScan = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    private static void ProbeBaseDirectory()
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            if (IsFramework(Path.GetFileNameWithoutExtension(file))) continue;
            try
            {
                Walk(Assembly.Load(AssemblyName.GetAssemblyName(file)));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
            {
            }
        }
        _loadedCountAtScan = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    /// <summary>Indexes <paramref name="assembly"/> when it can hold components, and follows its references.</summary>
    private static void Walk(Assembly assembly)
    {
        var name = assembly.GetName().Name ?? string.Empty;
        if (assembly.IsDynamic || IsFramework(name) || !Visited.Add(assembly.FullName ?? name)) return;
        var refersToEngine = name == EngineName;
        var references = assembly.GetReferencedAssemblies();
        foreach (var r in references)
            if (r.Name == EngineName) refersToEngine = true;
        if (refersToEngine) Index(assembly);
        foreach (var r in references)
        {
            if (r.Name is null || IsFramework(r.Name)) continue;
            Assembly referenced;
            try
            {
                referenced = Assembly.Load(r);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                continue;
            }
            Walk(referenced);
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "netstandard" or "mscorlib" or "WindowsBase" || name.StartsWith("xunit", StringComparison.Ordinal) ||
        name.StartsWith("testhost", StringComparison.Ordinal);

    private static void Index(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        Resolved.Clear();
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t is not null)!;
        }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.Contains('<', StringComparison.Ordinal) || !t.IsClass && !t.IsValueType) continue;
            if (t.FullName is not null) ByFullName[t.FullName] = t;
            if (!BySimpleName.TryGetValue(t.Name, out var list)) BySimpleName[t.Name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
    }
}
