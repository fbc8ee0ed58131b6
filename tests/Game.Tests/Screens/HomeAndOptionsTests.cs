/*
 * Checks the screens that spend, pay out or switch something, mostly by pressing their buttons and
 * comparing labels, tooltips, stored values and recorded events. Wallet, PiggyBank, SoundManager
 * and HapticPlayer are static, so tests put the state they need in place before they show a
 * screen. Several calls return a pending task that a later press or a finished video completes, so
 * the tests keep the task and check it before and after.
 */
using Quarry.Engine;
using Quarry.Engine.Storage;
using Quarry.Sdk.Haptics;

namespace Quarry.Game.Tests.Screens;

/// <summary>The home overlay's purchases, the piggy bank, the options screen and the wallet displays.</summary>
public sealed class HomeAndOptionsTests : ScreenFixture
{
    /// <summary>
    /// Each cost is a factor for moving on from that stage, and a price is 100 times the factor:
    /// Home(2, 3, 0) asks 200, then 300. The last entry has no following stage, so the tests give
    /// it 0. The step lets the new object start before it is used.
    /// </summary>
    private HomeSceneUpgrades Home(params float[] costs)
    {
        var template = GameObject.CreateTemplate("Home");
        var c = template.AddComponent<HomeSceneUpgrades>();
        foreach (var cost in costs)
            c.Upgrades.Add(new HomeSceneUpgrades.HomeUpgrade { UpgradePrefab = GameObject.CreateTemplate("stage"), NextUpgradeCost = cost });
        var home = EngineObject.Instantiate(template).GetComponent<HomeSceneUpgrades>()!;
        Host.Step();
        return home;
    }

    [Fact]
    public void Home_BuysEveryStageInTurn_UpToNothingToUpgrade()
    {
        Wallet.Append(1000, Wallet.Currency.SC, "test");
        var home = Home(2, 3, 0);
        var screen = Show<UIHome>();
        // Kept without awaiting, because the visit stays open until a button on the screen ends
        // it.
        var visit = screen.HandleSceneUpgradeManager(home);
        Host.Step();
        Assert.True(Shown(screen, "UnlockButtonsGroup"));
        Assert.Equal("200", Text(screen, "UnlockButtonsGroup/UnlockButton/Text"));
        Assert.False(Shown(screen, "RegionCompletedText"));

        Press(screen, "UnlockButtonsGroup/UnlockButton");
        // 1000 - 200 leaves 800, and the label moves on to the next stage's 300. The second
        // purchase leaves 500.
        Assert.Equal(800, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.Equal(1, home.CurrentUpgradeIdx);
        Assert.Contains("Success!", Tooltips());
        Assert.Equal("300", Text(screen, "UnlockButtonsGroup/UnlockButton/Text"));
        Assert.True(Shown(screen, "InfoText"));

        Host.StepSeconds(2.1f);
        Press(screen, "UnlockButtonsGroup/UnlockButton");
        Assert.Equal(500, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.True(home.IsUpgradeCompleted);
        Assert.False(Shown(screen, "UnlockButtonsGroup"));
        Assert.False(Shown(screen, "InfoText"));
        Assert.True(Shown(screen, "RegionCompletedText"));
        // The amount reported is the cost factor, not the price in coins.
        Assert.Equal(["design House 1", "design House 2"], Events.Events.Where(e => e.StartsWith("design House")));
        // The trailing space makes this match the factor 3 and not the 300 coins that were paid.
        Assert.Contains(Events.Events, e => e.StartsWith("resource Sink SC 3 "));
        // The button is hidden by now, so the purchase is tried directly on the home.
        Assert.Equal("Nothing to upgrade!", home.TryUpgradeHome().message);

        // Finishing the last stage does not close the visit; the exit button does.
        Assert.False(visit.IsCompleted);
        Press(screen, "ExitButton");
        Assert.True(visit.IsCompletedSuccessfully);
        Assert.True(Host.Capture.Contains("ExitButtonActivated", LogLevel.Info));

        // A later visit to the finished home offers nothing to build.
        Show<UIMeta>();
        // UIMeta is shown in between so that UIHome opens afresh, as on a return visit.
        screen = Show<UIHome>();
        screen.HandleSceneUpgradeManager(home);
        Assert.False(Shown(screen, "UnlockButtonsGroup"));
        Assert.False(Shown(screen, "InfoText"));
    }

    [Fact]
    public void Home_TooFewCoins_NeedMoreCoins_NothingBought()
    {
        // 150 coins fall short of the first price, 2 × 100 = 200, so both the stage and the
        // balance must stay as they were.
        Wallet.Append(150, Wallet.Currency.SC, "test");
        var home = Home(2, 0);
        var screen = Show<UIHome>();
        screen.HandleSceneUpgradeManager(home);
        Press(screen, "UnlockButtonsGroup/UnlockButton");
        Assert.Contains("Need more coins", Tooltips());
        Assert.Equal(0, home.CurrentUpgradeIdx);
        Assert.Equal(150, Wallet.GetAmount(Wallet.Currency.SC));
    }

    [Fact]
    public void Home_ForceHouse_OnlyNextHunt_WhichEndsTheVisit()
    {
        // The remote value has to be set before Init and Arrive, and both must run before the
        // screen chooses which buttons to show.
        Events.Remote["ForceHouse"] = "true";
        ABTests.Init();
        Events.Arrive();
        var screen = Show<UIHome>();
        var visit = screen.HandleSceneUpgradeManager(Home(1, 0));
        Assert.False(Shown(screen, "ExitButton"));
        Assert.True(Shown(screen, "NextMissionButton"));
        Press(screen, "NextMissionButton");
        Assert.True(visit.IsCompletedSuccessfully);
    }

    [Fact]
    public void Start_BannerComesASecondAfterShowing_PlayDuringTheFadeIsKept()
    {
        var meta = Show<UIMeta>();
        // No banner is requested on showing the screen; stepping 1.1 seconds passes the one-second
        // delay.
        Assert.DoesNotContain("ShowBanner", Sdk.Calls);
        Host.StepSeconds(1.1f);
        Assert.Contains("ShowBanner", Sdk.Calls);

        Press(meta, "NewGameButton");
        // The press came before anyone waited, and it is kept, so the first WaitInput is complete
        // at once. It is also used up by that call, so the second one waits for a new press.
        var started = meta.WaitInput();
        Assert.True(started.IsCompletedSuccessfully);
        var again = meta.WaitInput();
        Assert.False(again.IsCompleted);
        Press(meta, "NewGameButton");
        Assert.True(again.IsCompletedSuccessfully);
    }

    [Fact]
    public void PiggyBank_HeldToItsCap_ClaimPaysAndEmpties_BadStoredValueReadsAsTheCap()
    {
        PiggyBank.Append(450);
        // 450 + 100 would be 550, but the bank stops at 500, and the next 10 add nothing.
        PiggyBank.Append(100);
        Assert.Equal(500, PiggyBank.currentAmount);
        PiggyBank.Append(10);
        Assert.Equal(500, PiggyBank.currentAmount);
        // Claim returns what it paid into the wallet and leaves the bank at 0.
        Assert.Equal(500, PiggyBank.Claim());
        Assert.Equal(500, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.Equal(0, PiggyBank.currentAmount);

        // Written straight to the store because Append cannot exceed the cap. The value reads as
        // 500 and a warning names the 9000 found.
        PlayerPrefs.SetInt("bankAmount", 9000);
        Assert.Equal(500, PiggyBank.currentAmount);
        Assert.True(Host.Capture.Contains("PiggyBank: stored amount 9000", LogLevel.Warning));
    }

    [Fact]
    public void PiggyBankButton_EmptyRefuses_FullPlaysAndClaimsAfterTheVideo()
    {
        var screen = Show<UIMissionProgression>();
        var button = screen.uiRoot!.FindTransform("PiggyBankButton")!.GetComponent<UIPiggyBank>()!;
        // An empty bank answers with a tooltip and requests no video, so there is no task result
        // to check.
        button.OnPiggyBankActivated().Forget();
        Host.Step();
        Assert.Contains("Piggy bank is empty", Tooltips());
        Assert.DoesNotContain("ShowRewardedVideo", Sdk.Calls);

        PiggyBank.Append(500);
        // The bank was filled directly, so the button is told to refresh before its label and
        // animation are read.
        button.UpdateInfo();
        Assert.Equal("+500", Text(screen, "PiggyBankButton/BankCoinsText"));
        var animator = button.GetComponent<UIParamAnimator>()!;
        Assert.Equal(UIParamAnimation.PlayState.Active, animator.Anim("Full")!.State);

        Host.StepSeconds(2.1f);
        var claim = button.OnPiggyBankActivated();
        // The claim waits on the video; finishing it pays the 500 coins and brings the label back
        // to +0.
        FinishVideo(true);
        Assert.True(claim.IsCompletedSuccessfully);
        Assert.Equal(500, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.Contains("Claimed 500 coins", Tooltips());
        Assert.Equal("+0", Text(screen, "BankCoinsText"));
    }

    [Fact]
    public void Options_LabelsTellWhatAPressDoes_ExitReturnsToTheScreenThatWasOpen()
    {
        // Starting with sound off and vibration on covers both wordings, since a label names the
        // change a press will make and not the current state.
        SoundManager.SoundEnabled = false;
        Show<UIRoulette>();
        var flow = GameFlow.GameOptions();
        Host.StepSeconds(2);
        // The flow is complete once the options are open, so it does not wait for the player to
        // leave them.
        Assert.True(flow.IsCompletedSuccessfully);
        var options = UIManager.Screen<UIOptions>()!;
        Assert.Same(options, UIManager.CurrentScreen);
        Assert.Equal("Enable sound", Text(options, "SwitchSound/Text"));
        Assert.Equal("Disable vibration", Text(options, "SwitchVibration/Text"));

        Press(options, "SwitchSound");
        Assert.True(SoundManager.SoundEnabled);
        Assert.Equal("Disable sound", Text(options, "SwitchSound/Text"));
        Press(options, "SwitchVibration");
        Assert.False(HapticPlayer.hapticsEnabled);
        Assert.Equal("Enable vibration", Text(options, "SwitchVibration/Text"));

        Press(options, "ExitButton");
        // The steps let the change of screens finish before the roulette is expected back and the
        // options hidden.
        Host.StepSeconds(2);
        Assert.IsType<UIRoulette>(UIManager.CurrentScreen);
        Assert.True(options.IsHidden);
        Assert.True(Host.Capture.Contains("ExitButtonActivated", LogLevel.Info));
    }

    [Fact]
    public void WalletDisplays_FollowTheirCurrency_HeapShowsOneSlotPerKeyUpToTheCap()
    {
        var chests = Show<UINineChest>();
        Wallet.Append(2, Wallet.Currency.KEY, "test");
        Wallet.Append(70, Wallet.Currency.SC, "test");
        Host.StepSeconds(0.6f);
        Assert.Equal("70", Text(chests, "CoinsText"));
        var slots = new[] { "Keys/Key1", "Keys/Key2", "Keys/Key3" }.Select(p => chests.uiRoot!.FindTransform(p)!.GetComponent<Quarry.Engine.UI.UIEffect>()!).ToArray();
        // With 2 keys of 3, the first two slots have factor 0 and the third has 1, so 1 marks a
        // slot without a key.
        Assert.Equal([0f, 0f, 1f], slots.Select(s => s.effectFactor));

        var heap = chests.uiRoot!.FindTransform("Keys")!.GetComponent<WalletHeapInfo>()!;
        // -1 is what the wallet gives for a currency without a cap. With no cap there is no number
        // of slots to draw, so each element is hidden even though the amount is 1.
        heap.Fill(1, -1);
        Assert.All(heap.heapElements, e => Assert.False(e.gameObject.activeSelf));
    }
}
