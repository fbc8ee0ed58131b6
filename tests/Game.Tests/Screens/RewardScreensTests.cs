/*
 * Runs the reward screens from button press to payout and checks the wallet, the saved unlocks and
 * the analytics events. Chests, Open, Roulette and SpinToRest bring a screen to a known state, and
 * the tests go on from there with scripted videos and stepped time. Roulette prizes are paid only
 * when the reward popup closes, so tests have to call CloseRewardPopup before they read the
 * wallet. Prizes are random, so expected amounts are read back from the screen or checked against
 * a range.
 */
using Quarry.Engine;

namespace Quarry.Game.Tests.Screens;

/// <summary>Nine chests, the daily roulette and the chase item, through their buttons.</summary>
public sealed class RewardScreensTests : ScreenFixture
{
    private UINineChest Chests(string prize, int keys)
    {
        // Keys go in before the screen is shown. The fixture caps saved keys at 3, so a test that
        // opens more chests must top up on the way.
        if (keys > 0) Wallet.Append(keys, Wallet.Currency.KEY, "test");
        var screen = Show<UINineChest>();
        screen.SetRewards(prize, 80, 150);
        Host.Step();
        return screen;
    }

    /// <summary>
    /// Calls the handler directly and not through Press, so a chest can be tried whether or not its
    /// element is active.
    /// </summary>
    private void Open(UINineChest screen, int chest) => screen.OnChestActivated(screen.Chests[chest]);

    [Fact]
    public void Chest_WithoutKeys_StaysShut_WithKeys_PaysItsCoins()
    {
        var screen = Chests("", 0);
        Assert.False(Shown(screen, "BestPrizeGroup"));
        Open(screen, 0);
        Assert.Equal(0, screen.OpenedChests);
        Assert.True(screen.Chests[0].IsActive);

        Wallet.Append(1, Wallet.Currency.KEY, "test");
        Open(screen, 0);
        // The chest keeps its drawn amount in UserData, which gives the random prize a value to
        // compare with wallet and label.
        var coins = (int)screen.Chests[0].UserData!;
        // The upper limit of 150 is exclusive, so 149 is the largest prize.
        Assert.InRange(coins, 80, 149);
        Assert.Equal(coins, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.False(screen.Chests[0].IsActive);
        Assert.Equal(coins.ToString(), Text(screen, "Chest1/CoinsOptions/CoinsText"));
        Assert.False(Shown(screen, "Chest1/ChestIcon"));
    }

    [Fact]
    public void BestPrize_ComesOutOnceByTheNinthChest_AndThenTheScreenEnds()
    {
        // A fixed seed makes the chest that holds the prize the same on each run.
        GameRandom.InitState(3);
        var screen = Chests("canoe", 3);
        Assert.True(Shown(screen, "BestPrizeGroup"));
        var done = screen.WaitInput();
        var prizes = 0;
        screen._rewardReceived += () => prizes++;
        for (var i = 0; i < 9; i++)
        {
            // Nine chests need nine keys but only three can be held, so they are refilled each
            // time they run out.
            if (Wallet.GetAmount(Wallet.Currency.KEY) == 0) Wallet.Append(3, Wallet.Currency.KEY, "test");
            Open(screen, i);
            // The first four chests must not give the best prize, wherever the seed would put it.
            if (i < 4) Assert.Equal(0, prizes);
            // The prize popup is closed as soon as it opens, so that the remaining chests and the
            // end of the screen can follow.
            if (screen.TopContentReceived && !UIManager.Popup<RewardPopup>()!.IsHidden) CloseRewardPopup();
        }
        Assert.Equal(1, prizes);
        Assert.Equal(["canoe"], PlayerSave.UnlockedContent());
        Assert.Single(screen.Chests, c => c.transform.Find("ItemIcon")!.gameObject.activeSelf);
        // The screen ends by itself about a second after the last chest: not yet at 0.9, done by
        // 1.1.
        Host.StepSeconds(0.9f);
        Assert.False(done.IsCompleted);
        Host.StepSeconds(0.2f);
        Assert.True(done.IsCompletedSuccessfully);
    }

    [Fact]
    public void OutOfKeysEarly_WithVideo_BonusAtOnce_WayOutAfterThreeSeconds_VideoGivesThreeKeys()
    {
        VideoReady = true;
        var screen = Chests("", 1);
        Open(screen, 0);
        Assert.True(Shown(screen, "BonusButton"));
        Assert.False(Shown(screen, "NoThankButton"));
        Host.StepSeconds(3.1f);
        Assert.True(Shown(screen, "NoThankButton"));

        Press(screen, "BonusButton");
        FinishVideo(true);
        Assert.Equal(3, Wallet.GetAmount(Wallet.Currency.KEY));
        Assert.False(Shown(screen, "BonusButton"));
        Open(screen, 1);
        Assert.Equal(2, screen.OpenedChests);
        // One of the three keys from the video is spent and two are left, so no new video is
        // offered.
        Assert.False(Shown(screen, "BonusButton"));

        var done = screen.WaitInput();
        Press(screen, "NoThankButton");
        Assert.True(done.IsCompletedSuccessfully);
        // Leaving early keeps the unused keys.
        Assert.Equal(2, Wallet.GetAmount(Wallet.Currency.KEY));
    }

    private UIRoulette Roulette()
    {
        var screen = Show<UIRoulette>();
        Assert.All(screen.CoinsAmount, a => Assert.Contains(a, new[] { 200, 250, 300, 350 }));
        return screen;
    }

    /// <summary>Steps until the wheel rests, at most 15 s; the won slot ends under the pointer.</summary>
    private void SpinToRest(UIRoulette screen)
    {
        Host.Step();
        Assert.True(screen.Wheel!.IsSpinning);
        // Counted in frames: 60 * 15 is 15 seconds at 60 frames a second.
        Assert.True(Host.StepUntil(() => !screen.Wheel.IsSpinning, 60 * 15), "the wheel never stopped");
        // The wheel turns several times and its angle keeps growing, so whole turns are taken off
        // before it is compared with the target.
        var angle = screen.Wheel.CurrentAngle % 360f;
        Assert.InRange(MathF.Abs(angle - screen.Wheel.TargetAngle()), 0f, screen.Wheel.snapRange);
    }

    [Fact]
    public void FirstSpin_MarksTheDay_StopsOnTheWonSlot_PaysWhenThePopupCloses()
    {
        // A past day makes the daily reward due.
        PlayerPrefs_SetDaily("01/01/2000");
        var screen = Roulette();
        Assert.True(Shown(screen, "RollButton"));
        Assert.False(Shown(screen, "BonusButton"));
        Assert.False(Shown(screen, "NoThankButton"));
        Press(screen, "RollButton");
        // The day is used up by the press itself, before the wheel stops or anything is paid.
        Assert.False(PlayerSave.ShouldShowDailyReward());
        Assert.False(Shown(screen, "RollButton"));
        SpinToRest(screen);
        // Eight slots share the circle at 45 degrees each, so a target of 135 gives 135 / 45 = 3,
        // the fourth amount.
        var won = screen.CoinsAmount[(int)(screen.Wheel!.TargetAngle() / 45f)];
        Host.StepSeconds(0.6f);
        Assert.Equal(won + " coins", Text(UIManager.Popup<RewardPopup>()!, "InfoText"));
        Assert.Equal(0, Wallet.GetAmount(Wallet.Currency.SC));
        CloseRewardPopup();
        Assert.Equal(won, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.True(Shown(screen, "BonusButton"));
        Assert.True(Shown(screen, "NoThankButton"));
    }

    private static void PlayerPrefs_SetDaily(string day)
    {
        Quarry.Engine.Storage.PlayerPrefs.SetString("dailyKey", day);
        Quarry.Engine.Storage.PlayerPrefs.Save();
    }

    [Fact]
    public void LeavingWithoutSpinning_PaysNothing_DayStillDue()
    {
        PlayerPrefs_SetDaily("01/01/2000");
        var screen = Roulette();
        var done = screen.WaitInput();
        // The way out appears only after three seconds, and Press fails on a button that is not
        // active.
        Host.StepSeconds(3.1f);
        Press(screen, "NoThankButton");
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(0, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.True(PlayerSave.ShouldShowDailyReward());
    }

    [Fact]
    public void TwoRewardedSpins_EachPaysItsOwnSlot_AmountsKept()
    {
        var screen = Roulette();
        // A copy, so that a change to the screen's own amounts during the spins would be noticed
        // at the end.
        var amounts = screen.CoinsAmount.ToArray();
        Press(screen, "RollButton");
        SpinToRest(screen);
        Host.StepSeconds(0.6f);
        CloseRewardPopup();
        var paid = Wallet.GetAmount(Wallet.Currency.SC);
        for (var spin = 0; spin < 2; spin++)
        {
            Press(screen, "BonusButton");
            FinishVideo(true);
            SpinToRest(screen);
            var won = amounts[(int)(screen.Wheel!.TargetAngle() / 45f)];
            Host.StepSeconds(0.6f);
            CloseRewardPopup();
            // Compares with a running total, so a spin that pays twice or pays an earlier slot
            // fails in its own round.
            Assert.Equal(paid + won, Wallet.GetAmount(Wallet.Currency.SC));
            paid += won;
        }
        Assert.Equal(amounts, screen.CoinsAmount);
        // Three spins were made but only the two paid for by video report a reward.
        Assert.Equal(2, Events.Events.Count(e => e.Contains("RewardReceived") && e.EndsWith("DailyBonus")));
    }

    [Theory]
    [InlineData(0.8f, 0.9f, false)]
    [InlineData(0.9f, 1.0f, true)]
    public void ChaseItem_FillsInTenSteps_ClaimButtonOnlyWhenFull(float from, float to, bool claimable)
    {
        var screen = Show<UIChaseItem>();
        screen.ShowProgressFor("sniper_rifle", from, to);
        var answer = screen.WaitResult();
        var fill = screen.uiRoot!.FindTransform("ChaseItemProgress")!.GetComponent<Quarry.Engine.UI.Image>()!;
        Host.StepSeconds(0.2f);
        // The margin of 0.01 at both ends proves that the bar is moving: for 0.8 to 0.9 it must
        // lie between 0.81 and 0.89.
        Assert.InRange(fill.fillAmount, from + 0.01f, to - 0.01f);
        Assert.False(Shown(screen, "ClaimButton"));
        Host.StepSeconds(0.4f);
        Assert.Equal(to, fill.fillAmount, 3);
        Assert.Equal(claimable, Shown(screen, "ClaimButton"));
        Assert.NotNull(fill.sprite);
        Assert.Equal(Color.black, screen.uiRoot.FindTransform("ChaseItemIcon")!.GetComponent<Quarry.Engine.UI.Image>()!.color);
        Press(screen, "OkButton");
        // OK answers false even when the item could be claimed; only a claim answers true.
        Assert.False(Answer(answer));
    }

    [Fact]
    public void ChaseItem_ClaimVideoFailed_ScreenStays_ThenWatched_AnswersTrueAfterThePopup()
    {
        VideoReady = true;
        var screen = Show<UIChaseItem>();
        screen.ShowProgressFor("sniper_rifle", 0.9f, 1f);
        var answer = screen.WaitResult();
        Host.StepSeconds(0.6f);
        Press(screen, "ClaimButton");
        // A video closed early leaves the wait open and the claim button pressable, so the next
        // press can try again.
        FinishVideo(false);
        Assert.False(answer.IsCompleted);
        Press(screen, "ClaimButton");
        FinishVideo(true);
        // The reward is earned here, but the answer is held back until the player closes the
        // popup.
        Assert.False(answer.IsCompleted);
        Assert.Equal("Claimed", Text(UIManager.Popup<RewardPopup>()!, "InfoText"));
        CloseRewardPopup();
        Assert.True(Answer(answer));
    }
}
