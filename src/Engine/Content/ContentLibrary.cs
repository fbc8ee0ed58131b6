using System.Text.Json;

namespace Quarry.Engine.Content;

/// <summary>
/// A world's content: resources loaded by path from <c>Resources/</c> (templates, data assets, text and
/// whatever the registered importers read), scenes from <c>Scenes/</c> and the layer names from
/// <c>Settings/layers.json</c>. Loaded resources are cached per world by path and type; a load that
/// fails caches nothing, and every file is read completely before anything of it is handed out.
/// </summary>
public sealed partial class ContentLibrary : IWorldService
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
        // A key written twice in one object would silently lose the first value (a screen's components, say).
        AllowDuplicateProperties = false,
    };

    private readonly Dictionary<(string Path, Type Type), object> _cache = new();
    private readonly List<string> _loading = new();
    private World? _world;
    private string _root;

    public ContentLibrary()
        : this(ContentPaths.Root)
    {
    }

    public ContentLibrary(string root)
    {
        BuiltInImporters.EnsureRegistered();
        _root = Path.GetFullPath(root);
    }

    /// <summary>Gives <paramref name="world"/> its content library and lets it load scenes from content files.</summary>
    public static void Install(World world)
    {
        world.SetService(new ContentLibrary());
        world.Scenes.AddSource(new ContentSceneSource(world));
    }

    void IWorldService.Attach(World world)
    {
        _world = world;
        ApplyLayerNames();
    }

    /// <summary>The content folder; changing it (tests, tools) empties the cache and reads that folder's layer names.</summary>
    public string Root
    {
        get => _root;
        set
        {
            _root = Path.GetFullPath(value);
            _cache.Clear();
            if (_world is not null) ApplyLayerNames();
        }
    }

    /// <summary>Number of cached look-ups (a resource may be cached under more than one spelling of its path).</summary>
    public int CachedCount => _cache.Count;

    /// <summary>Forgets every loaded resource; the next loads read the files again.</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>
    /// The resource at <c>Resources/&lt;path&gt;.&lt;ext&gt;</c> as <paramref name="type"/>, or null when there is none.
    /// Throws <see cref="ContentException"/> when the file exists but is bad.
    /// </summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (path is null) return null;
        // The path as the caller wrote it is tried first, so a repeated load is one dictionary look-up.
        if (_cache.TryGetValue((path, type), out var hit)) return hit;
        var key = Normalize(path);
        if (key is null) return null;
        if (_cache.TryGetValue((key, type), out hit))
        {
            _cache[(path, type)] = hit;
            return hit;
        }

        object? result;
        try
        {
            if (type == typeof(GameObject)) result = LoadTemplate(key);
            else if (type == typeof(Transform)) result = (Load(key, typeof(GameObject)) as GameObject)?.transform;
            else if (typeof(Component).IsAssignableFrom(type)) result = (Load(key, typeof(GameObject)) as GameObject)?.GetComponent(type);
            else result = LoadAsset(key, type);
        }
        catch (ContentException e)
        {
            ReportProblem(e);
            throw;
        }

        if (result is not null)
        {
            _cache[(key, type)] = result;
            if (!ReferenceEquals(key, path)) _cache[(path, type)] = result;
        }
        return result;
    }

    /// <summary>Reads <c>Scenes/&lt;name&gt;.json</c> into templates; null when there is no such file. Throws <see cref="ContentException"/> for a bad file.</summary>
    public ISceneBuilder? PrepareScene(string sceneName)
    {
        var key = Normalize(sceneName);
        if (key is null || _world is null) return null;
        var file = Path.Combine(_root, "Scenes", key + ".json");
        if (!File.Exists(file)) return null;
        var context = new ContentContext(this, Relative(file));
        try
        {
            var holder = ReadObjects(file, context, (reader, json) => reader.ReadScene(json, sceneName));
            return new ContentSceneBuilder(_world, holder);
        }
        catch (ContentException e)
        {
            ReportProblem(e);
            throw;
        }
    }

    // ---- resources ------------------------------------------------------------------------------

    private GameObject? LoadTemplate(string key)
    {
        var file = ResourceFile(key, ".json");
        if (!File.Exists(file)) return null;
        if (_loading.Contains(key))
        {
            var chain = string.Join(" → ", _loading.GetRange(_loading.IndexOf(key), _loading.Count - _loading.IndexOf(key))) + " → " + key;
            throw new ContentException(Relative(file), "$", "template cycle: " + chain);
        }
        _loading.Add(key);
        try
        {
            var context = new ContentContext(this, Relative(file));
            return ReadObjects(file, context, (reader, json) => reader.ReadTemplate(json, Path.GetFileName(key)));
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private object? LoadAsset(string key, Type type)
    {
        // "Models/zebra#walk": the part "walk" of the resource "Models/zebra".
        var hash = key.IndexOf('#');
        if (hash > 0 && type != typeof(Models.ISubAssets))
            return (Load(key[..hash], typeof(Models.ISubAssets)) as Models.ISubAssets)?.FindSubAsset(key[(hash + 1)..], type);
        var importers = new List<ResourceImporters.Entry>();
        ResourceImporters.Find(type, importers);
        foreach (var importer in importers)
        {
            var file = ResourceFile(key, importer.Extension);
            if (!File.Exists(file)) continue;
            try
            {
                return ObjectCloner.MarkShared(importer.Import(file));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return ImportFailed(file, key, type, e);
            }
        }

        if (type == typeof(TextAsset))
        {
            foreach (var ext in (ReadOnlySpan<string>)[".txt", ".json"])
            {
                var file = ResourceFile(key, ext);
                if (File.Exists(file)) return new TextAsset(Path.GetFileName(key), ReadBytes(file));
            }
            return null;
        }

        if (type == typeof(object) || typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return null;
        var json = ResourceFile(key, ".json");
        if (!File.Exists(json)) return null;
        return ObjectCloner.MarkShared(ReadDataAsset(json, type));
    }

    /// <summary>A data asset: the file's root read as <paramref name="type"/> (settings tables, catalogues, controllers).</summary>
    private object? ReadDataAsset(string file, Type type)
    {
        var context = new ContentContext(this, Relative(file));
        using var document = Parse(file, context);
        try
        {
            return ValueReader.Read(context, document.RootElement, type, null);
        }
        catch (Exception e) when (IsReadFault(e))
        {
            throw context.Error(e.Message, e);
        }
    }

    private GameObject ReadObjects(string file, ContentContext context, Func<ObjectFileReader, JsonElement, GameObject> read)
    {
        using var document = Parse(file, context);
        try
        {
            return read(new ObjectFileReader(context), document.RootElement);
        }
        catch (Exception e) when (IsReadFault(e))
        {
            throw context.Error(e.Message, e);
        }
    }

    /// <summary>Faults of reflection or of a component's own checks while a file is read; they become content errors at the current path.</summary>
    private static bool IsReadFault(Exception e) =>
        e is ArgumentException or InvalidCastException or InvalidOperationException or FormatException or OverflowException or FieldAccessException;

    private static JsonDocument Parse(string file, ContentContext context)
    {
        var bytes = ReadBytes(file, context);
        var memory = bytes.AsMemory();
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) memory = memory[3..];
        try
        {
            return JsonDocument.Parse(memory, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(context.File, "$", $"not valid JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}): {FirstSentence(e.Message)}", e);
        }
    }

    private static byte[] ReadBytes(string file, ContentContext? context = null)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(context?.File ?? Path.GetFileName(file), "$", "couldn't be read: " + e.Message, e);
        }
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    private string ResourceFile(string key, string extension) => Path.Combine(_root, "Resources", key + extension);

    private string Relative(string file) => ContentPaths.Relative(_root, file);

    /// <summary>A resource path as a safe relative key ("Animals/deer"); null for rooted paths or ones that climb out of the folder.</summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/');
        if (Path.IsPathRooted(p) || p.StartsWith('/')) return null;
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == ".." || part.Contains(':', StringComparison.Ordinal)) return null;
        }
        return p;
    }

    // ---- layer names ----------------------------------------------------------------------------

    /// <summary>
    /// Names the object layers from <c>Settings/layers.json</c>; without the file the engine's defaults stay. A bad
    /// file is logged, and the names the content uses get stand-in layers (<see cref="StandInLayer"/>).
    /// </summary>
    internal void ApplyLayerNames()
    {
        LayerMask.ResetNames();
        _layerFileBroken = false;
        var file = Path.Combine(_root, "Settings", "layers.json");
        if (!File.Exists(file)) return;
        var context = new ContentContext(this, Relative(file));
        try
        {
            LayerMask.SetLayerNames(LayerSettings.Read(file, context));
        }
        catch (ContentException e)
        {
            _layerFileBroken = true;
            (_world?.Log ?? Log.Shared).Error("Layer names not applied: " + e.Message);
            ReportProblem(e);
        }
    }

    internal static JsonDocument ParseSettings(string file, ContentContext context) => Parse(file, context);
}
