using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The texts of the current language for the whole game. Each language is a caret-separated file attached
/// with the template (<see cref="Languages"/>). On its first frame the manager loads the language the
/// player chose last ("lang" in the store), else the device's, else <see cref="CurrentLocalization"/>, and
/// every change is announced on <see cref="LanguageChanged"/>. Keys a language lacks show as the key itself
/// and are listed in the log when the manager goes away, as lines ready to paste into the language file.
/// One manager lives for the process; a scene that carries another copy leaves the running one in charge.
/// </summary>
public partial class LocalizationManager : Behaviour
{
    public const string LangKey = "lang";

    /// <summary>The fallback language code, and after a change the code of the current language.</summary>
    public string CurrentLocalization = "EN";

    public List<LocalizationOption> Languages = new();

    /// <summary>Whether the device language is tried when the player has chosen none.</summary>
    public bool GetSystemLocalization = true;

    private LocalizationData? _currentLanguageData;
    private bool _reported;

    public static LocalizationManager? Instance { get; private set; }

    /// <summary>Raised with the new code after every successful change, before the choice is saved.</summary>
    public static Action<string>? LanguageChanged;

    static LocalizationManager() => World.RegisterStaticReset(static () =>
    {
        Instance = null;
        LanguageChanged = null;
    });

    /// <summary>The texts of the current language; null before the first language is loaded.</summary>
    public LocalizationData? CurrentLanguageData => _currentLanguageData;

    // ---- static look-ups ------------------------------------------------------------------------

    /// <summary>The translation of <paramref name="key"/>; the key unchanged while no language is loaded.</summary>
    public static string Localize(string key)
    {
        var data = Instance?._currentLanguageData;
        return data is null ? key : data.Localize(key);
    }

    /// <summary>
    /// The translation of <paramref name="key"/> used as a composite format ({0}, {1} …) with
    /// <paramref name="args"/>; while no language is loaded, the key unchanged and not formatted. A
    /// translation whose placeholders are broken is shown as it stands (and reported once per key and
    /// language), so a translator's typo costs one odd label, not the screen that shows it.
    /// </summary>
    public static string LocalizeFormat(string key, params object?[]? args)
    {
        var manager = Instance;
        var data = manager?._currentLanguageData;
        if (manager is null || data is null) return key;
        var format = data.Localize(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args ?? []);
        }
        catch (FormatException e)
        {
            manager.ReportBadFormat(data, key, format, e);
            return format;
        }
    }

    /// <summary>The code of the loaded language as it was passed to the change; null when none is loaded.</summary>
    public static string? CurrentLanguage => Instance?._currentLanguageData?.language;

    /// <summary><see cref="ChangeLanguage"/> on the running manager; false when there is none.</summary>
    public static bool ChangeLanguageTo(string key) => Instance is { } manager && manager.ChangeLanguage(key);

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (Instance is { isDestroyed: false } running && running != this)
        {
            // The process already has its manager (a scene that carries the template was loaded again).
            Destroy(this);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        // Objects are not destroyed when the game ends, so the report is also written at shutdown.
        World.Current.Service<ShutdownReport>().manager = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        ChooseLanguage();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        ReportUnknownKeys();
        Instance = null;
    }

    // ---- changing language ----------------------------------------------------------------------

    /// <summary>
    /// Loads the language whose code equals <paramref name="key"/> ignoring case, tells the subscribers,
    /// saves the code under "lang" and returns true; false (and nothing changes) when no language has that
    /// code or its file is empty.
    /// </summary>
    public bool ChangeLanguage(string key) => ChangeLanguage(key, save: true);

    private bool ChangeLanguage(string? key, bool save)
    {
        var text = FindOption(key)?.textAsset?.text;
        if (key is null || string.IsNullOrEmpty(text))
        {
            Debug.LogError("Can't change localization to [" + key + "]");
            return false;
        }
        _currentLanguageData = NaiveLocalizationFormat.Parse(key, text);
        CurrentLocalization = key;
        RaiseLanguageChanged(key);
        if (save)
        {
            PlayerPrefs.SetString(LangKey, key);
            PlayerPrefs.Save();
        }
        Debug.Log("Localization set to [" + key + "]");
        return true;
    }

    /// <summary>The first language whose code equals <paramref name="key"/> ignoring case; null when none does.</summary>
    public LocalizationOption? FindOption(string? key)
    {
        if (key is null) return null;
        foreach (var option in Languages)
        {
            if (option is not null && string.Equals(option.langName, key, StringComparison.InvariantCultureIgnoreCase))
                return option;
        }
        return null;
    }

    /// <summary>
    /// The player's stored choice, then the device language, then <see cref="CurrentLocalization"/>: the
    /// first that loads wins. A stored choice this build cannot load (a file missing, a code from another
    /// version) is kept in the store as it is; only a choice nobody made yet is saved.
    /// </summary>
    private void ChooseLanguage()
    {
        var fallback = CurrentLocalization;
        var stored = PlayerPrefs.HasKey(LangKey) ? PlayerPrefs.GetString(LangKey) : null;
        var device = GetSystemLocalization ? LocalizationUtils.GetSystemLanguageName() : null;
        var tried = new List<string>(3);
        foreach (var candidate in (ReadOnlySpan<string?>)[stored, device, fallback])
        {
            if (candidate is null || tried.Exists(t => string.Equals(t, candidate, StringComparison.InvariantCultureIgnoreCase))) continue;
            tried.Add(candidate);
            var save = stored is null || ReferenceEquals(candidate, stored);
            if (ChangeLanguage(candidate, save)) return;
        }
    }

    private static void RaiseLanguageChanged(string key)
    {
        var handlers = LanguageChanged;
        if (handlers is null) return;
        // Each subscriber on its own: one that throws must not keep the others (or the save) from happening.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)handler)(key);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "LanguageChanged subscriber " + Describe(handler) + " failed for [" + key + "]");
            }
        }
    }

    private static string Describe(Delegate handler)
    {
        var owner = handler.Target is Component c && !c.isDestroyed ? c.GetType().Name + " on " + c.name : handler.Method.DeclaringType?.Name;
        return owner + "." + handler.Method.Name;
    }

    // ---- reports ------------------------------------------------------------------------------------

    private readonly HashSet<string> _badFormatsReported = new(StringComparer.Ordinal);

    private void ReportBadFormat(LocalizationData data, string key, string format, FormatException e)
    {
        if (!_badFormatsReported.Add(data.language + "\n" + key)) return;
        Debug.LogError("Localization [" + data.language + "]: the translation of [" + key + "] is not a valid format, shown unformatted: " + format + " (" + e.Message + ")");
    }

    /// <summary>Logs the keys the current language lacked, each followed by "^", once.</summary>
    internal void ReportUnknownKeys()
    {
        if (_reported || _currentLanguageData is not { } data) return;
        _reported = true;
        Debug.Log(UnknownKeysReport(data));
    }

    /// <summary>"Unknown keys for {language}:\n" and one "key^\n" line per unknown key.</summary>
    public static string UnknownKeysReport(LocalizationData data)
    {
        var text = new System.Text.StringBuilder("Unknown keys for ").Append(data.language).Append(":\n");
        foreach (var key in data.UnknownKeys) text.Append(key).Append("^\n");
        return text.ToString();
    }

    /// <summary>Writes the running manager's report when the world shuts down without destroying its objects.</summary>
    private sealed class ShutdownReport : IDisposable
    {
        public LocalizationManager? manager;

        public void Dispose()
        {
            var m = manager;
            manager = null;
            if (m is not null && !m.isDestroyed) m.ReportUnknownKeys();
        }
    }
}
