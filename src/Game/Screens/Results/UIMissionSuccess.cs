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

        /// <summary>The mission's kills for the harvest report; the report shows only when the option is on and there are some.</summary>
        public IReadOnlyList<HarvestEntry> harvest = [];
    }

    /// <summary>Rows the harvest report has room for; further kills are counted on its last line.</summary>
    public const int HarvestRows = 5;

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
        ShowHarvest(GameOptions.HarvestReport ? setup.harvest : []);
    }

    /// <summary>Fills the harvest report: one row per kill with its figures and the shot on the animal's outline.</summary>
    private void ShowHarvest(IReadOnlyList<HarvestEntry> harvest)
    {
        var root = uiRoot!;
        root.Set("HarvestReport", harvest.Count > 0);
        var rows = root.FindTransform("HarvestReport/Rows");
        var template = root.FindTransform("HarvestReport/RowTemplate");
        if (rows is null || template is null) return;
        for (var i = rows.childCount - 1; i >= 0; i--) Destroy(rows.GetChild(i).gameObject);
        for (var i = 0; i < harvest.Count && i < HarvestRows; i++)
        {
            var row = Instantiate(template.gameObject, rows);
            row.name = "Row" + i;
            row.SetActive(true);
            row.GetComponent<Quarry.Engine.UI.RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(0, -i * 124);
            HarvestPicture.Fill(row.transform, harvest[i]);
        }
        // The panel grows with its rows, up to the room of the full report.
        var panel = root.Get<Quarry.Engine.UI.RectTransform>("HarvestReport");
        if (panel is not null)
            panel.sizeDelta = new System.Numerics.Vector2(panel.sizeDelta.X, 96 + 124 * Math.Min(harvest.Count, HarvestRows) + (harvest.Count > HarvestRows ? 50 : 10));
        root.Set("HarvestReport/MoreText", harvest.Count > HarvestRows ? ScreenText.Translated("+{0} more", harvest.Count - HarvestRows) : "");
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
