using System.Net.NetworkInformation;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>
/// The application as one world sees it: arguments, frame rate, quitting, pause and focus, URLs, platform
/// facts and the data folder. Hosts set what they know (platform, graphics device, data folder, a URL
/// opener) and observe what the game asks for (a frame rate, quitting); <see cref="Application"/> and
/// <see cref="SystemInfo"/> are the game's static view of it.
/// </summary>
public sealed class ApplicationServices : IWorldService, IDisposable
{
    public const string DefaultIdentifier = "com.quillon.quarry";

    /// <summary>How long a detected reachability is trusted before the interfaces are looked at again.</summary>
    private const long ReachabilityRefreshMilliseconds = 2000;

    private World? _world;
    private int _targetFrameRate = -1;
    private string? _persistentDataPath;
    private string? _ownedTempFolder;
    private NetworkReachability? _reachabilityOverride;
    private NetworkReachability _detectedReachability;
    private long _reachabilityCheckedAt = long.MinValue;
    private SystemLanguage? _systemLanguage;

    private Log Log => _world?.Log ?? Log.Shared;

    public void Attach(World world) => _world = world;

    // ---- arguments, frame rate --------------------------------------------------------------------

    /// <summary>The command-line arguments of the game (without the executable's path).</summary>
    public IReadOnlyList<string> Arguments => _world?.Arguments ?? [];

    /// <summary>Frames per second the host aims for; -1 (also for any value ≤ 0) leaves it to the host.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? -1 : value;
    }

    // ---- quitting ---------------------------------------------------------------------------------

    public bool IsQuitting { get; private set; }

    /// <summary>Raised once, when the game asks to quit (the host ends its loop after the frame) or the host ends the game (the window was closed).</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Raise(Quitting, "quit");
    }

    // ---- pause and focus --------------------------------------------------------------------------
    // The news itself reaches game code one way only: the components' OnApplicationPause and
    // OnApplicationFocus, which the host triggers through World.SetPaused and World.SetFocused.

    public bool IsPaused => _world?.IsPaused ?? false;

    public bool IsFocused => _world?.IsFocused ?? true;

    // ---- URLs -------------------------------------------------------------------------------------

    /// <summary>
    /// What opens a URL that passed the checks; the desktop host sets <see cref="XdgUrlOpener.Open"/>.
    /// When null the URL is only logged ("OpenURL: …"), which is what tests and headless runs want.
    /// </summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Hands an absolute https URL to <see cref="UrlOpener"/>; anything else (other schemes, relative
    /// paths, spaces or control characters) is refused with a warning. True when the URL was passed on.
    /// </summary>
    public bool OpenURL(string? url)
    {
        if (!TryParseHttps(url, out var uri))
        {
            Log.Warning("OpenURL refused, only absolute https URLs are opened: " + Printable(url));
            return false;
        }
        var text = uri.AbsoluteUri;
        var opener = UrlOpener;
        if (opener is null)
        {
            Log.Info("OpenURL: " + text);
            return true;
        }
        try
        {
            opener(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "OpenURL failed for " + text);
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute https URL with a host and nothing a shell or a log could misread.</summary>
    public static bool TryParseHttps(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static string Printable(string? text)
    {
        if (text is null) return "(null)";
        var shown = text.Length > 200 ? text[..200] + "…" : text;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }

    // ---- platform facts ---------------------------------------------------------------------------

    /// <summary>Set by the host; a world nobody hosts in a window is <see cref="RuntimePlatform.Headless"/>.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;

    /// <summary>The application identifier; a build setting may replace the default.</summary>
    public string Identifier { get; set; } = DefaultIdentifier;

    /// <summary>The game's version: the entry assembly's informational version unless a host sets it.</summary>
    public string Version { get; set; } = DetectVersion();

    /// <summary>Set by the desktop host; <see cref="GraphicsDeviceType.Null"/> when nothing is drawn.</summary>
    public GraphicsDeviceType GraphicsDeviceType { get; set; } = GraphicsDeviceType.Null;

    /// <summary>The folder for the player's files. Hosts set the resolved data folder; a world without one gets a private temporary folder.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                _ownedTempFolder = Path.Combine(Path.GetTempPath(), "quarry-world-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(_ownedTempFolder);
                _persistentDataPath = _ownedTempFolder;
            }
            return _persistentDataPath;
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _persistentDataPath = Path.GetFullPath(value);
        }
    }

    /// <summary>A host- or test-set value wins; otherwise whether a network interface other than loopback is up.</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            if (_reachabilityOverride is { } set) return set;
            var now = Environment.TickCount64;
            if (_reachabilityCheckedAt == long.MinValue || now - _reachabilityCheckedAt >= ReachabilityRefreshMilliseconds)
            {
                _detectedReachability = DetectReachability();
                _reachabilityCheckedAt = now;
            }
            return _detectedReachability;
        }
        set => _reachabilityOverride = value;
    }

    /// <summary>Forgets a value set on <see cref="InternetReachability"/> and goes back to looking at the interfaces.</summary>
    public void ClearReachabilityOverride() => _reachabilityOverride = null;

    /// <summary>The device language (from the user interface culture or the locale variables) unless set.</summary>
    public SystemLanguage SystemLanguage
    {
        get => _systemLanguage ??= SystemLanguages.Detect();
        set => _systemLanguage = value;
    }

    /// <summary>The platform the desktop host runs on.</summary>
    public static RuntimePlatform DetectDesktopPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    private static NetworkReachability DetectReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        catch (PlatformNotSupportedException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    private static string DetectVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Exception(e, "Exception in an application " + what + " listener"); }
        }
    }

    public void Dispose()
    {
        if (_ownedTempFolder is null) return;
        // Only the temporary folder this service made for a world without a data folder; never a player's folder.
        try { Directory.Delete(_ownedTempFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _ownedTempFolder = null;
    }
}
