using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The UI kit's review scene: it loads the game's interface, puts the kit's sample buttons into their hover
/// and pressed states, and shows one popup or the loading screen over the kit, chosen with the game option
/// "-gallery=Name" or, in the window, with Tab (next) and Shift+Tab (previous); T floats a tooltip.
/// </summary>
public class UIGallery : Behaviour
{
    /// <summary>What Tab steps through; the empty name is the kit alone.</summary>
    public static readonly string[] Pages =
        ["", nameof(InfoPopup), nameof(YesNoPopup), nameof(RatePopup), nameof(RewardPopup), nameof(LoadingPopup), nameof(WaitingPopup), nameof(UILoading), "Tooltip"];

    public UIElement? hoverSample;
    public UIElement? pressedSample;
    public UIElement? counterSample;

    private int _page;

    public string CurrentPage => Pages[_page];

    protected override void Start() => Open().Forget();

    private async Task Open()
    {
        _ = UIManager.Instance;
        await Frame.NextFrame();
        if (!this) return;
        hoverSample?.OnPointerEnter(new Quarry.Engine.EventSystems.PointerEventData(0));
        if (pressedSample is not null)
        {
            pressedSample.OnPointerEnter(new Quarry.Engine.EventSystems.PointerEventData(0));
            pressedSample.HeldDown = true;
        }
        counterSample?.GetComponentInChildren<UITextCounter>()?.StartCount(0f, 12345f);
        UISoundManager.Instance?.PlayUIMusic(MusicType.Background, true);
        foreach (var arg in Application.GetCommandLineArgs())
        {
            if (!arg.StartsWith("-gallery=", StringComparison.Ordinal)) continue;
            var index = Array.IndexOf(Pages, arg["-gallery=".Length..]);
            if (index < 0) Debug.LogError("Unknown gallery page " + arg + "; pages: " + string.Join(", ", Pages.Skip(1)));
            else Show(index);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.T)) UIManager.ShowToolTip("HEAD SHOT");
        if (!Input.GetKeyDown(KeyCode.Tab)) return;
        var back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        Show((_page + (back ? Pages.Length - 1 : 1)) % Pages.Length);
    }

    /// <summary>Hides what shows and shows page <paramref name="index"/> with sample texts.</summary>
    public void Show(int index)
    {
        var manager = UIManager.Instance;
        foreach (var p in manager.Popups) UIManager.HideScreen(p);
        UIManager.HideCurrentScreen();
        _page = index;
        switch (Pages[index])
        {
            case nameof(InfoPopup):
                UIManager.Popup<InfoPopup>()?.ShowAsync("Your new rifle is ready. Aim for the head for a bigger reward.").Forget();
                break;
            case nameof(YesNoPopup):
                var yesNo = UIManager.Popup<YesNoPopup>();
                yesNo?.Text("Leave this hunt? The animals you have taken will not count.").ShowAsync().Forget();
                break;
            case nameof(RatePopup):
                UIManager.Popup<RatePopup>()?.ShowAsync().Forget();
                break;
            case nameof(RewardPopup):
                var reward = UIManager.Popup<RewardPopup>();
                reward?.SetImage(Resources.Load<Sprite>("UI/Icons/campfire")).ShowAsync("Received").Forget();
                break;
            case nameof(LoadingPopup):
                var loading = UIManager.Popup<LoadingPopup>();
                loading?.Text("Preparing the savanna");
                loading?.SetProgress(0.45f);
                loading?.Show();
                break;
            case nameof(WaitingPopup):
                var waiting = UIManager.Popup<WaitingPopup>();
                waiting?.Text("Waiting for the video");
                waiting?.Show();
                break;
            case nameof(UILoading):
                UIManager.ShowScreenInst<UILoading>()?.SetProgress(0.6f);
                break;
            case "Tooltip":
                UIManager.ShowToolTip("HEAD SHOT");
                break;
        }
    }
}
