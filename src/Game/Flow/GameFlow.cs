using Quarry.Engine;

/// <summary>
/// The whole game as one chain of awaited steps on the main thread: the endless main loop that Boot starts,
/// the start screen, the mission cycle, the map and the side flows (daily roulette, options). Each screen
/// step is the same pattern: fade in, show the screen and give it its data, fade out, await the screen.
/// Screens never call back into the flow; the flow awaits what they return.
/// </summary>
public static partial class GameFlow
{
    /// <summary>The guns the player unlocks one after the other; the default "shotgun" is not in it.</summary>
    private static string[] _guns = ["sniper_rifle", "sniper_rifle_2"];

    /// <summary>Whether the bonus mission may still be offered in this process.</summary>
    private static bool _bonusMissionAvail = true;

    static GameFlow() => World.RegisterStaticReset(Reset);

    private static void Reset()
    {
        _guns = ["sniper_rifle", "sniper_rifle_2"];
        _bonusMissionAvail = true;
        MainPathRestarts = 0;
    }

    /// <summary>Whether the bonus mission may still be offered in this process.</summary>
    public static bool BonusMissionAvailable => _bonusMissionAvail;

    /// <summary>How many times the main path has been started again after an exception (for tools and tests).</summary>
    public static int MainPathRestarts { get; private set; }

    /// <summary>Runs the main path forever; any exception that ends it is logged and the path starts again.</summary>
    public static async Task MainLoop()
    {
        while (true)
        {
            try
            {
                await MainPath();
            }
            catch (Exception e)
            {
                // The usual one is the "Exit to meta" cancellation of a left mission; any other exception ends up
                // here too, so the player lands on the start screen again with the stored progress.
                Debug.LogException(e);
                MainPathRestarts++;
            }
            // A path that fails at once would otherwise spin this loop without ever yielding the frame.
            await Frame.NextFrame();
        }
    }

    /// <summary>The daily reward, the start screen, then the endless cycle of mission, rewards and map.</summary>
    public static async Task MainPath()
    {
        var missionIdx = PlayerSave.GetCurrentMissionIdx();
        if (PlayerSave.ShouldShowDailyReward())
            await DailyRoulette();

        await StartScreen(() => LoadMission(missionIdx));

        while (true)
        {
            Ads.RequestInterstitial().Forget();
            await PlayCommonMission(missionIdx);
            await BetweenCommonMissions(missionIdx);
            missionIdx = await MainScreenMissionSelect(missionIdx);
        }
    }

    public static async Task StartScreen(Func<Task> loader)
    {
        await UIManager.FadeIn();
        await loader();
        UIManager.ShowScreenInst<UIMeta>();
        MenuMusic();
        await UIManager.FadeOut();
        Debug.Log("Start screen ready"); // the moment the player can press Play (boot-time measurements wait for it)
        await UIManager.Screen<UIMeta>(null)!.WaitInput();
    }

    public static async Task DailyRoulette()
    {
        await UIManager.FadeIn();
        UIManager.ShowScreenInst<UIRoulette>();
        await UIManager.FadeOut();
        await UIManager.Screen<UIRoulette>(null)!.WaitInput();
    }

    /// <summary>Shows the map until the player picks a mission; the bonus mission and the home come back to the map.</summary>
    public static async Task<int> MainScreenMissionSelect(int missionIdx)
    {
        while (true)
        {
            var result = await MissionsMap(missionIdx);
            switch (result.result)
            {
                case UIMissionProgression.DialogResult.Result.MapMission:
                    return result.missionIdx;
                case UIMissionProgression.DialogResult.Result.BonusMission:
                    await StartBonusMission();
                    break;
                case UIMissionProgression.DialogResult.Result.HomeUpgrade:
                    await HomeUpdate();
                    break;
            }
        }
    }

    public static async Task<UIMissionProgression.DialogResult> MissionsMap(int missionIdx)
    {
        await UIManager.FadeIn();
        var screen = UIManager.ShowScreenInst<UIMissionProgression>()!;
        var coins = Wallet.GetAmount(Wallet.Currency.SC);
        var setup = new UIMissionProgression.DialogSetup
        {
            selectedMission = missionIdx,
            maxOpenedMission = PlayerSave.GetCurrentMissionIdx(),
            showBonus = Ads.HasRewardedVideo() && _bonusMissionAvail && missionIdx > 1,
            showHome = missionIdx > 0 && !ABTests.HasFlag(ABTests.TestFlag.ForceHouse),
            markHome = coins > 800,
            coins = coins,
        };
        screen.Setup(setup);
        MenuMusic();
        await UIManager.FadeOut();
        return await screen.WaitInput();
    }

    /// <summary>The options screen over whatever is showing; its own exit button returns to the screen kept in the history.</summary>
    public static async Task GameOptions()
    {
        await UIManager.FadeIn();
        UIManager.KeepCurrentScreenInHistory();
        UIManager.ShowScreenInst<UIOptions>();
        await UIManager.FadeOut();
    }
}
