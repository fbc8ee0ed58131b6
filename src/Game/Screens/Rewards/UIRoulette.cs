/*
 * Pays coins from a wheel whose result is drawn before it turns. Show resets the roll count and
 * has FillRewards price the eight slots; Roll then draws a slot, waits for the wheel, shows the
 * popup and credits the wallet last. The roll button and the video button both lead to Roll, and
 * _rollCount decides which of them is visible. Init has to run before Show, as it finds the wheel
 * that FillRewards labels.
 */
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Sdk.Ads;

/// <summary>
/// The daily roulette: one free spin per showing, and a further spin for every rewarded video watched
/// here. The first spin marks today's reward taken; leaving without spinning does not.
/// </summary>
public class UIRoulette : UIScreenBase
{
    public const string CoinIcon = "Icons/UI_coin";

    private UIRouletteWheel? _wheel;
    private int _rollCount;
    private readonly ScreenAnswer<Done> _completion = new();
    /// <summary>
    /// Indexed by slot in step with the wheel's labels, so Roll pays the amount shown on the slot
    /// it drew.
    /// </summary>
    private readonly List<int> _coinsAmount = new();
    private int _showCount;

    public UIRouletteWheel? Wheel => _wheel;

    public IReadOnlyList<int> CoinsAmount => _coinsAmount;

    public int RollCount => _rollCount;

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        _wheel = root.Get<UIRouletteWheel>("Roulette");
        root.HandleChild("NoThankButton", _ => OnExitActivated());
        root.HandleChild("RollButton", _ => OnRollActivated());
        root.HandleChild("BonusButton", _ => OnBonusActivated());
    }

    public override void Show()
    {
        _completion.NewPass();
        _showCount++;
        Ads.RequestRewardedVideo();
        base.Show();
        _rollCount = 0;
        FillRewards();
        var root = uiRoot!;
        root.ResetAndPlayAnimationAll(false);
        root.Set("NoThankButton", false);
        ShowNoThankButton();
        UpdateButtons();
    }

    public Task WaitInput() => _completion.Wait();

    private static Sprite? Coin() => Resources.Load<Sprite>(CoinIcon);

    public void FillRewards()
    {
        _coinsAmount.Clear();
        var icon = Coin();
        for (var slot = 0; slot < 8; slot++)
        {
            // Amounts are multiples of 50: a draw of 5 gives 250.
            var amount = 50 * GameRandom.Range(4, 8);
            _wheel?.SetReward(slot, icon, amount);
            _coinsAmount.Add(amount);
        }
    }

    public void UpdateButtons()
    {
        var root = uiRoot!;
        root.Set("RollButton", _rollCount <= 0);
        root.Set("BonusButton", _rollCount > 0);
    }

    public void HideButtons()
    {
        var root = uiRoot!;
        root.Set("RollButton", false);
        root.Set("BonusButton", false);
    }

    public void ShowNoThankButton() => ShowNoThankLater(_showCount).Forget();

    /// <summary>
    /// A delay begun in an earlier showing finds _showCount moved on and leaves the button alone,
    /// so the new showing gets its full three seconds.
    /// </summary>
    private async Task ShowNoThankLater(int showing)
    {
        await UIManager.Delay(3);
        if (showing == _showCount) uiRoot!.Set("NoThankButton", true);
    }

    public async Task Roll()
    {
        // Recorded before the spin, so a player who leaves while the wheel turns has still used
        // today's reward.
        PlayerSave.DailyRewardReceived();
        // Both buttons stay hidden until UpdateButtons at the end, which keeps a press from
        // starting another roll during this one.
        HideButtons();
        _rollCount++;
        var slot = GameRandom.Range(0, 8);
        var amount = _coinsAmount.Count > slot ? _coinsAmount[slot] : 0;
        // For slot 3 the wheel aims at 135 degrees (45 × 3); without a wheel the spin is skipped
        // and the coins are still paid.
        if (_wheel is not null) await _wheel.StartSpin(slot);
        await UIManager.Delay(0.5f);
        var popup = UIManager.Popup<RewardPopup>();
        if (popup is not null)
        {
            popup.SetImage(Coin());
            await popup.ShowAsync(ScreenText.Translated("{0} coins", amount));
        }
        Wallet.Append(amount, Wallet.Currency.SC, "DailyBonus");
        UpdateButtons();
    }

    public void OnRollActivated() => Roll().Forget();

    public void OnBonusActivated() => BonusAsync().Forget();

    private async Task BonusAsync()
    {
        if (!await Ads.ShowRewardedVideo()) return;
        Analytics.RewardAdsReceived("DailyBonus", AdMediation.Current.NetworkName);
        Roll().Forget();
    }

    public void OnExitActivated() => Exit(0);

    public void Exit(float delay) => ExitLater(delay).Forget();

    private async Task ExitLater(float delay)
    {
        if (delay > 0f) await UIManager.Delay(delay);
        _completion.Answer(default);
    }
}
