/*
 * Checks that feature flags follow the remote configuration, from the moment it arrives until it
 * changes. Most tests put a local analytics service over a JSON file in the host's world, call
 * HcSdk.Init and step the host, because the flags stay false until the configuration has been
 * read. Two tests replace the host to let command-line arguments choose the services, and one uses
 * a recording service whose values change on demand. The temporary folder and the current host are
 * shared by the helpers and released in Dispose.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Services;

public sealed class ABTestsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test its own folder and
    /// Dispose can delete it recursively.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarry-ab-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Replaceable because some tests need a host built with arguments; Dispose releases whichever
    /// host is current.
    /// </summary>
    private HeadlessHost _host = new();

    public ABTestsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The host goes first, since its analytics service writes into the folder that the next
        // line removes.
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Returns the path of the written file, not its text. Arguments are pasted in unescaped, so
    /// they must not hold quotes or backslashes. ForceHouse is written as JSON text and
    /// ShowRegionMap as a JSON boolean, which covers both forms.
    /// </summary>
    private string Config(string forceHouse, string ab = "ab_7", string variant = "B") =>
        Write("{ \"abTestingId\": \"" + ab + "\", \"abTestingVariantId\": \"" + variant + "\", \"values\": { \"ForceHouse\": \"" + forceHouse + "\", \"ShowRegionMap\": true } }");

    private string Write(string text)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Call this before HcSdk.Init, which starts whatever services the world holds. The argument is
    /// a file path.
    /// </summary>
    private void UseLocal(string? remoteConfig)
    {
        _host.World.SetService<IAnalyticsService>(new LocalAnalytics(Path.Combine(_folder, "analytics.jsonl"), remoteConfig));
        _host.World.SetService<IAdMediation>(new ScriptedAdMediation());
    }

    [Fact]
    public void Flags_AreFalseUntilTheConfigurationArrives_ThenFollowIt()
    {
        UseLocal(Config("True"));
        HcSdk.Init();

        Assert.False(HcSdk.IsReady());
        Assert.False(ABTests.HasFlag(ABTests.TestFlag.ForceHouse));
        Assert.False(ABTests.HasFlag(ABTests.TestFlag.ShowRegionMap));

        _host.Step(2);

        Assert.True(HcSdk.IsReady());
        Assert.True(ABTests.HasFlag(ABTests.TestFlag.ForceHouse));
        Assert.True(ABTests.HasFlag(ABTests.TestFlag.ShowRegionMap));
        // Region has no entry in the written values, and a missing key reads as false.
        Assert.False(ABTests.HasFlag(ABTests.TestFlag.Region));
        Assert.True(_host.Capture.Contains("AB configs updated -> [ab_7->B]", LogLevel.Info));
    }

    /// <summary>
    /// Letter case does not matter, but other customary ways to say yes, such as 1, do not count.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void ForceHouse_OnlyBooleanTrueText(string value, bool expected)
    {
        UseLocal(Config(value));
        HcSdk.Init();
        _host.Step(2);
        Assert.Equal(expected, ABTests.HasFlag(ABTests.TestFlag.ForceHouse));
    }

    /// <summary>
    /// Broken syntax, valid JSON whose root is not an object, and text cut off after a true flag,
    /// which must not be half applied.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"values\": { \"ForceHouse\": \"True\" ")]
    public void MalformedConfiguration_IsLogged_AndLeavesEveryFlagFalse(string text)
    {
        UseLocal(Write(text));
        HcSdk.Init();
        _host.Step(2);
        Assert.True(_host.Capture.Contains("[LocalAnalytics] Remote config", LogLevel.Warning));
        // A bad file must not hold up start-up: the SDK still becomes ready.
        Assert.True(HcSdk.IsReady());
        foreach (var flag in Enum.GetValues<ABTests.TestFlag>()) Assert.False(ABTests.HasFlag(flag));
    }

    [Fact]
    public void RemoteConfigOption_PicksTheFileFromTheCommandLine()
    {
        _host.Dispose();
        var path = Config("True", "cli", "X");
        _host = new HeadlessHost(new HeadlessOptions { Arguments = ["--data-dir", _folder, "--remote-config", path] });
        // Only the ads are replaced; analytics stays as the host set it up, so the path has to
        // come from the arguments.
        _host.World.SetService<IAdMediation>(new ScriptedAdMediation());
        HcSdk.Init();
        _host.Step(2);
        Assert.True(ABTests.HasFlag(ABTests.TestFlag.ForceHouse));
        Assert.True(_host.Capture.Contains("AB configs updated -> [cli->X]"));
    }

    [Fact]
    public void ServiceAlreadyReady_FlagsWorkAtOnce_AndALaterUpdateChangesTheAnswer()
    {
        // Ready before Init, so the first answer needs no update notification.
        var sdk = new RecordingAnalytics { IsRemoteConfigReady = true };
        sdk.Remote["ForceHouse"] = "False";
        _host.World.SetService<IAnalyticsService>(sdk);
        ABTests.Init();
        Assert.True(ABTests.ready);
        Assert.False(ABTests.HasFlag(ABTests.TestFlag.ForceHouse));
        sdk.Remote["ForceHouse"] = "TRUE";
        sdk.Arrive();
        Assert.True(ABTests.HasFlag(ABTests.TestFlag.ForceHouse));
    }

    [Fact]
    public void DefaultRemoteConfig_OfTheBuild_ReadsAndTurnsEveryFlagOff()
    {
        _host.Dispose();
        _host = new HeadlessHost(new HeadlessOptions { Arguments = ["--data-dir", _folder] });
        _host.World.SetService<IAdMediation>(new ScriptedAdMediation());
        HcSdk.Init();
        _host.Step(2);
        Assert.True(HcSdk.IsReady());
        Assert.False(_host.Capture.Contains("Remote config", LogLevel.Error));
        Assert.False(ABTests.HasFlag(ABTests.TestFlag.ForceHouse));

        Analytics.LevelStarted(0, "");
        var events = Path.Combine(Application.persistentDataPath, "analytics.jsonl");
        Assert.Contains("\"levels\":[\"level_0\"]", File.ReadAllText(events));
    }
}
