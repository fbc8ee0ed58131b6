using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

namespace Quarry.Sdk.Ads;

/// <summary>
/// One full-screen ad on its own top-most canvas, counting in real time. An interstitial shows a countdown
/// and can be closed once it has run out. A rewarded video shows a progress bar; closing it before the bar
/// is full ends it early, and once full it says the reward is earned and closes by itself shortly after.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 32000;

    /// <summary>Seconds a finished rewarded video stays up before it closes by itself.</summary>
    public const float RewardedLinger = 2f;

    private readonly TaskCompletionSource<AdPresentationResult> _done = new();
    private bool _rewarded;
    private float _length;
    private float _elapsed;
    private Text? _status;
    private Text? _closeLabel;
    private Image? _bar;

    public Task<AdPresentationResult> Completion => _done.Task;

    /// <summary>Seconds shown so far (real time).</summary>
    public float Elapsed => _elapsed;

    /// <summary>The countdown or the video has run out.</summary>
    public bool Finished => _elapsed >= _length;

    public Text? StatusText => _status;

    public Image? ProgressBar => _bar;

    /// <summary>The close button's object, for hosts and tests that press it.</summary>
    public GameObject? CloseButton { get; private set; }

    /// <summary>Builds the overlay in the active scene; it survives scene loads until it closes.</summary>
    public static AdOverlay Create(string networkName, bool rewarded, float seconds)
    {
        _ = EventSystem.current;
        var root = new GameObject(rewarded ? "AdOverlay (rewarded)" : "AdOverlay (interstitial)");
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();

        var backdrop = Child(root.transform, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.gameObject.AddComponent<Image>().color = new Color(0.04f, 0.05f, 0.07f, 0.97f);

        Label(root.transform, "Title", new Vector2(0, 300), new Vector2(1400, 140), "Advertisement", 96f, Color.white);
        Label(root.transform, "Network", new Vector2(0, 180), new Vector2(1400, 80),
            networkName + (rewarded ? " · rewarded video" : " · interstitial"), 44f, new Color(0.7f, 0.75f, 0.8f));

        var overlay = root.AddComponent<AdOverlay>();
        overlay._rewarded = rewarded;
        overlay._length = MathF.Max(0f, seconds);
        overlay._status = Label(root.transform, "Status", new Vector2(0, -40), new Vector2(1400, 80), "", 52f, new Color(1f, 0.82f, 0.35f));

        if (rewarded)
        {
            var track = Child(root.transform, "ProgressTrack", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(1200, 36));
            track.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.22f, 0.26f);
            var fill = Child(track.transform, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var bar = fill.gameObject.AddComponent<Image>();
            bar.color = new Color(0.95f, 0.55f, 0.15f);
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Horizontal;
            bar.fillAmount = 0f;
            bar.raycastTarget = false;
            overlay._bar = bar;
        }

        var button = Child(root.transform, "CloseButton", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -90), new Vector2(240, 100));
        button.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.27f, 0.31f);
        button.gameObject.AddComponent<AdOverlayCloseButton>().overlay = overlay;
        overlay._closeLabel = Label(button.transform, "Label", Vector2.Zero, new Vector2(240, 100), "Close", 44f, Color.white);
        overlay._closeLabel.raycastTarget = false;
        overlay.CloseButton = button.gameObject;
        overlay.Refresh();
        return overlay;
    }

    protected override void Update()
    {
        if (_done.Task.IsCompleted) return;
        _elapsed += Time.unscaledDeltaTime;
        Refresh();
        if (_rewarded && _elapsed >= _length + RewardedLinger) Close();
    }

    /// <summary>The close button: ignored while an interstitial still counts down.</summary>
    public void Close()
    {
        if (_done.Task.IsCompleted) return;
        if (!_rewarded && !Finished) return;
        _done.TrySetResult(!_rewarded || Finished ? AdPresentationResult.Completed : AdPresentationResult.ClosedEarly);
        Destroy(gameObject);
    }

    private void Refresh()
    {
        var remaining = (int)MathF.Ceiling(MathF.Max(0f, _length - _elapsed));
        var left = remaining.ToString(CultureInfo.InvariantCulture);
        if (_rewarded)
        {
            if (_bar is not null) _bar.fillAmount = _length <= 0f ? 1f : Mathf.Clamp01(_elapsed / _length);
            if (_status is not null) _status.text = Finished ? "Reward earned" : "Reward in " + left + " s";
            if (_closeLabel is not null) _closeLabel.text = Finished ? "Close" : "Skip";
        }
        else
        {
            if (_status is not null) _status.text = Finished ? "You can close the ad now" : "Close in " + left;
            if (_closeLabel is not null) _closeLabel.color = Finished ? Color.white : new Color(1f, 1f, 1f, 0.35f);
        }
    }

    private static RectTransform Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var rt = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}

/// <summary>The overlay's close button.</summary>
public sealed class AdOverlayCloseButton : Behaviour, IPointerClickHandler
{
    public AdOverlay? overlay;

    public void OnPointerClick(PointerEventData eventData) => overlay?.Close();
}
