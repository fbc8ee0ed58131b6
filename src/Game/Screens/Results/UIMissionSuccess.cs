using Quarry.Engine;
using Quarry.Sdk.Ads;

/// <summary>
/// The won mission's screen: the coins it pays, an offer to triple them for a rewarded video, and the
/// way on. It pays nothing itself; the flow pays the multiplier it answers times the reward.
/// </summary>
public class UIMissionSuccess : UIScreenBase
{
    public sealed class DialogSetup
    {
        public string caption = "";
        public int coins;
        public int rewardCoins;
        public Dictionary<string, string> results = new(StringComparer.Ordinal);
    }

    public sealed class DialogResult
    {
        public float mult = 1f;
    }

    private DialogResult _result = new();
    private readonly ScreenAnswer<DialogResult> _completion = new();
    private int _currentReward;
    private bool _leaving;

    public override void Init()
    {
        base.Init();
        uiRoot!.HandleChild("NextMissionButton", NewGame);
        uiRoot.HandleChild("BonusButton", OnBonusButtonActivated);
    }

    public void Setup(DialogSetup setup)
    {
        _result = new DialogResult();
        _completion.NewPass();
        _leaving = false;
        var root = uiRoot!;
        root.ResetAndPlayAnimationAll(false);
        root.Set("CurrentCoinsText", ScreenText.Int(setup.coins));
        root.Set("CaptionText", setup.caption);
        root.Set("BonusButton", Ads.HasRewardedVideo());
        _currentReward = setup.rewardCoins;
        root.Set("TotalCoinsText", ScreenText.Plus(_currentReward));
        root.Set("BonusButton/Text", ScreenText.Plus(3 * _currentReward));
    }

    public Task<DialogResult> WaitInput() => _completion.Wait();

    private void OnBonusButtonActivated(UIElement element) => BonusAsync().Forget();

    private async Task BonusAsync()
    {
        var root = uiRoot!;
        var result = _result;
        root.Set("BonusButton", false);
        if (await Ads.ShowRewardedVideo() && result == _result && !_completion.Answered)
        {
            result.mult = 3f;
            Analytics.RewardAdsReceived("AddCoins_Region", AdMediation.Current.NetworkName);
            await ScreenText.Count(root, "TotalCoinsText", _currentReward, result.mult * _currentReward);
        }
        if (result == _result) root.Set("TotalCoinsText", ScreenText.Plus(result.mult * _currentReward));
    }

    /// <summary>The way on: the coins visibly leave the counter, then the screen answers (once per showing).</summary>
    public void NewGame(UIElement element)
    {
        if (_leaving || _completion.Answered) return;
        _leaving = true;
        NewGameAsync(_result).Forget();
    }

    private async Task NewGameAsync(DialogResult result)
    {
        await ScreenText.Count(uiRoot!, "TotalCoinsText", (int)(result.mult * _currentReward), 0);
        await UIManager.Delay(0.3f);
        if (result == _result) _completion.Answer(result);
    }
}
