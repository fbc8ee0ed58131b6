/*
 * Checks the events that the game's Analytics, Wallet and HcSdk calls write through the local
 * analytics service. The service appends JSON lines to a file in a temporary folder; the tests
 * read that file back, flatten each line into a short text and compare the whole sequence. Further
 * tests check that a second run adds to the same file and that a failing write is only logged.
 */
using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarry-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly string _events;

    public AnalyticsTests()
    {
        // Only the path is made here, not the folder; the service creates it when it writes.
        _events = Path.Combine(_folder, LocalAnalytics.DefaultFileName);
        _host.World.SetService<IAnalyticsService>(new LocalAnalytics(_events, null));
        _host.World.SetService<IAdMediation>(new ScriptedAdMediation());
    }

    public void Dispose()
    {
        _host.Dispose();
        // The folder exists only once something has been written, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// One JSON document per line. Clone frees each element from the lifetime of the document it
    /// was parsed from.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(_events).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Turns an event into one comparable text. For example, category progression with status
    /// complete, levels House and score 2 becomes "progression complete House score=2". Score and
    /// value are added only when present; any category not listed is read as a design event and
    /// must have a name.
    /// </summary>
    private static string Summary(JsonElement e)
    {
        var category = e.GetProperty("category").GetString();
        return category switch
        {
            "progression" => "progression " + e.GetProperty("status").GetString() + " " +
                             string.Join("/", e.GetProperty("levels").EnumerateArray().Select(x => x.GetString())) +
                             (e.TryGetProperty("score", out var s) ? " score=" + s.GetInt32() : ""),
            "ad" => "ad " + e.GetProperty("action").GetString() + " " + e.GetProperty("adType").GetString() + " " +
                    e.GetProperty("adSdk").GetString() + " " + e.GetProperty("placement").GetString(),
            "resource" => "resource " + e.GetProperty("flow").GetString() + " " + e.GetProperty("currency").GetString() + " " +
                          e.GetProperty("amount").GetSingle() + " " + e.GetProperty("itemType").GetString() + " " + e.GetProperty("itemId").GetString(),
            _ => "design " + e.GetProperty("name").GetString() + (e.TryGetProperty("value", out var v) ? " " + v.GetSingle() : ""),
        };
    }

    [Fact]
    public void GameEvents_AreAppendedAsJsonLines_InOrder_WithTheirNames()
    {
        HcSdk.Init();
        // Setting the start amount counts as income, so the wallet writes the first event.
        Wallet.SetStartAmount(1000, Wallet.Currency.SC);
        Analytics.LevelStarted(0, "");
        Analytics.LevelComplete(0, "");
        Wallet.Append(140, Wallet.Currency.SC, "MissionSuccess_1");
        Analytics.LevelStarted(1, "");
        Analytics.LevelFailed(1, "");
        // A non-empty second argument becomes a further level part, giving level_1/Skip; the empty
        // ones above add none.
        Analytics.LevelComplete(1, "Skip");
        Analytics.BonusStarted("");
        Analytics.ShowAdsInterstitial("missionEnd", "LocalAds");
        Analytics.RewardAdsReceived("LevelRetry", "retry");
        Wallet.Spend(500, Wallet.Currency.SC, "unlock");
        // One call writes three events: the money spent, a design event with the new level, and a
        // completed progression with that level as score.
        Analytics.UpgradeItem("House", 2, 500f, "SC");
        Analytics.CustomEvent("ChaseItem", ["sniper_rifle"]);
        // With an empty list the name keeps its joining underscore.
        Analytics.CustomEvent("ChaseItem", []);
        Analytics.CustomEvent("Tutorial", 2.5f);
        // 7 is outside the tested enum names; the event is still written, with the flow given as
        // undefined.
        Analytics.ResourceFlow((Analytics.ResourceFlowOption)7, 1f, "SC", "odd");

        var lines = Lines();
        Assert.Equal(
        [
            "resource source SC 1000 General START_AMOUNT",
            "progression start level_0",
            "progression complete level_0",
            "resource source SC 140 General MissionSuccess_1",
            "progression start level_1",
            "progression fail level_1",
            "progression complete level_1/Skip",
            "progression start bonus",
            "ad show interstitial LocalAds missionEnd",
            "ad reward_received rewarded_video retry LevelRetry",
            "resource sink SC 500 General unlock",
            "resource sink SC 500 Upgradable House",
            "design House 2",
            "progression complete House score=2",
            "design ChaseItem_sniper_rifle",
            "design ChaseItem_",
            "design Tutorial 2.5",
            "resource undefined SC 1 General odd",
        ], lines.Select(Summary));
        // Sequence numbers begin at 1 and have no gaps, in file order.
        Assert.Equal(Enumerable.Range(1, lines.Count).Select(i => (long)i), lines.Select(l => l.GetProperty("seq").GetInt64()));
        Assert.True(_host.Capture.Contains("Analytics init: LocalAnalytics", LogLevel.Info));
        // Each event is also echoed once to the log, so both counts must agree.
        Assert.Equal(lines.Count, _host.Capture.Entries.Count(e => e.Level == LogLevel.Info && e.Message.StartsWith("[LocalAnalytics] {", StringComparison.Ordinal)));
    }

    [Fact]
    public void EventsFile_IsAppendedAcrossRuns()
    {
        Analytics.LevelStarted(0, "");
        // Another host with its own service on the same path plays the part of the next run.
        using (var next = new HeadlessHost())
        {
            next.World.SetService<IAnalyticsService>(new LocalAnalytics(_events, null));
            Analytics.LevelStarted(1, "");
        }
        Assert.Equal(["progression start level_0", "progression start level_1"], Lines().Select(Summary));
    }

    [Fact]
    public void UnwritableEventsFile_IsLogged_AndTheGameGoesOn()
    {
        // A directory in the file's place makes the append fail without relying on access rights.
        Directory.CreateDirectory(_events);
        Analytics.LevelStarted(0, "");
        Assert.True(_host.Capture.Contains("[LocalAnalytics] Can't append to", LogLevel.Error));
    }
}
