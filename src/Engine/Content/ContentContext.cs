using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quarry.Engine.Content;

/// <summary>
/// The reading of one content file: which file, where in it (the JSON path, kept as a stack and only
/// formatted for errors), the file's objects for <c>"#path"</c> references and the library for
/// <c>"@Path"</c> references. Custom converters receive it to read nested values and to report errors.
/// </summary>
public sealed class ContentContext
{
    private readonly List<Segment> _path = new(16);
    private GameObject? _root;
    private bool _rootIsScene;

    internal ContentContext(ContentLibrary library, string file)
    {
        Library = library;
        File = file;
    }

    /// <summary>The file being read, relative to the content root.</summary>
    public string File { get; }

    /// <summary>The JSON path of the value being read ("$.components[0].move").</summary>
    public string Path => FormatPath();

    internal ContentLibrary Library { get; }

    /// <summary>An error at the current path; throw it.</summary>
    public ContentException Error(string reason, Exception? inner = null) => new(File, FormatPath(), reason, inner);

    /// <summary>Reads <paramref name="value"/> as a <typeparamref name="T"/> at the current path.</summary>
    public T? Read<T>(JsonElement value) => (T?)ValueReader.Read(this, value, typeof(T), null);

    /// <summary>Reads the property <paramref name="name"/> of <paramref name="value"/> (which must have it) as a <typeparamref name="T"/>.</summary>
    public T? Read<T>(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Error("expected an object, got " + ValueReader.Describe(value));
        var depth = _path.Count;
        Push(name);
        try
        {
            if (!value.TryGetProperty(name, out var property)) throw Error("missing value");
            return (T?)ValueReader.Read(this, property, typeof(T), null);
        }
        finally
        {
            Truncate(depth);
        }
    }

    /// <summary>Reads element <paramref name="index"/> of the array <paramref name="value"/> as a <typeparamref name="T"/>.</summary>
    public T? Read<T>(JsonElement value, int index)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error("expected an array, got " + ValueReader.Describe(value));
        var depth = _path.Count;
        Push(index);
        try
        {
            if (index < 0 || index >= value.GetArrayLength()) throw Error("missing value");
            return (T?)ValueReader.Read(this, value[index], typeof(T), null);
        }
        finally
        {
            Truncate(depth);
        }
    }

    /// <summary>Reads <paramref name="value"/> as <paramref name="type"/> at the current path.</summary>
    public object? Read(JsonElement value, Type type) => ValueReader.Read(this, value, type, null);

    /// <summary>
    /// Resolves <c>"#path"</c> (an object of this file, relative to its root; a component type takes that
    /// object's component) or <c>"@Path"</c> (a resource of <paramref name="type"/>).
    /// </summary>
    public object Resolve(string reference, Type type)
    {
        if (reference.StartsWith('#')) return ResolveInFile(reference[1..], type);
        if (reference.StartsWith('@')) return ResolveResource(reference[1..], type);
        throw Error($"expected a reference (\"#path\" or \"@Path\"), got \"{reference}\"");
    }

    // ---- internals ------------------------------------------------------------------------------

    internal void SetRoot(GameObject root, bool isScene)
    {
        _root = root;
        _rootIsScene = isScene;
    }

    internal void Push(string name) => _path.Add(new Segment(name, -1));

    internal void Push(int index) => _path.Add(new Segment(null, index));

    internal void Pop() => _path.RemoveAt(_path.Count - 1);

    private void Truncate(int depth) => _path.RemoveRange(depth, _path.Count - depth);

    internal Segment[] Snapshot() => _path.ToArray();

    internal void Restore(Segment[] snapshot)
    {
        _path.Clear();
        _path.AddRange(snapshot);
    }

    internal object ResolveInFile(string path, Type type)
    {
        if (_root is null) throw Error($"'#{path}' points at an object, but this file is a data asset without objects");
        if (path.Length == 0 && _rootIsScene) throw Error("'#' needs the path of an object of the scene");
        var found = path.Length == 0 ? _root.transform : _root.transform.Find(path);
        if (found is null) throw Error($"no object at '#{path}' in this file");
        return ForType(found.gameObject, type, "#" + path);
    }

    internal object ResolveResource(string path, Type type)
    {
        var lookup = typeof(Component).IsAssignableFrom(type) ? typeof(GameObject) : type;
        object? resource;
        try
        {
            resource = Library.Load(path, lookup);
        }
        catch (ContentException e)
        {
            throw Error($"'@{path}' couldn't be loaded: {e.Message}", e);
        }
        resource ??= Library.MissingReference(this, path, lookup);
        if (resource is null) throw Error($"no {ValueReader.TypeName(lookup)} resource '@{path}' (looked in Resources/{path}.*)");
        return resource is GameObject go ? ForType(go, type, "@" + path) : resource;
    }

    private object ForType(GameObject go, Type type, string reference)
    {
        if (type == typeof(GameObject) || type == typeof(EngineObject)) return go;
        if (type == typeof(Transform)) return go.transform;
        if (typeof(Component).IsAssignableFrom(type))
            return go.GetComponent(type) ?? throw Error($"'{reference}' has no {type.Name}");
        throw Error($"'{reference}' is an object; a field of type {ValueReader.TypeName(type)} can't hold it");
    }

    private string FormatPath()
    {
        var sb = new StringBuilder("$");
        foreach (var s in _path)
        {
            if (s.Name is null) sb.Append('[').Append(s.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else if (IsPlainName(s.Name)) sb.Append('.').Append(s.Name);
            else sb.Append("['").Append(s.Name.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
        }
        return sb.ToString();
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0])) return false;
        foreach (var ch in name)
            if (!char.IsLetterOrDigit(ch) && ch != '_' && ch != '$') return false;
        return true;
    }

    internal readonly record struct Segment(string? Name, int Index);
}
