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

    /// <summary>Raised once when the game ends: asked by <see cref="Quit"/>, or the window was closed. The last chance to save.</summary>
    public static event Action quitting
    {
        add => Services.Quitting += value;
        remove => Services.Quitting -= value;
    }

    /// <summary>Whether the application is paused; components hear changes through <c>OnApplicationPause</c>.</summary>
    public static bool isPaused => Services.IsPaused;

    /// <summary>Whether the window has the input focus; components hear changes through <c>OnApplicationFocus</c>.</summary>
    public static bool isFocused => Services.IsFocused;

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
