namespace Quarry.Engine.Content;

/// <summary>
/// Importers for resource files that are not JSON or text: a file extension and the type it yields
/// (<c>.png</c> → sprite, <c>.wav</c> → clip). Several types may share an extension; <see cref="Resources.Load{T}"/>
/// tries the importers whose type fits the requested type, in the order they were registered.
/// Registered once per process (the engine's own types register from their static constructors or hosts).
/// </summary>
public static class ResourceImporters
{
    private static readonly object Gate = new();
    private static Entry[] _entries = [];

    /// <summary>Registers an importer that builds a <typeparamref name="T"/> from the full path of a file with <paramref name="extension"/>.</summary>
    public static void Register<T>(string extension, Func<string, T> importFromFullPath) where T : class
    {
        ArgumentNullException.ThrowIfNull(importFromFullPath);
        var ext = Normalize(extension);
        lock (Gate)
        {
            var list = new List<Entry>(_entries);
            list.RemoveAll(e => e.Extension == ext && e.Type == typeof(T));
            list.Add(new Entry(ext, typeof(T), path => importFromFullPath(path)));
            _entries = list.ToArray();
        }
    }

    /// <summary>Whether an importer yields <paramref name="type"/> (or a type derived from it).</summary>
    public static bool Handles(Type type)
    {
        foreach (var e in _entries)
            if (type.IsAssignableFrom(e.Type)) return true;
        return false;
    }

    /// <summary>The importers whose type can stand for <paramref name="requested"/>, in registration order.</summary>
    internal static void Find(Type requested, List<Entry> results)
    {
        results.Clear();
        foreach (var e in _entries)
            if (requested.IsAssignableFrom(e.Type) && requested != typeof(object)) results.Add(e);
    }

    private static string Normalize(string extension)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        var ext = extension.Trim().ToLowerInvariant();
        return ext[0] == '.' ? ext : "." + ext;
    }

    internal sealed record Entry(string Extension, Type Type, Func<string, object> Import);
}
