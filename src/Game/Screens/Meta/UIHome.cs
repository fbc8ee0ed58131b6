/*
 * Lets the player buy home stages, several in one visit if the coins allow, until an exit button
 * is pressed. Show opens a new answer pass; HandleSceneUpgradeManager then takes the scene's
 * upgrades, draws their price and returns the task that an exit button completes. Show has to come
 * first, because the returned wait belongs to the pass it opens. Without upgrades to work on, the
 * price and buy methods return early.
 */
using Quarry.Engine;

/// <summary>The overlay of the home scene: buy the next home stage with coins, then leave for the next mission.</summary>
public class UIHome : UIScreenBase
{
    private HomeSceneUpgrades? _sceneUpgrades;
    private readonly ScreenAnswer<Done> _tcs = new();
    private SpendAndAdsGroup? _spendGroup;

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        root.HandleChild("ExitButton", ExitButtonActivated);
        root.HandleChild("NextMissionButton", ExitButtonActivated);
        _spendGroup = root.Get<SpendAndAdsGroup>("UnlockButtonsGroup");
        _spendGroup?.SetUnlockAction(UpgradeButtonActivated);
    }

    public override void Show()
    {
        _tcs.NewPass();
        base.Show();
        var root = uiRoot!;
        root.ResetAndPlayAnimationAll(false);
        root.Set("RegionCompletedText", false);
        UpdateUpgradeButton();
        if (_spendGroup is not null) _spendGroup.coinsPerAds = MissionsProgression.Instance?.coinsPerAds ?? 0;
        // The ForceHouse test decides which of the two leave buttons is visible; both lead to
        // ExitButtonActivated.
        var force = ABTests.HasFlag(ABTests.TestFlag.ForceHouse);
        root.Set("ExitButton", !force);
        root.Set("NextMissionButton", force);
        Ads.RequestRewardedVideo();
    }

    public Task HandleSceneUpgradeManager(HomeSceneUpgrades? sceneUpgrades)
    {
        _sceneUpgrades = sceneUpgrades;
        ShowCurrentUpgradeState();
        return _tcs.Wait();
    }

    /// <summary>The price of the next stage; the hint to build goes when there is nothing left to build.</summary>
    public void ShowCurrentUpgradeState()
    {
        UpdateUpgradeButton();
        if (_sceneUpgrades is not null && _sceneUpgrades) uiRoot!.Set("InfoText", !_sceneUpgrades.IsUpgradeCompleted);
    }

    public void UpdateUpgradeButton()
    {
        var upgrades = _sceneUpgrades;
        if (upgrades is null || !upgrades || _spendGroup is null) return;
        // A finished home has no next price to read, so the group is just hidden. Otherwise a cost
        // of 1.5 and a base price of 250 show 375, with any fraction cut off.
        if (!upgrades.IsUpgradeCompleted)
            _spendGroup.SetUnlockPrice((int)(upgrades.CurrentUpgradeInfo.NextUpgradeCost * upgrades.basePrice));
        _spendGroup.Show(!upgrades.IsUpgradeCompleted);
    }

    public void UpgradeButtonActivated()
    {
        var upgrades = _sceneUpgrades;
        if (upgrades is null || !upgrades) return;
        // Read before the attempt, since afterwards CurrentUpgradeInfo may describe the following
        // stage.
        var forAmount = upgrades.IsUpgradeCompleted ? 0f : upgrades.CurrentUpgradeInfo.NextUpgradeCost;
        var result = upgrades.TryUpgradeHome();
        UIManager.ShowToolTip((result.message ?? "").Lcz());
        UpdateUpgradeButton();
        var root = uiRoot!;
        root.Set("InfoText", !upgrades.IsUpgradeCompleted);
        if (upgrades.IsUpgradeCompleted)
        {
            root.ResetAndPlayAnimationOn("RegionCompletedText", false);
            root.Set("RegionCompletedText", true);
        }
        _spendGroup?.Show(!upgrades.IsUpgradeCompleted);
        // A failed attempt still shows its message above but is not reported as an upgrade.
        if (result.result) Analytics.UpgradeItem("House", upgrades.CurrentUpgradeIdx, forAmount, "SC");
    }

    public void ExitButtonActivated(UIElement obj)
    {
        if (_tcs.Answer(default)) Debug.Log("ExitButtonActivated");
    }
}
