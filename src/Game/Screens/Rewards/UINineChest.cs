/*
 * Runs a round of chest opening: Init wires the buttons, SetRewards deals a coin amount into each
 * chest's UserData and picks the prize, Show starts a showing, and WaitInput completes once Exit
 * has answered. OnChestActivated does the main work: it takes a key, pays at once rather than at
 * the exit, and decides what to offer when the keys run out. Show resets neither the opened count
 * nor the prize flag, so SetRewards has to be called for each new round.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Nine closed chests, each opened with a key: every chest pays coins, and the best prize (the next home
/// decoration) turns up by the ninth chest at the latest. Out of keys, a rewarded video buys three more.
/// </summary>
public class UINineChest : UIScreenBase
{
    private UIElement? _nineChestGroup;
    private Sprite? _winItem;
    private int _openedChests;
    private string _topContent = "";
    private bool _topContentReceived;
    private readonly ScreenAnswer<Done> _completion = new();
    /// <summary>
    /// Identifies the current showing; delayed tasks keep the value they started with and do
    /// nothing if it has changed when they wake.
    /// </summary>
    private int _showCount;

    public Action? _rewardReceived;
    public Action<int>? _coinsReceived;

    public int OpenedChests => _openedChests;

    public bool TopContentReceived => _topContentReceived;

    public IReadOnlyList<UIElement> Chests => _nineChestGroup?.Children ?? (IReadOnlyList<UIElement>)Array.Empty<UIElement>();

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        _nineChestGroup = root.Get("NineChestsGroup");
        _nineChestGroup?.HandleChildren(OnChestActivated);
        root.HandleChild("NoThankButton", _ => OnExitActivated());
        root.HandleChild("BonusButton", _ => OnBonusActivated());
    }

    public override void Show()
    {
        _completion.NewPass();
        _showCount++;
        base.Show();
        Ads.RequestRewardedVideo();
        ResetChests();
        uiRoot!.Set("BonusButton", false);
        uiRoot.ResetAndPlayAnimationAll(false);
    }

    public void SetRewards(string? winItem, int min, int max)
    {
        ResetChests();
        _topContent = winItem ?? "";
        // Without an icon no prize can drop, because OnChestActivated tests _winItem and not
        // _topContent.
        _winItem = string.IsNullOrEmpty(_topContent) ? null : GameResourceManager.Icon(_topContent);
        var root = uiRoot!;
        root.Set("BestPrizeIcon", _winItem);
        root.Set("BestPrizeGroup", _winItem is not null);
        foreach (var chest in Chests) chest.UserData = GameRandom.Range(min, max);
        _openedChests = 0;
        _topContentReceived = false;
    }

    public Task WaitInput() => _completion.Wait();

    public void ResetChests()
    {
        foreach (var chest in Chests)
        {
            chest.Set("ItemIcon", false);
            chest.Set("ChestIcon", true);
            chest.Set("CoinsOptions", false);
            chest.ActiveSelf = true;
        }
    }

    /// <summary>
    /// The callback runs before the wallet is credited, so a listener that reads the balance there
    /// still sees the old one.
    /// </summary>
    public void CoinsReceived(int amount)
    {
        _coinsReceived?.Invoke(amount);
        Wallet.Append(amount, Wallet.Currency.SC, "undefined");
    }

    /// <summary>
    /// The popup is not awaited, so the unlock does not wait for it to close; the flag set last
    /// keeps later chests from drawing for the prize again.
    /// </summary>
    public void PrizeReceived()
    {
        _rewardReceived?.Invoke();
        var popup = UIManager.Popup<RewardPopup>();
        popup?.SetImage(_winItem);
        popup?.ShowAsync("Received".Lcz()).Forget();
        PlayerSave.UnlockContent(_topContent);
        _topContentReceived = true;
    }

    public void ShowBonusButton(bool show)
    {
        var root = uiRoot!;
        root.Set("BonusButton", show);
        if (show) root.ResetAndPlayAnimationOn("BonusButton", false);
    }

    public void ShowNoThankButton() => ShowNoThankLater(_showCount).Forget();

    private async Task ShowNoThankLater(int showing)
    {
        await UIManager.Delay(3);
        if (showing == _showCount) uiRoot!.Set("NoThankButton", true);
    }

    public void Exit(float delay) => ExitLater(delay, _showCount).Forget();

    private async Task ExitLater(float delay, int showing)
    {
        if (delay > 0f) await UIManager.Delay(delay);
        if (showing == _showCount) _completion.Answer(default);
    }

    public void OnExitActivated() => Exit(0);

    public void OnChestActivated(UIElement chest)
    {
        if (!Wallet.Spend(1, Wallet.Currency.KEY, "OpenChest").HasResult) return;
        chest.ActiveSelf = false;
        var amount = chest.UserData is int coins ? coins : 0;
        chest.Set("ChestIcon", false);
        if (amount > 0)
        {
            chest.Set("CoinsOptions", true);
            chest.Set("CoinsText", ScreenText.Int(amount));
            CoinsReceived(amount);
        }
        if (!_topContentReceived && _winItem is not null)
        {
            // _openedChests does not count this chest yet: the first four (0 to 3) never hold the
            // prize, the fifth to eighth do on a draw above 0.7, and the ninth (8) must. The 8 is
            // tied to a group of nine chests and has to change with its size.
            var holdsPrize = (_openedChests >= 4 && GameRandom.value > 0.7f) || _openedChests == 8;
            if (holdsPrize)
            {
                chest.Set("ItemIcon", true, _winItem);
                // Only the display changes here; this chest's coins were already paid above.
                chest.Set("CoinsOptions", false);
                PrizeReceived();
            }
        }
        _openedChests++;
        if (Wallet.GetAmount(Wallet.Currency.KEY) >= 1) return;

        if (_openedChests >= Chests.Count)
        {
            Exit(1);
            ShowNoThankButton();
            return;
        }
        if (Ads.HasRewardedVideo())
        {
            ShowBonusButton(true);
            // Takes away an exit button left from an earlier shortage of keys, so the video offer
            // stands alone until the delay below brings it back.
            uiRoot!.Set("NoThankButton", false);
        }
        ShowNoThankButton();
    }

    public void OnBonusActivated() => BonusAsync().Forget();

    private async Task BonusAsync()
    {
        if (!await Ads.ShowRewardedVideo()) return;
        Wallet.Append(3, Wallet.Currency.KEY, "RewardAds");
        uiRoot!.Set("BonusButton", false);
        Ads.RequestRewardedVideo();
    }
}
