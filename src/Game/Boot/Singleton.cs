using Quarry.Engine;

/// <summary>
/// A cached look-up of the one live component of type <typeparamref name="T"/> in the loaded scenes. The
/// cache is searched again when it is empty or its object has been destroyed, so a scene load that brings
/// a new <typeparamref name="T"/> is picked up on the next read.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Component
{
    private static T? _instance;

    static Singleton() => World.RegisterStaticReset(static () => _instance = null);

    public static T? instance
    {
        get
        {
            if (_instance is null || _instance.isDestroyed)
                _instance = EngineObject.FindObjectOfType<T>();
            return _instance;
        }
    }
}
