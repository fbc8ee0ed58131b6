/*
 * Plays the end-of-mission screens against simulated time and checks when their buttons appear and
 * when their waits complete. A test shows a screen, takes the task from WaitInput, presses buttons
 * through the fixture and steps the host until the answer is due. Checks just before and just
 * after a delay pin its length. Several tests show the same screen twice, because the screen
 * object is reused and must not carry an answer or a timer over.
 */
namespace Quarry.Game.Tests.Screens;

/// <summary>The success and fail screens: what they answer, the bonus video, the second press and the delayed way out.</summary>
public sealed class ResultScreensTests : ScreenFixture
{
    private UIMissionSuccess Success(int reward = 40)
    {
        var screen = Show<UIMissionSuccess>();
        screen.Setup(new UIMissionSuccess.DialogSetup { caption = "Hunt <color=orange>3</color> completed", coins = 1200, rewardCoins = reward });
        Host.Step();
        return screen;
    }

    [Fact]
    public void Success_WithoutVideo_NoBonus_AnswersOneAfterTheCoinsLeaveTheCounter()
    {
        var screen = Success();
        Assert.False(Shown(screen, "BonusButton"));
        Assert.Equal("1200", Text(screen, "CurrentCoinsText"));
        Assert.Equal("+40", Text(screen, "TotalCoinsText"));
        // The bonus text is filled in even while its button is hidden: three times the reward, 3 *
        // 40 = 120.
        Assert.Equal("+120", Text(screen, "BonusButton/Text"));

        var answer = screen.WaitInput();
        Press(screen, "NextMissionButton");
        Host.StepSeconds(0.4f);
        // The press does not answer at once: the reward counter first runs down to +0, which takes
        // between 0.4 and 1 second.
        Assert.False(answer.IsCompleted);
        Host.StepSeconds(0.6f);
        Assert.Equal(1f, Answer(answer).mult);
        Assert.Equal("+0", Text(screen, "TotalCoinsText"));
    }

    [Fact]
    public void Success_BonusVideoWatched_CountsToThreeTimes_AnswersThree_ButtonGoneForGood()
    {
        VideoReady = true;
        var screen = Success();
        Assert.True(Shown(screen, "BonusButton"));
        var answer = screen.WaitInput();
        Press(screen, "BonusButton");
        // The button goes at the press, before the video ends, so the bonus cannot be asked for
        // twice.
        Assert.False(Shown(screen, "BonusButton"));
        FinishVideo(true);
        Host.StepSeconds(0.25f);
        var midway = int.Parse(Text(screen, "TotalCoinsText").TrimStart('+'));
        // The bounds leave out 40 and 120, so the value has to be caught while counting and not
        // before or after a jump.
        Assert.InRange(midway, 41, 119);
        Host.StepSeconds(0.5f);
        Assert.Equal("+120", Text(screen, "TotalCoinsText"));
        Assert.Contains(Events.Events, e => e.Contains("RewardReceived") && e.EndsWith("AddCoins_Region"));

        Press(screen, "NextMissionButton");
        Host.StepSeconds(1.2f);
        Assert.Equal(3f, Answer(answer).mult);
    }

    [Fact]
    public void Success_VideoClosedEarly_KeepsOne()
    {
        VideoReady = true;
        var screen = Success();
        var answer = screen.WaitInput();
        Press(screen, "BonusButton");
        FinishVideo(false);
        Assert.False(Shown(screen, "BonusButton"));
        Assert.Equal("+40", Text(screen, "TotalCoinsText"));
        Press(screen, "NextMissionButton");
        Host.StepSeconds(1.2f);
        Assert.Equal(1f, Answer(answer).mult);
    }

    [Fact]
    public void Success_PressDuringTheFade_IsKeptForTheWait_SecondPressAndLaterShowingsUnaffected()
    {
        var screen = Success();
        // Both presses come before anyone waits; the first is kept as the answer and the second
        // must not spill into the next showing.
        Press(screen, "NextMissionButton");
        Press(screen, "NextMissionButton");
        Host.StepSeconds(1.2f);
        var answer = screen.WaitInput();
        Assert.True(answer.IsCompletedSuccessfully);

        // The next showing starts afresh: nothing pressed yet, nothing answered.
        screen.Setup(new UIMissionSuccess.DialogSetup { caption = "again", rewardCoins = 10 });
        var next = screen.WaitInput();
        // Longer than the 1.2 seconds a press needs to answer, so a leftover press would show up
        // here.
        Host.StepSeconds(2);
        Assert.False(next.IsCompleted);
        Press(screen, "NextMissionButton");
        Host.StepSeconds(1.2f);
        Assert.True(next.IsCompletedSuccessfully);
        Assert.NotSame(Answer(answer), Answer(next));
    }

    [Fact]
    public void Fail_ReplayAtOnce_WayOutOnlyAfterThreeSecondsOfEveryShowing()
    {
        var screen = UIManager.Screen<UIMissionFail>()!;
        screen.SetObjectiveText("Fail");
        UIManager.ShowScreenInst<UIMissionFail>();
        Host.Step();
        Assert.Equal("Fail", Text(screen, "MissionObjText"));
        Assert.True(Shown(screen, "ReplayButton"));
        Assert.False(Shown(screen, "ReplayButtonNoAds"));
        // Together with the next step this brackets the three seconds: still hidden at about 2.9,
        // shown at about 3.1.
        Host.StepSeconds(2.9f);
        Assert.False(Shown(screen, "ReplayButtonNoAds"));
        Host.StepSeconds(0.2f);
        Assert.True(Shown(screen, "ReplayButtonNoAds"));

        var retry = screen.WaitInput();
        Press(screen, "ReplayButton");
        // Comes after the answer is given and must not turn Retry into Exit.
        Press(screen, "ReplayButtonNoAds");
        Assert.Equal(UIMissionFail.Result.Retry, Answer(retry));

        // Shown again: hidden for three seconds anew; the way out answers Exit.
        UIManager.ShowScreenInst<UIMeta>();
        Host.StepSeconds(1);
        UIManager.ShowScreenInst<UIMissionFail>();
        // 2.5 seconds is under the limit for this showing alone; a timer still running from the
        // first one would have revealed the button.
        Host.StepSeconds(2.5f);
        Assert.False(Shown(screen, "ReplayButtonNoAds"));
        Host.StepSeconds(0.6f);
        var exit = screen.WaitInput();
        Press(screen, "ReplayButtonNoAds");
        Assert.Equal(UIMissionFail.Result.Exit, Answer(exit));
    }
}
