using Quarry.ContentTool.Balance;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Balance;

/// <summary>The balance simulator against itself (a seed replays a run) and against the game's own payout.</summary>
public sealed class BalanceSimulatorTests
{
    private static string Fingerprint(BalanceRun run) => string.Join(";", run.Careers.SelectMany(c => c.Missions)
        .Select(m => $"{m.MissionIdx},{m.Paid},{m.Coins},{m.Bank},{m.KeysCollected},{m.ChestsOpened},{m.Gun},{m.HomeStage},{m.Regions}"));

    [Fact]
    public void ASeed_ReplaysTheRunExactly_OverBothCatalogues_AndAnotherSeedDoesNot()
    {
        using var host = new HeadlessHost();
        foreach (var name in BalanceCommand.Catalogues)
        {
            var economy = BalanceEconomy.Load(host, ContentPaths.Root, name);
            var model = new PlayerModel();
            var a = BalanceRun.Play(economy, model, 80, 12, seed: 3);
            var b = BalanceRun.Play(economy, model, 80, 12, seed: 3);
            var c = BalanceRun.Play(economy, model, 80, 12, seed: 4);
            Assert.Equal(Fingerprint(a), Fingerprint(b));
            Assert.Equal(a.TotalPaid, b.TotalPaid);
            Assert.NotEqual(Fingerprint(a), Fingerprint(c));
            // The run got somewhere: the first region bought and the first gun claimed in most careers.
            Assert.NotNull(a.MedianStep(k => k.RegionAt[0]));
            Assert.NotNull(a.MedianStep(k => k.GunAt[0]));
        }
    }

    [Fact]
    public void TheSimulatedPayouts_AreWhatTheRealSuccessScreenPays_ForTheSameMissions()
    {
        using var game = new GameFixture();
        game.WaitFor<UIMeta>();
        var catalogue = MissionsProgression.Instance!;
        var economy = BalanceEconomy.FromContent("Missions", catalogue, Path.Combine(ContentPaths.Root, "Resources"), Path.Combine(ContentPaths.Root, "Scenes"));
        // Both kinds of payout (with and without the video) among the first wins of this seed's career.
        var wins = new BalancePlayer(economy, new PlayerModel(), seed: 11).Play(12).Missions.Where(m => m.Won).Take(4).ToList();
        Assert.Contains(wins, m => m.Mult == 3);
        Assert.Contains(wins, m => m.Mult == 1);

        var paidByGame = 0;
        foreach (var mission in wins)
        {
            Ads.RequestRewardedVideo();
            if (mission.Mult == 3) Assert.True(game.Host.StepUntil(Ads.HasRewardedVideo, 1200), "no rewarded video loaded");
            var coins = game.Coins;
            var bank = PiggyBank.currentAmount;
            var dialog = GameFlow.CommonMissionSuccessPopUp(mission.MissionIdx, mission.Result);
            game.Host.StepSeconds(0.4f); // past the dialog's delay, so the wait below sees this showing and not the last
            var screen = game.WaitFor<UIMissionSuccess>();
            if (mission.Mult == 3)
            {
                game.Press(screen, "BonusButton");
                game.Host.StepSeconds(17f);
            }
            game.Press(screen, "NextMissionButton");
            game.Host.Run(dialog, 1200);
            Assert.Equal(mission.Paid, game.Coins - coins);
            Assert.Equal(Math.Min(PiggyBank.maxAmount, bank + mission.Paid / 2), PiggyBank.currentAmount);
            paidByGame += game.Coins - coins;
        }
        Assert.Equal(wins.Sum(m => m.Paid), paidByGame);
    }
}
