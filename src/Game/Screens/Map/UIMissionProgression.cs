/*
 * Offers the choices between two hunts and hands the player's pick to the caller as a
 * DialogResult. The caller runs Setup, which opens a new answer pass and fills the screen, then
 * awaits WaitInput; the three choice buttons end the wait through Answer. The map reports each
 * selection to PointSelected, which shows either the start button or the unlock group.
 * UnlockRegion turns a locked point into a startable one without ending the wait.
 */
using Quarry.Engine;
using Quarry.Sdk.Haptics;

/// <summary>
/// The mission map after each mission: start the selected mission, the bonus mission or the home visit,
/// and unlock a region start with coins.
/// </summary>
public class UIMissionProgression : UIScreenBase
{
    public sealed class DialogSetup
    {
        public int coins;
        public bool showBonus;
        public bool showHome;
        public bool markHome;
        public int selectedMission;
        public int maxOpenedMission;
        public int lockedMission;
    }

    public sealed class DialogResult
    {
        public enum Result
        {
            MapMission = 0,
            BonusMission = 1,
            HomeUpgrade = 2,
        }

        public Result result = Result.MapMission;
        /// <summary>
        /// Filled for MapMission; the other two results leave it at 0.
        /// </summary>
        public int missionIdx;
    }

    public const string CompletedCaption = "Hunt <color=orange>{0}</color> completed";
    public const string StartCaption = "Start hunt <color=orange>{0}</color>";
    public const string UnlockCaption = "Unlock for <color=orange>{0}</color> coins";

    public int showHouseMarkCoins = 800;

    private SpendAndAdsGroup? _spendGroup;
    private DialogResult _result = new();
    private readonly ScreenAnswer<DialogResult> _completion = new();
    private UIMissionMap? _map;

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        root.HandleChild("NextMissionButton", NewGame);
        _map = GetMissionMapByAB();
        // Subscribed here so that the selection SetProgress makes during Setup already reaches
        // PointSelected.
        if (_map is not null) _map.pointSelected += PointSelected;
        root.HandleChild("BonusMission", BonusMission);
        if (root.FindTransform("HomeButton") is not null) root.HandleChild("HomeButton", ShowHomeWindow);
        _spendGroup = root.Get<SpendAndAdsGroup>("UnlockButtonsGroup");
        _spendGroup?.SetUnlockAction(UnlockRegion);
    }

    public UIMissionMap? GetMissionMapByAB()
    {
        var root = uiRoot!;
        var first = root.Get<UIMissionMap>("MissionMap");
        var second = root.FindTransform("MissionMap2")?.GetComponent<UIMissionMap>();
        // The second map needs both the Region flag and its own presence under the root; otherwise
        // the first map is used and the second is hidden.
        if (ABTests.HasFlag(ABTests.TestFlag.Region) && second is not null)
        {
            second.gameObject.SetActive(true);
            return second;
        }
        first?.gameObject.SetActive(true);
        second?.gameObject.SetActive(false);
        return first;
    }

    public UIMissionMap? Map => _map;

    public UIMissionPoint? CurrentMapPoint() => _map?.SelectedPoint;

    public void Setup(DialogSetup setup)
    {
        // Answer ignores presses once a pass has its answer, so a new pass must open before the
        // buttons can work again.
        _completion.NewPass();
        var root = uiRoot!;
        if (_spendGroup is not null)
        {
            _spendGroup.coinsPerAds = MissionsProgression.Instance?.coinsPerAds ?? 0;
            _spendGroup.Show(false);
        }
        root.Set("BonusMission", setup.showBonus);
        if (root.FindTransform("HomeButton") is not null) root.Set("HomeButton", setup.showHome);
        root.Set("CurrentCoinsText", ScreenText.Int(Wallet.GetAmount(Wallet.Currency.SC)));
        root.ResetAndPlayAnimationOn("CaptionText", false);
        root.ResetAndPlayAnimationOn("NextMissionButton", false);
        root.Set("RegionCompletedText", false);
        if (root.FindTransform("HomeButton/mark") is not null) root.Set("HomeButton/mark", setup.markHome);
        root.Set("CaptionText", ScreenText.Translated(CompletedCaption, setup.maxOpenedMission + 1));
        // Comes after the caption and the hiding of the unlock group because selecting a point
        // runs PointSelected at once, which sets both again. The completed caption remains when no
        // next point is found.
        _map?.SetProgress(setup.selectedMission, setup.maxOpenedMission);
        Ads.ShowBanner(true);
        Debug.Log(ScreenText.Format("Show mission result for mission {0}", setup.maxOpenedMission));
    }

    public Task<DialogResult> WaitInput() => _completion.Wait();

    private void Answer(DialogResult.Result result, int missionIdx = 0)
    {
        // The first press decides; a later one in the same pass changes nothing.
        if (_completion.Answered) return;
        _result = new DialogResult { result = result, missionIdx = missionIdx };
        _completion.Answer(_result);
    }

    public void NewGame(UIElement element) => Answer(DialogResult.Result.MapMission, CurrentMapPoint()?.missionIdx ?? 0);

    public void BonusMission(UIElement element) => Answer(DialogResult.Result.BonusMission);

    public void ShowHomeWindow(UIElement element) => Answer(DialogResult.Result.HomeUpgrade);

    /// <summary>
    /// A start at mission 20 with a price of 500 is locked while the highest unlocked region index
    /// is 10, and open once it is 20. A point with price 0 is not locked.
    /// </summary>
    private static bool IsLocked(UIMissionPoint point) => point.unlockCost > 0 && PlayerSave.MaxUnlockedRegionIdx() < point.missionIdx;

    public void PointSelected(UIMissionPoint point)
    {
        var root = uiRoot!;
        var idx = point.missionIdx;
        root.Set("CaptionText", ScreenText.Translated(StartCaption, idx + 1));
        var locked = IsLocked(point);
        if (_spendGroup is not null)
        {
            _spendGroup.Show(locked);
            _spendGroup.SetUnlockPrice(point.unlockCost);
        }
        // Hiding the start button keeps a locked mission from being chosen with it.
        root.Set("NextMissionButton", !locked);
        if (!locked) return;
        root.Set("CaptionText", ScreenText.Translated(UnlockCaption, point.unlockCost));
        // The region's sign (with its lock) stays on a start that still has to be bought.
        point.specialPointImage?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Runs as the unlock group's action. It neither checks the price nor takes coins itself; it
    /// records the region and brings the screen to the state PointSelected gives an open point.
    /// </summary>
    public void UnlockRegion()
    {
        var point = CurrentMapPoint();
        if (point is null) return;
        var root = uiRoot!;
        PlayerSave.UnlockRegionIdx(point.missionIdx);
        _spendGroup?.Show(false);
        root.Set("NextMissionButton", true);
        // Passing false for keepSpecialImage hides the region's sign, which PointSelected had
        // turned on.
        point.SetActive(true, false);
        root.ResetAndPlayAnimationOn("RegionCompletedText", false);
        root.Set("RegionCompletedText", true);
        root.Set("CaptionText", ScreenText.Translated(StartCaption, point.missionIdx + 1));
        HapticPlayer.PlayPreset(HapticPattern.HeavyImpact);
    }
}
