/*
 * Checks the coins and piggy bank share a won mission pays by running the success dialog directly
 * with a made-up result instead of playing a hunt. Collect opens the dialog, reads the total it
 * shows, optionally takes the bonus video, leaves, and returns the differences from the balances
 * read beforehand. The tests supply kills, time and multipliers, while TimeTable fixes the time
 * factor.
 */
using Quarry.Engine;

namespace Quarry.Game.Tests.Flow;

/// <summary>What a won mission pays, through the real success screen and its bonus video.</summary>
public sealed class MissionRewardTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The bounds are exclusive: 19.9 s gives 3, 20 s gives 2, and 40 s or more gives 1.
    /// </summary>
    private static float TimeTable(float t) => t < 20f ? 3f : t < 40f ? 2f : 1f;

    /// <summary>Runs the success dialog for <paramref name="result"/>, takes the bonus video or not, and leaves.</summary>
    private (int Paid, int Banked, string Shown) Collect(MissionController.MissionResult result, float missionMult, bool bonus,
        Func<HitInfo.HitType, int> shotBonus)
    {
        _game.WaitFor<UIMeta>();
        if (bonus) Assert.True(_game.Host.StepUntil(Ads.HasRewardedVideo, 1200), "no rewarded video loaded");
        var coins = _game.Coins;
        var bank = PiggyBank.currentAmount;
        // The task is kept rather than awaited, since the dialog waits for presses made further
        // down; Host.Run then steps it to its end before the balances are compared.
        var dialog = GameFlow.MissionSuccessDialog("Hunt <color=orange>1</color> completed", result, missionMult, shotBonus, TimeTable);
        var screen = _game.WaitFor<UIMissionSuccess>();
        // Read before the bonus is taken, so it is the untripled amount.
        var shown = screen.uiRoot!.Get<Quarry.Engine.UI.Text>("TotalCoinsText")!.text;
        if (bonus)
        {
            _game.Press(screen, "BonusButton");
            _game.Host.StepSeconds(17f); // the stand-in video runs its full length
        }
        _game.Press(screen, "NextMissionButton");
        _game.Host.Run(dialog, 1200);
        return (_game.Coins - coins, PiggyBank.currentAmount - bank, shown);
    }

    /// <summary>
    /// Kills give 4 × 10 = 40 and head shots 2 × 15 = 30. At 25 s the table doubles the 70 to 140,
    /// the video triples that to 420, and half of it, 210, is banked.
    /// </summary>
    [Fact]
    public void WorkedExample_WithTheBonusVideo_Pays420AndBanks210()
    {
        var result = new MissionController.MissionResult
        {
            result = MissionController.MissionResult.Result.Win, targetKills = 4, time = 25f,
            hitTypeCounts = { [HitInfo.HitType.Head] = 2 },
        };
        var (paid, banked, shown) = Collect(result, 10f, bonus: true, h => h == HitInfo.HitType.Head ? 15 : 0);
        Assert.Equal("+140", shown);
        Assert.Equal(420, paid);
        Assert.Equal(210, banked);
        Assert.Contains(_game.Analytics.Events, e => e.Contains("MissionSuccess_3", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fraction is cut last: 70.6 × 3 = 211.8 pays 211, whereas tripling the shown 70 would pay
    /// 210. The bank gets half, also cut: 35 and 105.
    /// </summary>
    [Theory]
    [InlineData(false, 70, 35)]
    [InlineData(true, 211, 105)]
    public void A706CoinReward_ShowsSeventy_AndPaysTheCutProduct(bool bonus, int expectedPaid, int expectedBanked)
    {
        // 2 kills × 35.3 past the whole time table: 70.6 coins.
        var result = new MissionController.MissionResult { result = MissionController.MissionResult.Result.Win, targetKills = 2, time = 99f };
        var (paid, banked, shown) = Collect(result, 35.3f, bonus, _ => 0);
        Assert.Equal("+70", shown);
        Assert.Equal(expectedPaid, paid);
        Assert.Equal(expectedBanked, banked);
    }
}
