using Quarry.Engine;

/// <summary>
/// The single owner of the game's interface, created on first use from "UI/UI": it starts every screen
/// once (initialised, then hidden), shows one full screen at a time, leaves popups alone on switches, and
/// offers the fades, the game-time delay, a screen history and the floating tooltip.
/// </summary>
public class UIManager : Behaviour
{
    static UIManager() => World.RegisterStaticReset(static () =>
    {
        _instance = null;
        PrevScreens.Clear();
    });

    public List<UIScreenBase> Screens = new();
    public List<PopupBase> Popups = new();
    public UIScreenBase? startScreen;
    public UIToolTip? toolTipRoot;

    private static UIManager? _instance;

    public static readonly Stack<UIScreenBase> PrevScreens = new();

    private UIScreenBase? _currentScreen;
    private bool _initComplete;

    /// <summary>The manager; loads and instantiates "UI/UI" when there is none yet.</summary>
    public static UIManager Instance
    {
        get
        {
            if (_instance) return _instance!;
            var template = Resources.Load<GameObject>("UI/UI");
            if (template is null)
            {
                Debug.LogError("[UI/UI] not found in resources");
                throw new InvalidOperationException("The UI template UI/UI is missing.");
            }
            var go = EngineObject.Instantiate(template);
            go.name = template.name;
            _instance = go.GetComponentInChildren<UIManager>(true);
            return _instance!;
        }
    }

    /// <summary>The manager when it exists, without creating it.</summary>
    public static UIManager? Existing => _instance ? _instance : null;

    public static UIScreenBase? CurrentScreen => Instance._currentScreen;

    public bool InitComplete => _initComplete;

    protected override void Awake()
    {
        _instance = this;
        Screens = new List<UIScreenBase>(GetComponentsInChildren<UIScreenBase>(true));
        Popups = new List<PopupBase>(GetComponentsInChildren<PopupBase>(true));
        DontDestroyOnLoad(transform.root.gameObject);
    }

    protected override void Start()
    {
        foreach (var screen in Screens)
        {
            try
            {
                screen.Init();
                screen.Hide();
            }
            catch (Exception e)
            {
                Debug.LogError(screen.gameObject.name + " error: " + e.Message + " -> " + e.StackTrace);
            }
        }
        _initComplete = true;
        if (startScreen) ShowScreenInst(startScreen!);
    }

    public static T? ShowScreenInst<T>() where T : UIScreenBase
    {
        if (!_instance) return null;
        var screen = FindScreen<T>();
        if (screen is not null) ShowScreenInst(screen);
        return screen;
    }

    public static void ShowScreenInst(UIScreenBase screen)
    {
        var self = _instance;
        if (!self) return;
        foreach (var s in self!.Screens)
        {
            if (s != screen)
            {
                if (s is not PopupBase) HideScreen(s);
                continue;
            }
            if (!s.IsHidden) continue;
            self._currentScreen = s;
            s.Show();
        }
    }

    public static T? FindScreen<T>() where T : UIScreenBase
    {
        var self = Instance;
        foreach (var s in self.Screens)
            if (s is T t) return t;
        Debug.LogError(string.Format("Can't find {0} screen under {1}", typeof(T).Name, self.gameObject.name));
        return null;
    }

    public static T? Screen<T>(string? name = null) where T : UIScreenBase
    {
        if (!_instance) return null;
        return Lookup<T, UIScreenBase>(_instance!.Screens, name);
    }

    public static T? Popup<T>(string? name = null) where T : PopupBase
    {
        if (!_instance) return null;
        return Lookup<T, PopupBase>(_instance!.Popups, name);
    }

    private static T? Lookup<T, TBase>(List<TBase> list, string? name) where T : class where TBase : UIScreenBase
    {
        foreach (var s in list)
        {
            if (string.IsNullOrEmpty(name))
            {
                if (s is T t) return t;
            }
            else if (s.gameObject.name == name)
            {
                return s as T;
            }
        }
        return null;
    }

    public static void HideCurrentScreen()
    {
        if (_instance && _instance!._currentScreen) _instance._currentScreen!.Hide();
    }

    public static void HideScreen(UIScreenBase screen)
    {
        if (!screen.IsHidden) screen.Hide();
    }

    public static void HideAll()
    {
        foreach (var s in Instance.Screens) HideScreen(s);
    }

    public static void HideAllExceptPopups()
    {
        foreach (var s in Instance.Screens)
            if (s is not PopupBase) HideScreen(s);
    }

    public static void KeepCurrentScreenInHistory()
    {
        var current = CurrentScreen;
        if (current is not null) PrevScreens.Push(current);
    }

    public static void ShowPrevScreen()
    {
        if (PrevScreens.Count == 0) return;
        ReturningFromHistory = true;
        try
        {
            ShowScreenInst(PrevScreens.Pop());
        }
        finally
        {
            ReturningFromHistory = false;
        }
    }

    /// <summary>
    /// True while a screen is shown again from the history (the way back from the options): it resumes the
    /// showing it had, so whatever the flow awaits on it is still answered there.
    /// </summary>
    public static bool ReturningFromHistory { get; private set; }

    public static void ClearScreensHistory() => PrevScreens.Clear();

    public static Task FadeIn() => UIFades.Instance ? UIFades.Instance!.FadeIn() : Task.CompletedTask;

    public static Task FadeOut() => UIFades.Instance ? UIFades.Instance!.FadeOut() : Task.CompletedTask;

    /// <summary>Scaled game time, polled in the update phase; a time scale of 0 holds it.</summary>
    public static Task Delay(float seconds) => Frame.Delay(seconds);

    public static void ShowToolTip(string text, string? header = null, Quarry.Engine.UI.Sprite? icon = null)
    {
        if (_instance && _instance!.toolTipRoot) _instance.toolTipRoot!.ShowFloatingTooltip(text);
    }
}
