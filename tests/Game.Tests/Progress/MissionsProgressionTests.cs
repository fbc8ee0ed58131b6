/*
 * Exercises the mission catalogue: how a running index maps to a campaign and a hunt, how time and
 * hit bonuses are looked up, which content is offered next, and whether the catalogue assets are
 * consistent. Most tests build a small catalogue with the Catalogue helper, while the last one
 * loads the real assets. The content tests also unlock keys through PlayerSave, since
 * GetNextContent weighs the available list against them. xUnit creates the class anew for every
 * test case, so each has its own host.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Progress;

public sealed class MissionsProgressionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MissionsProgression Catalogue(params (string scene, int count)[] campaigns)
    {
        // The rows are filled in on a template first, because creating the live copy sets Instance
        // and computes the start indexes from the campaigns it finds. The campaigns must therefore
        // be there before Instantiate.
        var template = GameObject.CreateTemplate("Missions");
        var c = template.AddComponent<MissionsProgression>();
        foreach (var (scene, count) in campaigns)
            c.campaigns.Add(new MissionsCampaign { name = scene, sceneName = scene, missionsCount = count });
        c.timeBonuses.Add(new BonusMultByTime { untillTime = 20, bonus = 3 });
        c.timeBonuses.Add(new BonusMultByTime { untillTime = 40, bonus = 2 });
        c.timeBonuses.Add(new BonusMultByTime { untillTime = 60, bonus = 1.5f });
        c.hitTypeBonuses.Add(new HitTypeBonus { type = HitInfo.HitType.Head, scBonus = 15 });
        c.hitTypeBonuses.Add(new HitTypeBonus { type = HitInfo.HitType.Body, scBonus = 5 });
        c.bonusHitTypeBonuses.Add(new HitTypeBonus { type = HitInfo.HitType.Head, scBonus = 50 });
        return EngineObject.Instantiate(template).GetComponent<MissionsProgression>()!;
    }

    [Fact]
    public void Creation_BecomesInstance_ComputesStartIndexes_AndSurvivesSceneLoads()
    {
        // Start indexes are running sums of the mission counts: 0, 5, then 5 + 10 = 15, with 20 in
        // total. Index 7 falls in b, where its local index is 7 - 5 = 2.
        var c = Catalogue(("a", 5), ("b", 10), ("c", 5));
        Assert.Same(c, MissionsProgression.Instance);
        Assert.Equal([0, 5, 15], c.campaigns.Select(x => x.startIndex));
        Assert.Equal(20, c.TotalMissionsCount());
        Assert.Equal(2, c.campaigns[1].CalcLocalIdx(7));

        _host.World.Scenes.Register("empty", _ => { });
        // Loading another scene would normally destroy the objects of the old one, so the
        // catalogue must be kept across loads for the check below to hold.
        SceneManager.LoadSceneAsync("empty");
        _host.Step(2);
        Assert.True(EngineObject.Exists(c));
    }

    /// <summary>
    /// Index 47 shows the whole path: 47 % 20 = 7, campaign b starts at 5, the local index is 2,
    /// and hunts are numbered from 1, which gives hunt_3. Index 20 wraps to 0, the first mission of
    /// a.
    /// </summary>
    [Theory]
    [InlineData(0, "a", "Hunts/a/hunt_1")]
    [InlineData(4, "a", "Hunts/a/hunt_5")]
    [InlineData(5, "b", "Hunts/b/hunt_1")]
    [InlineData(7, "b", "Hunts/b/hunt_3")]
    [InlineData(19, "c", "Hunts/c/hunt_5")]
    [InlineData(20, "a", "Hunts/a/hunt_1")]
    [InlineData(47, "b", "Hunts/b/hunt_3")]
    public void IndexMapping_WrapsRoundAfterTheLastMission(int idx, string scene, string hunt)
    {
        var c = Catalogue(("a", 5), ("b", 10), ("c", 5));
        Assert.Equal(scene, c.GetCampaignByIdx(idx)!.sceneName);
        Assert.Equal(hunt, c.GetMissionByIdx(idx));
        Assert.Equal(idx % 20, c.NormalizedIdx(idx));
    }

    [Fact]
    public void NoCampaign_IndexLookupsFailOutOfRange()
    {
        var c = Catalogue();
        // With no campaigns even the total throws instead of giving 0, so a caller can't take an
        // empty catalogue for one with no missions left.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.TotalMissionsCount());
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetMissionByIdx(0));
    }

    [Fact]
    public void InconsistentCounts_GiveNoCampaign()
    {
        var c = Catalogue(("a", 5), ("b", 5));
        // Campaign a ends at index 4 and b now starts at 7, so index 5 lies in a gap. Such a
        // lookup gives null, unlike the exception for an empty catalogue.
        c.campaigns[1].startIndex = 7;
        Assert.Null(c.GetCampaignByIdx(5));
        Assert.Null(c.GetMissionByIdx(5));
    }

    /// <summary>
    /// A row applies until just before its untillTime, so at exactly 20 the bonus is already 2. The
    /// last column is the elapsed share of the current row's span: 30 lies in 20 to 40, so (30 -
    /// 20) / 20 = 0.5, and 59 gives (59 - 40) / 20 = 0.95. From 60 on no row applies, which gives
    /// bonus 1, nothing remaining and full progress.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 20f, 0f)]
    [InlineData(10f, 3f, 10f, 0.5f)]
    [InlineData(20f, 2f, 20f, 0f)]
    [InlineData(30f, 2f, 10f, 0.5f)]
    [InlineData(59f, 1.5f, 1f, 0.95f)]
    [InlineData(60f, 1f, 0f, 1f)]
    [InlineData(500f, 1f, 0f, 1f)]
    public void TimeBonusTable_LimitsAreExclusive(float time, float bonus, float remain, float progress)
    {
        var c = Catalogue(("a", 1));
        Assert.Equal(bonus, c.GetCurrentTimeBonus(time));
        Assert.Equal(remain, c.RemainSecondsUntilNextBonus(time), 4);
        Assert.Equal(progress, c.RemainTimeProgress(time), 4);
    }

    [Fact]
    public void EmptyTimeTable_GivesNoBonus()
    {
        var c = Catalogue(("a", 1));
        c.timeBonuses.Clear();
        Assert.Equal(1f, c.GetCurrentTimeBonus(5f));
        Assert.Equal(0f, c.RemainSecondsUntilNextBonus(5f));
        // Without rows the results match the time itself held to at most 1: 0.5 stays 0.5 and 5
        // becomes 1.
        Assert.Equal(0.5f, c.RemainTimeProgress(0.5f));
        Assert.Equal(1f, c.RemainTimeProgress(5f));
    }

    [Fact]
    public void HitBonuses_MissingTypeEarnsNothing_TablesAreSeparate()
    {
        var c = Catalogue(("a", 1));
        Assert.Equal(15, c.GetBonusByType(HitInfo.HitType.Head));
        Assert.Equal(5, c.GetBonusByType(HitInfo.HitType.Body));
        Assert.Equal(0, c.GetBonusByType(HitInfo.HitType.Neck));
        Assert.Equal(50, c.GetBonusShotBonusByType(HitInfo.HitType.Head));
        // Body earns 5 in the ordinary table but has no row in the bonus-shot table, so the 0
        // shows that the second lookup does not fall back on the first.
        Assert.Equal(0, c.GetBonusShotBonusByType(HitInfo.HitType.Body));
    }

    [Fact]
    public void GetNextContent_DuplicateUnlockedOnce_StaysACandidateOnce()
    {
        var c = Catalogue(("a", 1));
        c.AvailableContent.AddRange(["tent", "canoe", "tent"]);
        PlayerSave.UnlockContent("tent");
        PlayerSave.UnlockContent("canoe");

        // Each unlocked key takes away one matching entry, not all of them: tent, canoe, tent less
        // one tent and one canoe leaves one tent. With a single candidate the result is certain,
        // and repeated calls show that asking does not use it up.
        for (var i = 0; i < 10; i++) Assert.Equal("tent", c.GetNextContent());

        // The list after "remain" is still the whole available content, logged before the unlocked
        // keys are taken off. The second line shows what is left after that.
        Assert.True(_host.Capture.Contains("GetNextContent: current [tent; canoe] -> remain [tent; canoe; tent]", LogLevel.Info));
        Assert.True(_host.Capture.Contains("GetNextContent: selected [tent] from [tent]", LogLevel.Info));
        // Skip(1) lets one stored tent pass and fails on a second.
        Assert.Empty(PlayerSave.UnlockedContent().Where(x => x == "tent").Skip(1));
    }

    [Fact]
    public void GetNextContent_EverythingUnlocked_GivesNone_AfterItsTwoLines()
    {
        var c = Catalogue(("a", 1));
        c.AvailableContent.AddRange(["tent", "canoe"]);
        PlayerSave.UnlockContent("canoe");
        PlayerSave.UnlockContent("tent");
        Assert.Null(c.GetNextContent());
        Assert.True(_host.Capture.Contains("GetNextContent: selected [] from []", LogLevel.Info));
        Assert.Equal(2, _host.Capture.Count("GetNextContent:"));
    }

    [Fact]
    public void GetNextContent_PicksEveryRemainingItem_AndStoresNothing()
    {
        var c = Catalogue(("a", 1));
        c.AvailableContent.AddRange(["a", "b", "c"]);
        PlayerSave.UnlockContent("b");
        var seen = new HashSet<string?>();
        // The pick varies from call to call, so the results are gathered in a set. If both
        // candidates are equally likely, the chance that a hundred picks miss one of them is
        // negligible.
        for (var i = 0; i < 100; i++) seen.Add(c.GetNextContent());
        Assert.Equal(["a", "c"], seen.Order());
        // GetNextContent only proposes a key; storing the unlock is left to the caller.
        Assert.Equal(["b"], PlayerSave.UnlockedContent());
    }

    /// <summary>
    /// Both assets must meet the same campaign counts and price relations, so a change to one has
    /// to keep every check below true.
    /// </summary>
    [Theory]
    [InlineData("Missions")]
    [InlineData("MissionsABTest")]
    public void CatalogueFiles_LoadWithTheFourCampaignsAndWorkableEconomy(string name)
    {
        var template = Resources.Load<GameObject>("Missions/" + name);
        Assert.NotNull(template);
        var c = EngineObject.Instantiate(template!).GetComponent<MissionsProgression>()!;
        Assert.Same(c, MissionsProgression.Instance);

        var counts = c.campaigns.ToDictionary(x => x.sceneName, x => x.missionsCount);
        Assert.Equal(new Dictionary<string, int> { ["savanna_1"] = 6, ["forest_1"] = 6, ["mountains_1"] = 7, ["tundra_1"] = 8 }, counts);
        Assert.Equal(27, c.TotalMissionsCount());
        // Distinct paths are counted: 6 + 6 + 7 + 8 = 27 indexes must give 27 different hunts, so
        // a repeated or missing path shows up as a smaller set or a failed lookup.
        var hunts = Enumerable.Range(0, c.TotalMissionsCount()).Select(i => c.GetMissionByIdx(i)).ToHashSet();
        Assert.Equal(27, hunts.Count);
        Assert.Contains("Hunts/tundra_1/hunt_8", hunts);

        Assert.Equal(3, c.MaxKeys);
        Assert.InRange(c.keyProbability, 50, 100);
        Assert.True(c.GetBonusByType(HitInfo.HitType.Head) > c.GetBonusByType(HitInfo.HitType.Body));
        Assert.True(c.GetBonusShotBonusByType(HitInfo.HitType.Head) > c.GetBonusByType(HitInfo.HitType.Head));
        // Comparing the limits with their sorted copy catches a row out of ascending order in the
        // asset.
        Assert.Equal(c.timeBonuses.OrderBy(t => t.untillTime).Select(t => t.untillTime), c.timeBonuses.Select(t => t.untillTime));
        Assert.True(c.GetCurrentTimeBonus(1f) > 1f);
        // The price is tied to the reward and to the time bonus after one second, so raising
        // either may call for a higher regionUnlockPrice.
        Assert.True(c.regionUnlockPrice > c.baseHuntReward * 3 * c.GetCurrentTimeBonus(1f) * 3, "a region should need saving over several missions");
        Assert.NotEmpty(c.AvailableContent);
        // A key listed twice would still be offered after being unlocked once, so the assets may
        // not hold duplicates.
        Assert.Equal(c.AvailableContent.Count, c.AvailableContent.Distinct().Count());
    }
}
