/*
 * Redraws the whole row from the wallet's current amount and cap, both on enabling and on each
 * change of its currency. The event's own figures are not used, so a missed change corrects itself
 * at the next redraw.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Shows one capped currency as a row of slots, filled up to the amount; a currency without a cap shows none.</summary>
public class WalletHeapInfo : Behaviour
{
    public Image[] heapElements = [];
    public Sprite? emptyElementSprite;
    public Sprite? filledElementSprite;
    public Wallet.Currency Currency = Wallet.Currency.KEY;

    private bool _subscribed;

    protected override void Awake()
    {
        Wallet.currencyChange += OnCurrencyChange;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Wallet.currencyChange -= OnCurrencyChange;
        _subscribed = false;
    }

    protected override void OnEnable() => Fill(Wallet.GetAmount(Currency), Wallet.GetMaxAmount(Currency));

    private void OnCurrencyChange(Wallet.Currency changed, int from, int to)
    {
        if (changed == Currency && this) Fill(Wallet.GetAmount(Currency), Wallet.GetMaxAmount(Currency));
    }

    public void Fill(int current, int max)
    {
        for (var i = 0; i < heapElements.Length; i++)
        {
            var slot = heapElements[i];
            // Skips unassigned entries and destroyed images alike.
            if (slot is null || !slot) continue;
            // With five slots, an amount of 2 and a cap of 3, slots 0 and 1 are filled, slot 2 is
            // empty, and 3 and 4 are hidden.
            slot.gameObject.SetActive(i < max);
            var filled = i < current;
            slot.sprite = filled ? filledElementSprite : emptyElementSprite;
            var effect = slot.GetComponent<UIEffect>();
            if (effect is not null) effect.effectFactor = filled ? 0f : 1f;
        }
    }
}
