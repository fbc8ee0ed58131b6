using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Attribution;
using Quarry.Sdk.Haptics;
using Quarry.Sdk.Settings;
using Quarry.Sdk.Social;
using Quarry.Sdk.StoreReview;

namespace Quarry.Sdk.Tests;

public sealed class SmallSdkTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Attribution_ConnectsAndLogs_WithoutTheKeyInTheClear()
    {
        // 32 characters, accepted as well formed: no warning may follow.
        const string key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        var a = LocalAttribution.GetInstance(key);
        a.Connect();
        Assert.True(a.IsConnected);
        Assert.Same(a, LocalAttribution.GetInstance(key));
        Assert.True(_host.Capture.Contains("[LocalAttribution] Connect (key sha256:"));
        // Looks for the first eight characters as well as the whole key, so logging a shortened
        // key fails too.
        Assert.DoesNotContain(_host.Capture.Entries, e => e.FullText.Contains(key, StringComparison.Ordinal) || e.FullText.Contains("ABCDEFGH", StringComparison.Ordinal));
        Assert.Empty(_host.Capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Attribution_MalformedKey_IsWarnedAboutWithoutShowingIt()
    {
        LocalAttribution.GetInstance("short-secret").Connect();
        // Exactly one warning, which must report the problem without repeating the value.
        var warning = Assert.Single(_host.Capture.At(LogLevel.Warning));
        Assert.DoesNotContain("short-secret", warning.Message);
    }

    [Fact]
    public void BuildSettings_HoldWellFormedIdsAndKey()
    {
        var ads = SettingsFiles.Read<AdSettings>(AdSettings.FileName);
        Assert.True(AdSettings.IsValidUnitId(ads.bannerAdUnitId));
        Assert.True(AdSettings.IsValidUnitId(ads.interstitialAdUnitId));
        Assert.True(AdSettings.IsValidUnitId(ads.rewardedAdUnitId));
        Assert.True(AttributionSettings.IsValidKey(SettingsFiles.Read<AttributionSettings>(AttributionSettings.FileName).apiKey));
        // A missing file logs a warning and a malformed one an error, so this also proves that the
        // values came from the files and not from defaults.
        Assert.DoesNotContain(_host.Capture.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void SettingsFiles_MissingGivesDefaultsWithAWarning_MalformedWithAnError()
    {
        var missing = SettingsFiles.Read<AdSettings>("no-such-settings.json");
        // 2 s is the default load delay, also expected below after a malformed file.
        Assert.Equal(2f, missing.loadDelay);
        Assert.True(_host.Capture.Contains("Settings file no-such-settings.json not found", LogLevel.Warning));

        var path = Path.GetTempFileName();
        try
        {
            // Valid JSON with text where a number belongs. The reader must return defaults and log
            // an error instead of throwing.
            File.WriteAllText(path, "{ \"loadDelay\": \"soon\" }");
            Assert.Equal(2f, SettingsFiles.ReadFile<AdSettings>(path).loadDelay);
            Assert.True(_host.Capture.Contains("is malformed", LogLevel.Error));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The second id has the right length but upper-case digits; the third is lower-case but only
    /// 16 long.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef", false)]
    [InlineData("0123456789abcdef", false)]
    [InlineData("", false)]
    public void AdUnitIds_Are32LowerCaseHexDigits(string id, bool valid) => Assert.Equal(valid, AdSettings.IsValidUnitId(id));

    [Fact]
    public void Haptics_PlayOnlyWhenOn_AndTheSwitchIsPersisted()
    {
        var played = new List<HapticPattern>();
        // Collects what is really played; the two calls made after switching off must add nothing.
        HapticPlayer.Played += played.Add;
        Assert.True(HapticPlayer.hapticsEnabled);
        HapticPlayer.PlayPreset(HapticPattern.HeavyImpact);
        HapticPlayer.hapticsEnabled = false;
        HapticPlayer.PlayPreset(HapticPattern.Selection);
        HapticPlayer.Vibrate();

        Assert.Equal([HapticPattern.HeavyImpact], played);
        // The fallback passed here is 1, so a 0 can come only from a stored value.
        Assert.Equal(0, PlayerPrefs.GetInt(HapticPlayer.EnabledKey, 1));
        Assert.True(_host.Capture.Contains("[Haptics] HeavyImpact"));
        // A suppressed preset is still logged, marked as off.
        Assert.True(_host.Capture.Contains("[Haptics] Selection (off)"));
    }

    [Fact]
    public void SocialAndStoreReview_LogWhatTheyAreAsked()
    {
        var called = false;
        LocalSocial.Init(onInitComplete: () => called = true);
        LocalStoreReview.RequestReview();
        Assert.True(LocalSocial.IsInitialized);
        // No step is taken, so the callback has to run before Init returns.
        Assert.True(called);
        Assert.Equal(1, LocalStoreReview.RequestCount);
        // Arguments left out are logged as <default>.
        Assert.True(_host.Capture.Contains("[LocalSocial] Init appId=<default> clientToken=<default>"));
        Assert.True(_host.Capture.Contains("[StoreReview] In-app review requested"));
    }
}
