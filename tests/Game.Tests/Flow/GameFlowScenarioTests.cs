/*
 * Drives the game through its screens by launching a GameFixture, waiting for a screen, pressing a
 * named button on it and checking what comes next. Launch keeps the fixture in _game, which the
 * helpers and assertions share, so it has to run before any of them. StartHunt and WinAndCollect
 * carry one mission from its start button past the success screen, and PlayToTheMap chains them
 * for tests that begin on the map. Restart tests call Start again on the same fixture and check
 * that coins and mission index survive in its store.
 */
using Quarry.Engine;
using Quarry.Engine.Storage;

namespace Quarry.Game.Tests.Flow;

/// <summary>The game from launch, through its real screens and content, pressed where a player presses.</summary>
public sealed class GameFlowScenarioTests : IDisposable
{
    /// <summary>
    /// Null until Launch assigns it; the null-forgiving initializer just quiets the compiler, so a
    /// helper called before Launch throws.
    /// </summary>
    private GameFixture _game = null!;

    /// <summary>
    /// The null check covers a test that fails before Launch, where a second exception from here
    /// would hide the first.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Call it once per test, since Dispose reaches the fixture stored last. A test that needs
    /// earlier progress writes it into the store before passing it in, because the launch reads it.
    /// </summary>
    private GameFixture Launch(IKeyValueStore? store = null, Dictionary<string, string>? remote = null) =>
        _game = new GameFixture(store, remote);

    /// <summary>From the start screen or the map into the hunt of the stored mission.</summary>
    private void StartHunt(UIScreenBase from, string button)
    {
        // Pressing is not enough: the hunt screen arrives some frames later, and callers go on to
        // win, lose or press keys on the assumption that it is up.
        _game.Press(from, button);
        _game.WaitFor<UICoreGame>();
    }

    /// <summary>Wins the hunt on screen and leaves the success screen; returns the screen that follows.</summary>
    private void WinAndCollect() => _game.Press(_game.WinHunt(), "NextMissionButton");

    [Fact]
    public void FirstLaunch_StartScreenWithoutRoulette_StartMoneyOnce_KeyCapStored()
    {
        var store = new MemoryKeyValueStore();
        Launch(store);
        _game.WaitFor<UIMeta>();
        var catalogue = MissionsProgression.Instance!;
        Assert.True(UIManager.FindScreen<UIRoulette>()!.IsHidden);
        // Read once the start screen is up, so the start money has already been paid. The same
        // equality after the second start fails if it is paid twice.
        Assert.Equal(catalogue.StartMoney, _game.Coins);
        Assert.Equal(catalogue.MaxKeys, Wallet.GetMaxAmount(Wallet.Currency.KEY));

        // A second launch on the same day: no start money again, no roulette.
        _game.Start();
        _game.WaitFor<UIMeta>();
        Assert.Equal(catalogue.StartMoney, _game.Coins);
    }

    [Fact]
    public void WonMission_SuccessThenChaseItemThenMap_ThenTheNextMission()
    {
        Launch();
        var meta = _game.WaitFor<UIMeta>();
        StartHunt(meta, "NewGameButton");
        // The index is zero-based and stays at 0 while the first mission is being played; it moves
        // to 1 once the success screen has been left.
        Assert.Equal(0, _game.MissionIdx);

        WinAndCollect();
        Assert.Equal(1, _game.MissionIdx);
        var chase = _game.WaitFor<UIChaseItem>();
        // Compared to three decimals because progress is a float. One won mission is worth exactly
        // one step.
        Assert.Equal(GameFlow.GunProgressStep, PlayerSave.GunUnlockProgress(), 3);
        _game.Press(chase, "OkButton");

        var map = _game.WaitFor<UIMissionProgression>();
        StartHunt(map, "NextMissionButton");
        // Takes the latest start event, since earlier ones belong to the first mission, and cuts
        // the prefix: "progression Start level_1" leaves "level_1", the second mission counted
        // from zero.
        Assert.Equal("level_1", _game.Analytics.Events.Last(e => e.StartsWith("progression Start", StringComparison.Ordinal))["progression Start ".Length..]);
    }

    [Fact]
    public void LostThreeTimes_WonOnTheFourth_CountsEveryAttempt()
    {
        Launch();
        var meta = _game.WaitFor<UIMeta>();
        var before = _game.HuntsStarted(0); // the start screen shows over the loaded hunt
        StartHunt(meta, "NewGameButton");
        // Each pass loses the running hunt and replays it, so the loop ends with a fourth hunt on
        // screen for WinAndCollect to win.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            _game.LoseHunt();
            var fail = _game.WaitFor<UIMissionFail>();
            _game.Press(fail, "ReplayButton");
            _game.WaitFor<UICoreGame>();
        }
        WinAndCollect();
        _game.WaitFor<UIChaseItem>();

        Assert.Equal(3, _game.Count("progression Fail level_0"));
        // Subtracting the earlier count drops the hunt loaded behind the start screen. What
        // remains is one start from the button and three replays: 1 + 3 = 4.
        Assert.Equal(4, _game.HuntsStarted(0) - before);
        Assert.Equal(1, _game.Count("progression Complete level_0"));
        Assert.Equal(1, _game.MissionIdx);
    }

    [Fact]
    public void LeavingAFailedMission_RestartsAtTheStartScreen_WithTheStoredMission()
    {
        Launch();
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        _game.LoseHunt();
        var fail = _game.WaitFor<UIMissionFail>();
        Assert.False(fail.uiRoot!.Get("ReplayButtonNoAds")!.gameObject.activeInHierarchy);
        // The button that leaves without a video is hidden when the fail screen opens, as just
        // asserted, and appears after a delay. Pressing before this wait would find it inactive.
        _game.Host.StepSeconds(3.2f);
        _game.Press(fail, "ReplayButtonNoAds");

        var before = _game.HuntsStarted(0);
        var meta = _game.WaitFor<UIMeta>();
        Assert.Equal(0, _game.MissionIdx);
        // Leaving a failed mission goes through a restart of the main path, so the counter tells
        // this route apart from a plain replay.
        Assert.Equal(1, GameFlow.MainPathRestarts);
        StartHunt(meta, "NewGameButton");
        Assert.True(_game.HuntsStarted(0) > before);
    }

    [Fact]
    public void ThreeKeys_OpenTheChestsAfterTheChaseItem()
    {
        Launch();
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        // The keys are granted during the hunt, so they are already in the wallet when the flow
        // decides what follows the chase item.
        Wallet.Append(3, Wallet.Currency.KEY, "test");
        WinAndCollect();
        _game.Press(_game.WaitFor<UIChaseItem>(), "OkButton");

        var chests = _game.WaitFor<UINineChest>();
        var group = chests.uiRoot!.Get("NineChestsGroup")!;
        _game.Click(group.Children[0]);
        _game.Host.StepSeconds(1f);
        // Opening one chest costs one key: 3 - 1 = 2.
        Assert.Equal(2, Wallet.GetAmount(Wallet.Currency.KEY));
    }

    [Fact]
    public void MissionWithIndexThree_IsFollowedByTheRatePopup()
    {
        var store = new MemoryKeyValueStore();
        // Seeds the zero-based index, so the hunt played here is the fourth mission and no earlier
        // one has to be played.
        store.SetInt("missionIdx", 3);
        Launch(store);
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        WinAndCollect();
        // The property pattern also rejects null, so a popup that does not exist yet counts as not
        // shown and the stepping goes on.
        Assert.True(_game.Host.StepUntil(() => UIManager.Popup<RatePopup>(null) is { IsHidden: false }, 600), "no rate popup after mission 3");
    }

    [Fact]
    public void ForceHouse_SendsEveryWonMissionToTheHome()
    {
        Launch(remote: new Dictionary<string, string> { ["ForceHouse"] = "True" });
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        WinAndCollect();
        _game.Press(_game.WaitFor<UIChaseItem>(), "OkButton");
        var home = _game.WaitFor<UIHome>();
        Assert.NotNull(EngineObject.FindObjectOfType<HomeSceneUpgrades>());
        Assert.True(home.uiRoot!.Get("NextMissionButton")!.gameObject.activeInHierarchy);
        Assert.False(home.uiRoot!.Get("ExitButton")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AnExceptionInAScreen_IsLoggedWithItsStack_AndTheMainPathStartsAgain()
    {
        Launch();
        var meta = _game.WaitFor<UIMeta>();
        // A screen that has lost its root throws the moment the flow shows it.
        UIManager.FindScreen<UICoreGame>()!.screenRoot = null;
        UIManager.FindScreen<UICoreGame>()!.uiRoot = null;
        _game.Press(meta, "NewGameButton");
        // Waits for the counter first: the start screen was already visible before the press, so
        // its visibility alone would not prove a restart.
        Assert.True(_game.Host.StepUntil(() => GameFlow.MainPathRestarts > 0, 1200));
        // Asks for the exception object as well as the stack text, so a plain error message that
        // mentions the main path would not satisfy it.
        Assert.Contains(_game.Host.Capture.At(LogLevel.Error), e => e.Exception is not null && e.FullText.Contains("at GameFlow.MainPath", StringComparison.Ordinal));
        Assert.True(_game.Host.StepUntil(() => UIManager.FindScreen<UIMeta>() is { IsHidden: false }, 1200), "the start screen did not come back");
    }

    [Fact]
    public void ARestartedProcess_ResumesAtTheStoredMissionWithTheStoredCoins()
    {
        var store = new MemoryKeyValueStore();
        Launch(store);
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        WinAndCollect();
        _game.WaitFor<UIChaseItem>();
        var coins = _game.Coins;
        // Guards the comparison below: without a reward, a restart that merely kept the start
        // money would pass too.
        Assert.True(coins > MissionsProgression.Instance!.StartMoney);

        _game.Start();
        var meta = _game.WaitFor<UIMeta>();
        Assert.Equal(coins, _game.Coins);
        StartHunt(meta, "NewGameButton");
        Assert.Equal(1, _game.MissionIdx);
        Assert.True(_game.HuntsStarted(1) >= 1);
    }

    /// <summary>Plays stored mission <paramref name="missionIdx"/> to the map after it; the video may load meanwhile.</summary>
    private UIMissionProgression PlayToTheMap(int missionIdx)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("missionIdx", missionIdx);
        Launch(store);
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        // Waiting for the video on every run keeps it from being the difference between the rows
        // of the bonus test; what varies is the mission index.
        Assert.True(_game.Host.StepUntil(Ads.HasRewardedVideo, 1200), "no rewarded video loaded");
        WinAndCollect();
        _game.Press(_game.WaitFor<UIChaseItem>(), "OkButton");
        return _game.WaitFor<UIMissionProgression>();
    }

    /// <summary>
    /// The argument is the stored index before the hunt. Index 1 is the second mission and leads to
    /// a map without the offer; index 2 is the third, and its map shows the button.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheBonusHunt_IsOfferedOnTheMapAfterTheThirdMission(int played, bool offered)
    {
        var map = PlayToTheMap(played);
        Assert.Equal(offered, map.uiRoot!.Get("BonusMission")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheBonusHunt_IsOfferedOncePerProcess_AndComesBackToTheMap()
    {
        var map = PlayToTheMap(2);
        _game.Press(map, "BonusMission");
        _game.WaitFor<UICoreGame>();
        Assert.Contains("progression Start bonus", _game.Analytics.Events);
        // No chase item is awaited here: leaving the success screen of a bonus hunt leads straight
        // back to the map.
        _game.Press(_game.WinHunt(), "NextMissionButton");

        map = _game.WaitFor<UIMissionProgression>();
        Assert.False(GameFlow.BonusMissionAvailable);
        Assert.False(map.uiRoot!.Get("BonusMission")!.gameObject.activeInHierarchy);
        Assert.Equal(3, _game.MissionIdx); // the bonus hunt does not count as a mission
    }

    [Fact]
    public void APressOnTheSuccessScreenWhileItFadesIn_IsKeptAndActsOnce()
    {
        Launch();
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        // The test runs its own bot because it has to stop inside the short fade. With a wild shot
        // chance of 0 the bot fires no deliberate misses.
        var bot = new Quarry.Autoplay.AutoplayBot(_game.Host.World, new Quarry.Autoplay.AutoplayOptions { WildShotChance = 0 });
        UIMissionSuccess? success = null;
        // Play until the success screen is up but the view is still fading back in.
        Assert.True(_game.Host.StepUntil(() =>
        {
            if (success is null) bot.BeforeFrame();
            success = UIManager.FindScreen<UIMissionSuccess>() is { IsHidden: false } s ? s : null;
            return success is not null && GameFixture.Fading();
        }, 60 * 120));
        // The bot may have stopped with the button held down. Releasing it lets the presses below
        // begin from a clean state.
        _game.Host.Input.SetMouseButton(0, false);
        _game.Press(success!, "NextMissionButton");
        // The second press lands on a screen that has already been answered. If both counted, the
        // index would reach 2 or the success event would appear twice.
        _game.Press(success!, "NextMissionButton");

        _game.WaitFor<UIChaseItem>();
        Assert.Equal(1, _game.MissionIdx);
        Assert.Single(_game.Analytics.Events, e => e.Contains("MissionSuccess_1", StringComparison.Ordinal));
    }

    [Fact]
    public void OptionsOverTheStartScreen_CloseBackToIt_AndPlayStillStartsTheGame()
    {
        Launch();
        _game.WaitFor<UIMeta>();
        // Started without awaiting, because the dialog ends only after the exit press below, and
        // it is this test that steps the frames.
        GameFlow.GameOptions().Forget();
        var options = _game.WaitFor<UIOptions>();
        _game.Press(options, "ExitButton");

        var meta = _game.WaitFor<UIMeta>();
        Assert.Same(meta, UIManager.CurrentScreen);
        StartHunt(meta, "NewGameButton");
    }

    [Fact]
    public void EscapeInAHunt_OpensTheOptions_AndTheirWayBackReturnsToTheHunt()
    {
        Launch();
        StartHunt(_game.WaitFor<UIMeta>(), "NewGameButton");
        _game.Host.PressKey(KeyCode.Escape);
        _game.WaitFor<UIOptions>();
        _game.Host.PressKey(KeyCode.Escape);
        _game.WaitFor<UICoreGame>();
        // The hunt screen alone could belong to a hunt without a mission; a live controller shows
        // that the mission was not torn down by the options.
        Assert.NotNull(MissionController.Instance);
    }

    [Fact]
    public void MenuMusic_PlaysOnTheStartScreenAndTheMap_AndGivesWayToTheHunt()
    {
        Launch();
        var meta = _game.WaitFor<UIMeta>();
        var board = UISoundManager.Instance!;
        Assert.Equal(MusicType.Background, board.CurrentMusic?.type);
        Assert.True(board.UIMusicPlayer!.isPlaying);

        StartHunt(meta, "NewGameButton");
        // Leaves the menu music two seconds to stop, so the check does not depend on it ending in
        // the frame the hunt appears.
        _game.Host.StepSeconds(2f);
        Assert.False(board.UIMusicPlayer.isPlaying);

        WinAndCollect();
        _game.Press(_game.WaitFor<UIChaseItem>(), "OkButton");
        _game.WaitFor<UIMissionProgression>();
        Assert.True(board.UIMusicPlayer.isPlaying);
    }
}
