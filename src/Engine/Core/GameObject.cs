namespace Quarry.Engine;

/// <summary>
/// A node of the world: a name, an active flag, a layer and tag, a <see cref="Transform"/> and components.
/// Live objects belong to a scene and receive lifecycle calls; template objects (loaded from content)
/// only hold data and are copied with <see cref="EngineObject.Instantiate{T}(T)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    private int _layer;

    /// <summary>Creates a live, active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current)
    {
    }

    /// <summary>Creates a live object and adds components of the given types.</summary>
    public GameObject(string name, params Type[] components)
        : this(name, World.Current)
    {
        foreach (var t in components) AddComponent(t);
    }

    private GameObject(string name, World? world)
    {
        this.name = name;
        World = world;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        if (world is not null)
        {
            world.Scenes.AddRoot(this, world.Scenes.ActiveSceneForNewObjects);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates an object that is data only: no scene, no lifecycle calls. Content loading builds these.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (World?)null);

    /// <summary>The world this object lives in; null for templates.</summary>
    internal World? World { get; private set; }

    /// <summary>True for objects that are data only (content templates and their children).</summary>
    public bool isTemplate => World is null;

    public Transform transform { get; }

    public GameObject gameObject => this;

    public Scene? scene => _scene ?? transform.root.gameObject._scene;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active. Templates report their own flags only.</summary>
    public bool activeInHierarchy => isTemplate ? _activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true) : _activeInHierarchy;

    /// <summary>Goes up whenever any object's layer changes, so caches of layers know to read them again.</summary>
    internal static int LayerVersion;

    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            if (_layer != value) LayerVersion++;
            _layer = value;
        }
    }

    public string tag { get; set; } = "Untagged";

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Components in the order they were added; the transform is always first.</summary>
    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        World?.Lifecycle.RefreshActiveTree(this);
    }

    // ---- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            if (GetComponent(req.Type) is null) AddComponent(req.Type);
        if (type.IsDefined(typeof(DisallowMultipleComponentAttribute), true) && GetComponent(type) is not null)
            throw new InvalidOperationException($"{name} already has a {type.Name}, which an object may hold only once.");
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (content loading and copies use this).</summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (component is UI.RectTransform rt)
        {
            transform._rect = rt;
            transform.MarkDirty();
        }
        World?.Lifecycle.OnComponentAdded(component);
    }

    internal void DetachComponent(Component component)
    {
        _components.Remove(component);
        if (ReferenceEquals(transform._rect, component)) transform._rect = null;
    }

    /// <summary>
    /// The first live component of type <typeparamref name="T"/>, or null. Like every look-up (and unlike the
    /// changes such as <see cref="AddComponent(Type)"/> and <see cref="SetActive"/>), it answers on a destroyed
    /// object too: its components are destroyed with it, so the answer is null.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills a caller-owned list, allocating nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> results, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) results.Add(t);
            foreach (var child in go.transform._children)
                Collect(child.gameObject, results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first live object with this name in the loaded scenes (active ones only).</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindByName(name);

    internal void MarkWorld(World? world) => World = world;
}
