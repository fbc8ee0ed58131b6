using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Base of everything that lives in a world: game objects and their components.
/// Destruction is deferred to the end of the frame; a destroyed object is detectable through
/// <see cref="isDestroyed"/>, <see cref="Exists"/> or a plain truth test (<c>if (obj)</c>), and
/// most calls on it throw <see cref="MissingReferenceException"/>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private readonly int _id = Interlocked.Increment(ref _nextId);
    private string _name = string.Empty;

    internal bool _destroyed;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public bool isDestroyed => _destroyed;

    public int GetInstanceID() => _id;

    public static bool Exists(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>True for an object that exists: <c>if (target)</c> reads as "the target is still there".</summary>
    public static implicit operator bool(EngineObject? obj) => Exists(obj);

    public override string ToString() => $"{name} ({GetType().Name})";

    internal void ThrowIfDestroyed()
    {
        if (_destroyed)
            throw new MissingReferenceException($"The {GetType().Name} '{name}' has been destroyed but is still being accessed.");
    }

    // ---- creation -------------------------------------------------------------------------------

    /// <summary>Copies a template or a live object (with its whole tree) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Instantiate(original, null, false, null, null);

    /// <summary>Copies into <paramref name="parent"/>, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => ObjectCloner.Instantiate(original, parent, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Copies and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, false, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, false, position, rotation);

    // ---- destruction ----------------------------------------------------------------------------

    /// <summary>Destroys the object at the end of this frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.Lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Keeps a root object (or the root of the given object's tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject ?? throw new ArgumentException("Only game objects and components can survive scene loads.", nameof(obj));
        World.Current.Scenes.MoveToSurvivors(go.transform.root.gameObject);
    }

    // ---- look-ups -------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, in scene order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in scene order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.Scenes.FindAll<T>(includeInactive).ToArray();
}
