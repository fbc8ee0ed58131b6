using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The desktop's rebindable keys: one key per action, kept in the key-value store. A key can serve one
/// action only, and the keys the menus walk with (arrows, Return) are not for binding.
/// </summary>
public static class KeyBindings
{
    public enum Action
    {
        Zoom,
        Shoot,
        Back,
        Options,
    }

    public static readonly Action[] All = Enum.GetValues<Action>();

    /// <summary>Keys the menus need for themselves.</summary>
    public static readonly KeyCode[] Reserved =
        [KeyCode.None, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.KeypadEnter];

    public static string StoreKey(Action action) => "opt_key" + action;

    public static KeyCode Default(Action action) => action switch
    {
        Action.Zoom => KeyCode.LeftShift,
        Action.Shoot => KeyCode.Space,
        Action.Back => KeyCode.Escape,
        _ => KeyCode.O,
    };

    // The hunt asks for its keys every frame: they are read from the store once and kept until a rebinding.
    private static KeyCode[]? _bound;

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    static KeyBindings() => World.RegisterStaticReset(static () => _bound = null);

    /// <summary>The key bound to <paramref name="action"/>; a stored value that is no key, or a reserved one, reads as the default.</summary>
    public static KeyCode Get(Action action)
    {
        _bound ??= All.Select(Read).ToArray();
        return _bound[Array.IndexOf(All, action)];
    }

    private static KeyCode Read(Action action)
    {
        var stored = PlayerPrefs.GetInt(StoreKey(action), (int)Default(action));
        var key = (KeyCode)stored;
        return Enum.IsDefined(key) && Array.IndexOf(Reserved, key) < 0 ? key : Default(action);
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; refused (false, nothing stored) when the key
    /// is reserved or serves another action, which <paramref name="takenBy"/> then names.
    /// </summary>
    public static bool TryBind(Action action, KeyCode key, out Action? takenBy)
    {
        takenBy = null;
        if (Array.IndexOf(Reserved, key) >= 0 || !Enum.IsDefined(key)) return false;
        foreach (var other in All)
        {
            if (other == action || Get(other) != key) continue;
            takenBy = other;
            return false;
        }
        PlayerPrefs.SetInt(StoreKey(action), (int)key);
        PlayerPrefs.Save();
        _bound = null;
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public static void Reset()
    {
        foreach (var action in All) PlayerPrefs.DeleteKey(StoreKey(action));
        PlayerPrefs.Save();
        _bound = null;
    }

    /// <summary>The first key that went down this frame, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode PressedKey()
    {
        foreach (var key in AllKeys)
            if (key != KeyCode.None && Input.GetKeyDown(key)) return key;
        return KeyCode.None;
    }
}
