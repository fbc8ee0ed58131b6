using Quarry.Engine;

/// <summary>The piggy-bank button: how full the bank is, and a rewarded video that pays the saved coins into the wallet.</summary>
public class UIPiggyBank : Behaviour
{
    public const string Empty = "Piggy bank is empty";

    private UIElement? _button;

    protected override void Awake()
    {
        _button = GetComponent<UIElement>();
        _button?.SetOnActivated(_ => OnPiggyBankActivated().Forget());
    }

    protected override void OnEnable() => UpdateInfo();

    public void UpdateInfo()
    {
        if (_button is null) return;
        var a = PiggyBank.currentAmount;
        var max = PiggyBank.maxAmount;
        // A full bank draws attention.
        if (a < max) _button.ResetAnimationAll(false);
        else _button.PlayAnimationAll(false);
        _button.Set("BankCoinsText", ScreenText.Plus(a));
        _button.Set("BankProgress", max > 0 ? Math.Clamp(a / (float)max, 0f, 1f) : 1f);
    }

    public async Task OnPiggyBankActivated()
    {
        if (PiggyBank.currentAmount <= 0)
        {
            UIManager.ShowToolTip(Empty.Lcz());
            return;
        }
        if (!await Ads.ShowRewardedVideo()) return;
        var paid = PiggyBank.Claim();
        UIManager.ShowToolTip(ScreenText.Translated("Claimed {0} coins", paid));
        if (this) UpdateInfo();
    }
}
