using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. The lifecycle hooks are called by the
/// world: <see cref="Awake"/> when the object first becomes active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it turns on and off, <see cref="Start"/> before its first
/// <see cref="Update"/>, <see cref="LateUpdate"/> after every update of the frame, and
/// <see cref="OnDestroy"/> when it is destroyed at the end of a frame; <see cref="OnApplicationPause"/> and
/// <see cref="OnApplicationFocus"/> are the one way the application's pause and focus reach game code (the
/// host reports them between frames). Only the hooks a type overrides
/// are registered, and an exception in one is logged with the object's path and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    internal bool _awoken;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal bool _inUpdateList;
    internal HookSet _hooks;
    internal int _executionOrder;

    protected Component()
    {
        _hooks = HookSets.For(GetType());
        _executionOrder = HookSets.ExecutionOrder(GetType());
    }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? string.Empty;
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Whether the object is active in the hierarchy and, for behaviours, the behaviour is enabled.</summary>
    public bool isActiveAndEnabled => _gameObject is not null && !_destroyed && gameObject.activeInHierarchy && IsSelfEnabled;

    internal virtual bool IsSelfEnabled => true;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // ---- lifecycle hooks ------------------------------------------------------------------------

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true: minimised, sent to the background) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>
    /// Called on a fresh copy after its serialized fields were copied from <paramref name="source"/>,
    /// for components that keep designer data outside serialized fields. References into the copied
    /// tree are mapped through <paramref name="map"/>.
    /// </summary>
    protected virtual void CopyFrom(Component source, ICloneMap map)
    {
    }

    // The world calls the hooks through these, so that overrides stay plain `protected` in every assembly.
    internal void CallHook(HookSet hook)
    {
        switch (hook)
        {
            case HookSet.Awake: Awake(); break;
            case HookSet.OnEnable: OnEnable(); break;
            case HookSet.Start: Start(); break;
            case HookSet.Update: Update(); break;
            case HookSet.LateUpdate: LateUpdate(); break;
            case HookSet.OnDisable: OnDisable(); break;
            case HookSet.OnDestroy: OnDestroy(); break;
        }
    }

    internal void CallPause(bool paused) => OnApplicationPause(paused);

    internal void CallFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallCopyFrom(Component source, ICloneMap map) => CopyFrom(source, map);

    /// <summary>Path of the object in its hierarchy, for log lines.</summary>
    internal string DescribeForLog() => _gameObject is null ? GetType().Name : _gameObject.transform.GetPath() + " (" + GetType().Name + ")";
}

/// <summary>Maps objects of a copied tree to their copies.</summary>
public interface ICloneMap
{
    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree; otherwise the original itself.</summary>
    T? Map<T>(T? original) where T : class;
}

/// <summary>Which lifecycle hooks a component type overrides; computed once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    Update = 8,
    LateUpdate = 16,
    OnDisable = 32,
    OnDestroy = 64,
    OnApplicationPause = 128,
    OnApplicationFocus = 256,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>The type's <see cref="DefaultExecutionOrderAttribute"/> order, 0 without one.</summary>
    public static int ExecutionOrder(Type type) =>
        Orders.GetOrAdd(type, static t => t.GetCustomAttribute<DefaultExecutionOrderAttribute>(true)?.order ?? 0);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        Check("Awake", HookSet.Awake, Type.EmptyTypes);
        Check("OnEnable", HookSet.OnEnable, Type.EmptyTypes);
        Check("Start", HookSet.Start, Type.EmptyTypes);
        Check("Update", HookSet.Update, Type.EmptyTypes);
        Check("LateUpdate", HookSet.LateUpdate, Type.EmptyTypes);
        Check("OnDisable", HookSet.OnDisable, Type.EmptyTypes);
        Check("OnDestroy", HookSet.OnDestroy, Type.EmptyTypes);
        Check("OnApplicationPause", HookSet.OnApplicationPause, [typeof(bool)]);
        Check("OnApplicationFocus", HookSet.OnApplicationFocus, [typeof(bool)]);
        return set;

        void Check(string method, HookSet flag, Type[] args)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            if (m is not null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour)) set |= flag;
        }
    }
}
