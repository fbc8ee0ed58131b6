namespace Quarry.Engine;

/// <summary>
/// The world's scenes. Loading a scene replaces every loaded scene, keeping the objects that were marked to
/// survive; the new scene is read first, so a bad scene changes nothing. Loads run at the end of frames, one
/// after the other: read (in steps when the builder reads stepwise), then activated. Without a
/// <see cref="LoadFrameBudget"/> a load finishes at the end of the frame that asked for it; with one, the end
/// of a frame stops after the step that used the budget up, so a long load spreads over frames and a loading
/// screen can show its progress.
/// </summary>
public sealed class SceneSystem
{
    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly List<ISceneSource> _sources = new();
    private readonly Dictionary<string, Action<Scene>> _codeScenes = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _active;

    internal SceneSystem(World world)
    {
        _world = world;
        Survivors = new Scene("DontDestroyOnLoad") { isLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Raised after a scene was loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene ActiveScene => ActiveSceneForNewObjects;

    internal Scene ActiveSceneForNewObjects
    {
        get
        {
            if (_active is null)
            {
                _active = new Scene("Untitled") { isLoaded = true };
                _loaded.Add(_active);
            }
            return _active;
        }
    }

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Registers a scene that code builds (tests, demos). It wins over content of the same name.</summary>
    public void Register(string sceneName, Action<Scene> build) => _codeScenes[sceneName] = build;

    public bool IsLoading => _pending.Count > 0;

    /// <summary>
    /// Time that loading may take at the end of one frame before the rest waits for the next frame; null
    /// (headless runs and tests): a load finishes at the end of the frame that asked for it. Zero gives every
    /// step a frame of its own. The window host sets a few milliseconds.
    /// </summary>
    public TimeSpan? LoadFrameBudget { get; set; }

    /// <summary>Loads <paramref name="sceneName"/> in place of all loaded scenes; see <see cref="LoadFrameBudget"/> for when it completes.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var op = new SceneLoadOperation(sceneName);
        _pending.Add(op);
        return op;
    }

    /// <summary>End of frame: carries the requested loads forward in order, within the frame's budget.</summary>
    internal void ProcessLoads()
    {
        if (_pending.Count == 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_pending.Count > 0)
        {
            var op = _pending[0];
            if (!op.Read)
            {
                if (!ReadStep(op))
                {
                    _pending.RemoveAt(0);
                    continue;
                }
                if (OverBudget()) return;
                if (!op.Read) continue;
            }
            if (!op.allowSceneActivation) return;
            _pending.RemoveAt(0);
            Activate(op);
            if (OverBudget()) return;
        }

        bool OverBudget() => LoadFrameBudget is { } budget && System.Diagnostics.Stopwatch.GetElapsedTime(started) >= budget;
    }

    /// <summary>One step of reading <paramref name="op"/>'s scene; false when the load failed (logged, the task faulted).</summary>
    private bool ReadStep(SceneLoadOperation op)
    {
        try
        {
            if (op.Builder is null)
            {
                op.Builder = Prepare(op.sceneName);
                if (op.Builder is null)
                {
                    var e = new InvalidOperationException("Scene '" + op.sceneName + "' couldn't be loaded: no such scene.");
                    _world.Log.Error(e.Message);
                    op.Fail(e);
                    return false;
                }
                if (op.Builder is not ISteppedSceneBuilder) op.Read = true;
            }
            else if (op.Builder is ISteppedSceneBuilder stepped)
            {
                op.Read = stepped.Step();
            }
            op.SetReadProgress(op.Read ? 1f : (op.Builder as ISteppedSceneBuilder)?.progress ?? 0f);
            return true;
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "Scene '" + op.sceneName + "' couldn't be loaded");
            op.Fail(e);
            return false;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var builder = op.Builder!;
        op.Builder = null;
        UnloadAll();
        var scene = new Scene(op.sceneName) { isLoaded = true };
        _loaded.Add(scene);
        _active = scene;
        try
        {
            builder.Build(scene);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "Scene '" + op.sceneName + "' failed while its objects were created");
        }
        op.Complete(scene);
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "sceneLoaded handler");
        }
    }

    private ISceneBuilder? Prepare(string sceneName)
    {
        if (_codeScenes.TryGetValue(sceneName, out var build)) return new CodeSceneBuilder(build);
        foreach (var source in _sources)
        {
            var builder = source.Prepare(sceneName);
            if (builder is not null) return builder;
        }
        return null;
    }

    private void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene._roots.ToArray())
                _world.Lifecycle.DestroyNow(root);
            scene._roots.Clear();
            scene.isLoaded = false;
        }
        _loaded.Clear();
        _active = null;
    }

    // ---- membership -----------------------------------------------------------------------------

    internal void AddRoot(GameObject go, Scene? scene)
    {
        scene ??= ActiveSceneForNewObjects;
        if (!scene.isLoaded) scene = ActiveSceneForNewObjects;
        go._scene = scene;
        scene._roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go._scene?._roots.Remove(go);
        go._scene = null;
    }

    internal void MoveToSurvivors(GameObject root)
    {
        if (root.transform.parent is not null) return;
        if (root._scene == Survivors) return;
        RemoveRoot(root);
        root._scene = Survivors;
        Survivors._roots.Add(root);
    }

    /// <summary>Scenes in search order: loaded scenes first, then the survivors.</summary>
    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loaded) yield return s;
        yield return Survivors;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene._roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var all = new List<T>();
        var buffer = new List<T>();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene._roots)
            {
                root.GetComponentsInChildren(buffer, includeInactive);
                all.AddRange(buffer);
            }
        }
        return all;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var t in FindAll<Transform>(false))
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    /// <summary>Every live root object, loaded scenes first.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene._roots.ToArray())
                yield return root;
    }

    private sealed class CodeSceneBuilder(Action<Scene> build) : ISceneBuilder
    {
        public void Build(Scene scene) => build(scene);
    }
}
