using Quarry.Engine;

public static partial class GameFlow
{
    public const string BonusScene = "savanna_1";
    public const string BonusHunt = "Hunts/Bonus/hunt_1";
    public const string MissionText = "Hunt them all!";
    public const string ExitToMeta = "Exit to meta";

    /// <summary>Plays one common mission until it is won; a loss is retried or left (which ends the main path).</summary>
    public static async Task PlayCommonMission(int missionIdx)
    {
        while (true)
        {
            var result = await PlayMission(() => LoadMission(missionIdx));
            if (result.isWin)
            {
                Analytics.LevelComplete(missionIdx, "");
                PlayerSave.UnlockNextMission();
                await CommonMissionSuccessPopUp(missionIdx, result);
                return;
            }
            Analytics.LevelFailed(missionIdx, "");
            await DefaultFailHandler();
        }
    }

    /// <summary>Loads and sets up a hunt behind the fader, shows the game screen and awaits the hunt's result.</summary>
    public static async Task<MissionController.MissionResult> PlayMission(Func<Task> loader)
    {
        await UIManager.FadeIn();
        await loader();
        SetupCoreUI();
        HuntAmbience();
        await UIManager.FadeOut();
        HarvestLog.Begin(MissionController.Instance!.CurrentGun);
        var result = await MissionController.Instance!.StartMission();
        UIManager.HideCurrentScreen();
        return result;
    }

    public static async Task LoadMission(int missionIdx)
    {
        var catalogue = MissionsProgression.Instance!;
        var campaign = catalogue.GetCampaignByIdx(missionIdx);
        var hunt = catalogue.GetMissionByIdx(missionIdx);
        // A catalogue with a gap in its campaigns has no hunt here; the main loop logs this and starts again.
        if (campaign is null || hunt is null)
            throw new InvalidOperationException("The missions catalogue has no campaign for mission " + missionIdx + ".");
        await LoadScene(campaign.sceneName);
        MissionController.Instance!.SetupMission(hunt);
        Analytics.LevelStarted(missionIdx, "");
    }

    public static async Task LoadBonusMission()
    {
        await LoadScene(BonusScene);
        MissionController.Instance!.SetupMission(BonusHunt);
        Analytics.BonusStarted("");
    }

    public static Task LoadCurrentHomeScene() => LoadScene(PlayerSave.GetCurrentHomeScene());

    public static void SetupCoreUI()
    {
        var screen = UIManager.ShowScreenInst<UICoreGame>()!;
        screen._playerGun = MissionController.Instance?.CurrentGun;
        screen.SetMissionInfo(MissionText.Lcz());
    }

    /// <summary>Retry replays the mission after a rewarded video (watched or not); Exit ends the main path.</summary>
    public static async Task DefaultFailHandler()
    {
        var choice = await MissionFailDialog();
        if (choice == UIMissionFail.Result.Exit)
            throw new OperationCanceledException(ExitToMeta);

        if (await Ads.ShowRewardedVideo())
        {
            Analytics.RewardAdsReceived("LevelRetry", "retry");
            Ads.RequestRewardedVideo();
        }
    }

    public static async Task<UIMissionFail.Result> MissionFailDialog()
    {
        await UIManager.FadeIn();
        var screen = UIManager.Screen<UIMissionFail>(null)!;
        screen.SetObjectiveText("Fail".Lcz());
        UIManager.ShowScreenInst<UIMissionFail>();
        Sting(SoundType.YouLose);
        await UIManager.FadeOut();
        return await screen.WaitInput();
    }

    /// <summary>The bonus hunt, offered once per process from the map; a loss simply returns to the map.</summary>
    public static async Task StartBonusMission()
    {
        _bonusMissionAvail = false;
        Analytics.BonusStarted("");
        var result = await PlayMission(LoadBonusMission);
        if (result.isWin)
            await BonusMissionSuccessPopUp(result);
        else
            await MissionFailDialog();
    }
}
