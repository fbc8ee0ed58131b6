/*
 * Sells an unlock for coins and keeps both buttons in step with the wallet. The owning screen
 * registers its actions and sets a price, which paints the buttons. A purchase or a video reward
 * then changes the wallet, whose change event leads back to the same repaint, so neither handler
 * touches the buttons itself.
 */
using Quarry.Engine;
using Quarry.Sdk.Ads;

/// <summary>
/// A purchase group: a price button that takes coins and then runs the owning screen's unlock actions,
/// and a coins-for-a-video button that shows only while the price cannot be paid.
/// </summary>
public class SpendAndAdsGroup : UIElement
{
    public const string NeedMoreCoins = "Need more coins";

    public static readonly Color Affordable = new(1f, 0.85f, 0.2f, 1f);
    public static readonly Color NotAffordable = new(0.9f, 0.2f, 0.15f, 1f);

    public int coinsPerAds;
    public UIElement? unlockButton;
    public UIElement? adsButton;
    public string spendReason = "unlock";

    private readonly List<Action> _unlocked = new();
    private int _requiredAmount;
    private bool _subscribed;

    public int RequiredAmount => _requiredAmount;

    protected override void Awake()
    {
        base.Awake();
        unlockButton?.SetOnActivated(_ => Purchase());
        adsButton?.SetOnActivated(_ => VideoOffer().Forget());
        Wallet.currencyChange += OnCurrencyChange;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The wallet's event is static and would go on calling this object after its destruction.
        if (_subscribed) Wallet.currencyChange -= OnCurrencyChange;
        _subscribed = false;
    }

    /// <summary>
    /// Adds to the list and replaces nothing: an action registered twice runs twice per purchase.
    /// </summary>
    public void SetUnlockAction(Action action) => _unlocked.Add(action);

    public void SetUnlockPrice(int amount)
    {
        _requiredAmount = amount;
        UpdateUnlockButtonPrice();
    }

    public void UpdateUnlockButtonPrice()
    {
        // At a price of 2500, a balance of 2400 paints NotAffordable and allows the video offer; a
        // reward of 300 makes 2700, and the repaint hides it.
        var affordable = Wallet.HasEnough(_requiredAmount, Wallet.Currency.SC);
        unlockButton?.Set("Text", ScreenText.Int(_requiredAmount), affordable ? Affordable : NotAffordable);
        UpdateCoinForAdsButton(!affordable);
    }

    public void UpdateCoinForAdsButton(bool show)
    {
        if (adsButton is null) return;
        adsButton.Show(show && Ads.HasRewardedVideo());
        Set("CoinForAdsButton/Text", ScreenText.Plus(coinsPerAds));
    }

    private void Purchase()
    {
        if (!Wallet.HasEnough(_requiredAmount, Wallet.Currency.SC))
        {
            UIManager.ShowToolTip(NeedMoreCoins.Lcz());
            return;
        }
        Wallet.Spend(_requiredAmount, Wallet.Currency.SC, spendReason);
        // Looping over a copy lets an action register another without breaking the loop; the new
        // one first runs at the next purchase.
        foreach (var action in _unlocked.ToArray()) action();
    }

    private async Task VideoOffer()
    {
        if (!await Ads.ShowRewardedVideo()) return;
        Wallet.Append(MissionsProgression.Instance?.coinsPerAds ?? coinsPerAds, Wallet.Currency.SC, spendReason);
        Analytics.RewardAdsReceived(spendReason, AdMediation.Current.NetworkName);
    }

    private void OnCurrencyChange(Wallet.Currency currency, int from, int to)
    {
        if (!this) return;
        UpdateUnlockButtonPrice(); // it also shows or hides the coins-for-video button
    }
}
