/*
 * Listens to the wallet's static event from Awake to OnDestroy, so changes arrive even while the
 * component is disabled. OnEnable writes the stored amount at once, while a change runs through
 * the counter first and then writes the stored amount.
 */
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Sdk.Haptics;

/// <summary>Shows one currency as a number and counts it up or down whenever the amount changes.</summary>
public class WalletCurrencyInfo : Behaviour
{
    public Wallet.Currency currency = Wallet.Currency.SC;

    private UITextCounter? _counter;
    private Text? _text;
    private bool _subscribed;

    protected override void Awake()
    {
        Wallet.currencyChange += OnCurrencyChange;
        _subscribed = true;
        _counter = GetComponentInChildren<UITextCounter>(true);
        _text = GetComponentInChildren<Text>(true);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Wallet.currencyChange -= OnCurrencyChange;
        _subscribed = false;
    }

    protected override void OnEnable() => ShowStored();

    private void ShowStored()
    {
        if (_text is not null) _text.text = ScreenText.Int(Wallet.GetAmount(currency));
    }

    private void OnCurrencyChange(Wallet.Currency changed, int from, int to)
    {
        if (changed != currency || !this) return;
        CountAsync(from, to).Forget();
    }

    private async Task CountAsync(int from, int to)
    {
        if (to > from) HapticPlayer.PlayPreset(HapticPattern.Vibrate);
        if (_counter is not null) await _counter.StartCount(from, to);
        // The object may have been destroyed during the count. Reading the wallet again, not using
        // the target value, makes overlapping counts end on the current amount.
        if (this) ShowStored();
    }
}
