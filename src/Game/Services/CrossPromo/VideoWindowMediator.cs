using Quarry.Engine;

/// <summary>
/// Decides what the cross-promotion window shows: the next promotion of the rotation, or, while the
/// promotions have not arrived yet, the next one once they and their videos are in (unless the window was
/// hidden meanwhile). The waiting check does not move the rotation, so one promotion shown advances it by one.
/// </summary>
public sealed class VideoWindowMediator : Behaviour, ICrossPromoWindow
{
    public VideoWindowView? videoWindowView;

    public ConfigController? configController;

    /// <summary>Optional: the window's close button.</summary>
    public UIElement? closeButton;

    /// <summary>Keep the window (its whole object tree) when other scenes load, like the interface.</summary>
    public bool keepAcrossScenes;

    /// <summary>The window was hidden after a show was asked for; a pending show then does not open it.</summary>
    public static bool shoulBeHidden;

    private Task? _waiting;

    static VideoWindowMediator() => World.RegisterStaticReset(static () => shoulBeHidden = false);

    private Action<UIElement>? _onClose;

    protected override void Awake()
    {
        if (keepAcrossScenes) DontDestroyOnLoad(transform.root.gameObject);
    }

    protected override void OnEnable()
    {
        _onClose ??= _ => HideVideo();
        if (closeButton) closeButton!.Activated += _onClose;
    }

    protected override void OnDisable()
    {
        if (closeButton) closeButton!.Activated -= _onClose;
    }

    public void ShowVideo()
    {
        shoulBeHidden = false;
        if (videoWindowView is null || configController is null)
        {
            Debug.LogError("VideoWindowMediator on " + transform.GetPath() + " needs its window and its ConfigController");
            return;
        }
        var data = configController.GetRandomData;
        if (data is not null)
        {
            videoWindowView.Show(data);
            return;
        }
        if (_waiting is { IsCompleted: false }) return;
        _waiting = ShowWhenAvailable();
        _waiting.Forget();
    }

    public void HideVideo()
    {
        shoulBeHidden = true;
        videoWindowView?.Hide();
    }

    private async Task ShowWhenAvailable()
    {
        var config = configController!;
        try
        {
            await Frame.WaitUntil(() => config.IsReady, destroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return; // the window went away while waiting
        }
        if (shoulBeHidden) return;
        if (config.GetRandomData is { } data) videoWindowView?.Show(data);
    }
}
