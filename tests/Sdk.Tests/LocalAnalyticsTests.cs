/*
 * Checks both halves of the local analytics: remote configuration read from a JSON file, and
 * events appended as JSON lines. Create builds an instance over a temporary folder owned by the
 * test, optionally writing the configuration first. Configuration tests subscribe, call Initialize
 * and step the host, because the values arrive on a later frame. Event tests need neither step nor
 * Initialize: they report and then read the file back.
 */
using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Sdk.Analytics;

namespace Quarry.Sdk.Tests;

public sealed class LocalAnalyticsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running side by side cannot meet
    /// in one events file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarry-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public LocalAnalyticsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Null text means no configuration path at all. The "sub" folder is deliberately left
    /// uncreated for the event writer to make, and repeated calls in one test return instances that
    /// share one events path.
    /// </summary>
    private LocalAnalytics Create(string? configText)
    {
        string? config = null;
        if (configText is not null)
        {
            config = Path.Combine(_folder, "remote.json");
            File.WriteAllText(config, configText);
        }
        return new LocalAnalytics(Path.Combine(_folder, "sub", "analytics.jsonl"), config);
    }

    [Fact]
    public void RemoteConfig_ArrivesOnALaterFrame_WithIdsAndValuesAsText()
    {
        var sdk = Create("""
            // comments are fine
            { "abTestingId": "exp", "abTestingVariantId": "v2",
              "values": { "ForceHouse": "True", "Count": 3, "Flag": true, }, }
            """);
        var updates = 0;
        // Subscribed before Initialize so that no update can be missed.
        sdk.RemoteConfigUpdated += () => updates++;
        sdk.Initialize();

        Assert.False(sdk.IsRemoteConfigReady);
        // Until the configuration arrives, lookups return the caller's fallback.
        Assert.Equal("d", sdk.GetRemoteValue("ForceHouse", "d"));
        _host.Step(2);

        Assert.True(sdk.IsRemoteConfigReady);
        Assert.Equal(1, updates);
        Assert.Equal("exp", sdk.AbTestingId);
        Assert.Equal("v2", sdk.AbTestingVariantId);
        // Strings keep their spelling, so "True" stays capitalized, while the JSON literal true
        // becomes "true" and the number 3 becomes "3".
        Assert.Equal("True", sdk.GetRemoteValue("ForceHouse", "d"));
        Assert.Equal("3", sdk.GetRemoteValue("Count", "d"));
        Assert.Equal("true", sdk.GetRemoteValue("Flag", "d"));
        Assert.Equal("d", sdk.GetRemoteValue("Missing", "d"));
    }

    /// <summary>
    /// One bad part discards the whole configuration: "ForceHouse" is a valid "true" beside a null
    /// "Other" or a numeric test id, yet the lookup must still give the fallback "false".
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("""{ "values": null }""")]
    [InlineData("""{ "values": [ "ForceHouse" ] }""")]
    [InlineData("""{ "values": { "ForceHouse": "true", "Other": null } }""")]
    [InlineData("""{ "values": { "ForceHouse": { "on": true } } }""")]
    [InlineData("""{ "abTestingId": 5, "values": { "ForceHouse": "true" } }""")]
    [InlineData("""{ "abTestingId": null, "values": { "ForceHouse": "true" } }""")]
    public void MissingOrMalformedConfig_ArrivesEmptyWithOneWarning(string? text)
    {
        var sdk = Create(text);
        var updates = 0;
        sdk.RemoteConfigUpdated += () => updates++;
        sdk.Initialize();
        _host.Step(2);
        // Even a rejected configuration counts as ready and raises the update once, so code
        // waiting for it can go on.
        Assert.True(sdk.IsRemoteConfigReady);
        Assert.Equal(1, updates);
        Assert.Equal("false", sdk.GetRemoteValue("ForceHouse", "false"));
        Assert.Single(_host.Capture.At(LogLevel.Warning));
        Assert.Empty(_host.Capture.At(LogLevel.Error));
    }

    [Fact]
    public void Events_AreOneJsonObjectPerLine_InACreatedFolder()
    {
        var sdk = Create(null);
        sdk.ProgressionEvent(ProgressionStatus.Start, "level_0");
        sdk.ProgressionEvent(ProgressionStatus.Complete, "House", 3);
        sdk.AdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, "LocalAds", "SkipLevel");
        sdk.ResourceEvent(ResourceFlowType.Sink, "SC", 12.5f, "General", "unlock");
        sdk.DesignEvent("ChaseItem_sniper_rifle");
        sdk.DesignEvent("x \"quoted\"", 1f);

        // Read straight after the last call, so each event must be in the file by the time its
        // method returns.
        var lines = File.ReadAllLines(sdk.EventsPath);
        Assert.Equal(6, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["progression", "progression", "ad", "resource", "design", "design"], docs.Select(d => d.GetProperty("category").GetString()));
        Assert.Equal("level_0", docs[0].GetProperty("levels")[0].GetString());
        Assert.Equal(1, docs[0].GetProperty("levels").GetArrayLength());
        Assert.Equal(3, docs[1].GetProperty("score").GetInt32());
        // 12.5 is exact in both float and double, so no tolerance is needed.
        Assert.Equal(12.5, docs[3].GetProperty("amount").GetDouble());
        Assert.Equal("x \"quoted\"", docs[5].GetProperty("name").GetString());
    }

    [Fact]
    public void Events_FromTwoGamesOnOneFile_AreAllWholeLines()
    {
        var first = Create(null);
        var second = Create(null);
        const int count = 3000;
        // Two threads stand in for two game processes; each opens the file for every event, as a game does.
        var start = new Barrier(2);
        void Report(LocalAnalytics sdk, string who)
        {
            // Holds each thread until both have arrived, so that the two loops overlap.
            start.SignalAndWait();
            for (var i = 0; i < count; i++) sdk.DesignEvent(who + i);
        }
        var other = new Thread(() => Report(second, "second_"));
        other.Start();
        Report(first, "first_");
        other.Join();

        // A torn or merged line makes Parse throw, and a lost event leaves the set short of 2 ×
        // 3000 = 6000 distinct names.
        var names = File.ReadAllLines(first.EventsPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToHashSet();
        Assert.Equal(2 * count, names.Count);
    }
}
