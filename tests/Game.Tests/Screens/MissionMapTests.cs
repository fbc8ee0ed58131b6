/*
 * Drives the mission map through the shipped UI and checks which point it selects, what it shows
 * and what its awaited answer holds. Map funds the wallet, shows and sets up the screen and lets
 * its opening animation run; the tests then click points or press buttons and read captions,
 * visibility and the wallet. Mission indices count from zero while the captions count from one, so
 * index 3 reads as hunt 4. Wallet and save belong to the host that the fixture makes for each
 * test.
 */
using Quarry.Engine;
using Result = UIMissionProgression.DialogResult.Result;

namespace Quarry.Game.Tests.Screens;

/// <summary>The mission map: the selected point and captions, region starts bought with coins, the answers.</summary>
public sealed class MissionMapTests : ScreenFixture
{
    /// <summary>
    /// Shows the map as it stands after mission `played`, with the following one open: Map(2) sets
    /// 3 as the highest opened mission, and index 3 ends up selected. The same coin amount goes to
    /// the wallet, which pays for unlocks, and to the setup.
    /// </summary>
    private UIMissionProgression Map(int played, int coins = 0, bool showHome = true, bool markHome = false)
    {
        if (coins > 0) Wallet.Append(coins, Wallet.Currency.SC, "test");
        var screen = Show<UIMissionProgression>();
        screen.Setup(new UIMissionProgression.DialogSetup
        {
            selectedMission = played, maxOpenedMission = played + 1, coins = coins, showHome = showHome, markHome = markHome,
        });
        // Leaves time for the marker to glide and the caption to settle before a test reads them.
        Host.StepSeconds(1.2f);
        return screen;
    }

    /// <summary>
    /// Single makes a missing or doubled index fail here, before a test can compare the wrong
    /// point.
    /// </summary>
    private UIMissionPoint Point(UIMissionProgression screen, int idx) => screen.Map!.Points.Single(p => p.missionIdx == idx);

    [Fact]
    public void Points_AreNumberedUpwardsRowByRow_RegionStartsCarryAPrice()
    {
        var screen = Map(0);
        var points = screen.Map!.Points;
        // Sorted indices have to equal 0, 1, 2 and so on, which rules out gaps and duplicates
        // whatever order the points are listed in.
        Assert.Equal(Enumerable.Range(0, points.Count), points.Select(p => p.missionIdx).Order());
        Assert.Equal("7", Point(screen, 6).text!.text);
        Assert.Equal(2500, Point(screen, 6).unlockCost);
        // Index 6 starts a region and costs coins; its neighbour 5 lies inside the region before
        // and is free.
        Assert.Equal(0, Point(screen, 5).unlockCost);
        Assert.True(Point(screen, 0).transform.position.Y < Point(screen, 5).transform.position.Y);
    }

    [Fact]
    public void NextPoint_IsSelected_MarkerGlidesToIt_StartCaption_AndNextAnswersItsIndex()
    {
        var screen = Map(2, showHome: true, markHome: true);
        Assert.Equal(3, screen.CurrentMapPoint()!.missionIdx);
        Assert.Equal("Start hunt <color=orange>4</color>", Text(screen, "CaptionText"));
        Assert.True(Shown(screen, "NextMissionButton"));
        Assert.False(Shown(screen, "UnlockButtonsGroup"));
        Assert.True(Shown(screen, "HomeButton/mark"));
        Assert.False(Shown(screen, "BonusMission"));
        // The marker is parented to the selected point, so arrival is checked by its parent and
        // not by coordinates.
        Assert.Same(Point(screen, 3).transform, screen.Map!.currentPositionMarker!.transform.parent);

        var answer = screen.WaitInput();
        Press(screen, "NextMissionButton");
        Assert.Equal(Result.MapMission, Answer(answer).result);
        Assert.Equal(3, Answer(answer).missionIdx);
    }

    [Fact]
    public void EarlierPointClicked_BecomesCurrent_PointBeyondTheNextChangesNothing()
    {
        var screen = Map(2);
        var clicked = new List<int>();
        screen.Map!.pointClicked += clicked.Add;
        // With mission 2 played, 3 is the furthest open index, so 5 is refused. The click event is
        // still raised for it, as the list of clicks shows below.
        screen.Map.OnPointClicked(Point(screen, 5));
        Assert.Equal(3, screen.CurrentMapPoint()!.missionIdx);
        screen.Map.OnPointClicked(Point(screen, 1));
        Assert.Equal([5, 1], clicked);
        Assert.Equal("Start hunt <color=orange>2</color>", Text(screen, "CaptionText"));
        var answer = screen.WaitInput();
        Press(screen, "NextMissionButton");
        Assert.Equal(1, Answer(answer).missionIdx);
    }

    [Fact]
    public void LockedRegionStart_TooFewCoins_NeedMoreCoins_EnoughCoins_UnlocksAndStays()
    {
        // One coin short of the 2500 price, to test the exact edge of what can be afforded.
        var screen = Map(5, coins: 2499);
        Assert.Equal(6, screen.CurrentMapPoint()!.missionIdx);
        Assert.False(Shown(screen, "NextMissionButton"));
        Assert.True(Shown(screen, "UnlockButtonsGroup"));
        Assert.Equal("Unlock for <color=orange>2500</color> coins", Text(screen, "CaptionText"));
        Assert.Equal("2500", Text(screen, "UnlockButtonsGroup/UnlockButton/Text"));
        Assert.Equal(SpendAndAdsGroup.NotAffordable, screen.uiRoot!.FindTransform("UnlockButtonsGroup/UnlockButton/Text")!.GetComponent<Quarry.Engine.UI.Text>()!.color);

        Press(screen, "UnlockButtonsGroup/UnlockButton");
        Assert.Contains("Need more coins", Tooltips());
        // A refused purchase must take nothing from the wallet.
        Assert.Equal(2499, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.False(Shown(screen, "NextMissionButton"));

        // The single missing coin arrives while the screen is open, and the price has to change
        // colour without another Setup.
        Wallet.Append(1, Wallet.Currency.SC, "test");
        Assert.Equal(SpendAndAdsGroup.Affordable, screen.uiRoot.FindTransform("UnlockButtonsGroup/UnlockButton/Text")!.GetComponent<Quarry.Engine.UI.Text>()!.color);
        Press(screen, "UnlockButtonsGroup/UnlockButton");
        Assert.Equal(0, Wallet.GetAmount(Wallet.Currency.SC));
        // The save records the region by the index of its first mission, here 6.
        Assert.Equal(6, PlayerSave.MaxUnlockedRegionIdx());
        Assert.True(Shown(screen, "NextMissionButton"));
        Assert.False(Shown(screen, "UnlockButtonsGroup"));
        Assert.True(Shown(screen, "RegionCompletedText"));
        Assert.Equal("Start hunt <color=orange>7</color>", Text(screen, "CaptionText"));

        // Back on the map later: the same region start is open.
        var again = Map(5);
        // The wallet is empty by now, so the open start can only come from the saved unlock. The
        // region text belongs to the moment of purchase and must not return.
        Assert.True(Shown(again, "NextMissionButton"));
        Assert.False(Shown(again, "UnlockButtonsGroup"));
        Assert.False(Shown(again, "RegionCompletedText"));
        Assert.Equal("Start hunt <color=orange>7</color>", Text(again, "CaptionText"));
    }

    [Fact]
    public void PriceOutOfReach_OffersCoinsForAVideo_WatchedVideoPaysAndTheOfferGoes()
    {
        VideoReady = true;
        // 2300 is 200 short, and the video's 300 brings it to 2600, enough for the 2500 price, so
        // the offer has no more reason to show.
        var screen = Map(5, coins: 2300);
        Assert.True(Shown(screen, "UnlockButtonsGroup/CoinForAdsButton"));
        Assert.Equal("+300", Text(screen, "UnlockButtonsGroup/CoinForAdsButton/Text"));
        Press(screen, "UnlockButtonsGroup/CoinForAdsButton");
        FinishVideo(true);
        Assert.Equal(2600, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.False(Shown(screen, "UnlockButtonsGroup/CoinForAdsButton"));
        Assert.Contains(Events.Events, e => e.Contains("RewardReceived") && e.EndsWith("unlock"));
    }

    [Theory]
    [InlineData("BonusMission", Result.BonusMission)]
    [InlineData("HomeButton", Result.HomeUpgrade)]
    public void SideButtons_AnswerTheirChoice(string button, Result expected)
    {
        var screen = Show<UIMissionProgression>();
        screen.Setup(new UIMissionProgression.DialogSetup { selectedMission = 3, maxOpenedMission = 4, showBonus = true, showHome = true });
        Host.Step();
        var answer = screen.WaitInput();
        Press(screen, button);
        Assert.Equal(expected, Answer(answer).result);
    }

    [Fact]
    public void EndOfTheMap_NoPointSelected_CompletedCaptionStays()
    {
        // The highest index is read from the shipped UI, inactive points included, so the test
        // holds when missions are added.
        var last = UIManager.Instance.GetComponentsInChildren<UIMissionPoint>(true).Max(p => p.missionIdx);
        var screen = Map(last);
        // The next index, last + 1, has no point on the map. The caption counts from one and shows
        // last + 2, while the log keeps the plain index: with a last index of 9, the caption says
        // 11 and the log 10.
        Assert.Equal("Hunt <color=orange>" + (last + 2) + "</color> completed", Text(screen, "CaptionText"));
        Assert.True(Host.Capture.Contains("Show mission result for mission " + (last + 1), LogLevel.Info));
    }
}
