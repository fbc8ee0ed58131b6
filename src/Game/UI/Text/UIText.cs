using Quarry.Engine;

/// <summary>
/// How the UI framework asks for a translated text. The localization manager installs its look-up in
/// <see cref="Translate"/>; until it does, a key stands for itself (without a leading "#").
/// </summary>
public static class UIText
{
    static UIText() => World.RegisterStaticReset(static () => Translate = null);

    public static Func<string, string>? Translate;

    public static string Lcz(string key)
    {
        var t = Translate;
        if (t is not null) return t(key);
        return key.StartsWith('#') ? key.Substring(1) : key;
    }
}
