namespace Quarry.Engine;

/// <summary>The running application, as game code asks about it; backed by the current world's <see cref="ApplicationServices"/>.</summary>
public static class Application
{
    private static ApplicationServices Services => World.Current.Service<ApplicationServices>();

    /// <summary>The game's command-line arguments (without the executable's path).</summary>
    public static string[] GetCommandLineArgs()
    {
        var args = Services.Arguments;
        var copy = new string[args.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = args[i];
        return copy;
    }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate
    {
        get => Services.TargetFrameRate;
        set => Services.TargetFrameRate = value;
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => Services.Quit();

    public static bool isQuitting => Services.IsQuitting;

    public static event Action quitting
    {
        add => Services.Quitting += value;
        remove => Services.Quitting -= value;
    }

    public static bool isPaused => Services.IsPaused;

    /// <summary>True when the application is paused, false on resume (components also get <c>OnApplicationPause</c>).</summary>
    public static event Action<bool> pauseChanged
    {
        add => Services.PauseChanged += value;
        remove => Services.PauseChanged -= value;
    }

    public static bool isFocused => Services.IsFocused;

    public static event Action<bool> focusChanged
    {
        add => Services.FocusChanged += value;
        remove => Services.FocusChanged -= value;
    }

    /// <summary>Opens an absolute https URL in the player's browser; anything else is refused with a warning.</summary>
    public static void OpenURL(string url) => Services.OpenURL(url);

    public static RuntimePlatform platform => Services.Platform;

    public static bool isMobilePlatform => Services.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static string identifier => Services.Identifier;

    public static string version => Services.Version;

    /// <summary>The folder for the player's files (the resolved data folder).</summary>
    public static string persistentDataPath => Services.PersistentDataPath;

    public static NetworkReachability internetReachability => Services.InternetReachability;

    public static SystemLanguage systemLanguage => Services.SystemLanguage;
}
