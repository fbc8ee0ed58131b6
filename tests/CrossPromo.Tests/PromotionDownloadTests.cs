/*
 * Runs ConfigController against a live PromoRig server and checks what ends up in the document,
 * the video cache, the log and the server's request counters. Each test first serves a document,
 * then starts a world and adds the component, and waits until ConfigController.Downloading
 * completes or steps a few frames. A later start in the same test keeps the data folder and the
 * server, so cached files and request counts carry over while the world and its log are new.
 */
using Quarry.Engine;

namespace Quarry.CrossPromo.Tests;

/// <summary>The promotions document and the video cache against the real server.</summary>
public sealed class PromotionDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// server, counters and empty data folder.
    /// </summary>
    private readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void FirstStartDownloadsEverythingOnce_SecondStartReusesTheCache()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.fish"), PromoRig.Ad("com.quillon.golf"), PromoRig.Ad("com.quillon.fish"));

        _rig.StartAndDownload();
        Assert.Equal(3, ConfigController.Document.ads.Count);
        Assert.All(ConfigController.Document.ads, a => Assert.Equal(_rig.CachePath(a!.id), a.path));
        Assert.Equal(["com.quillon.fish.mp4", "com.quillon.golf.mp4"], _rig.DataFiles());
        Assert.Equal(PromoRig.FakeMp4(64 * 1024), File.ReadAllBytes(_rig.CachePath("com.quillon.fish")));
        Assert.Equal(1, _rig.Server.RequestCount("/videos/com.quillon.fish.mp4")); // listed twice, fetched once

        // A second component of the same process does not download again.
        new GameObject("Config2").AddComponent<ConfigController>();
        // The extra frames give the second component the chance to send a request, without which
        // the unchanged count would prove nothing.
        _rig.Host.Step(3);
        Assert.Equal(1, _rig.Server.RequestCount("/promotions.json"));

        // The counters run on from the first start: the document goes from 1 to 2 because it is
        // fetched per start, while each video stays at 1.
        _rig.StartAndDownload();
        Assert.Equal(2, _rig.Server.RequestCount("/promotions.json"));
        Assert.Equal(1, _rig.Server.RequestCount("/videos/com.quillon.fish.mp4"));
        Assert.Equal(1, _rig.Server.RequestCount("/videos/com.quillon.golf.mp4"));
        Assert.Equal(_rig.CachePath("com.quillon.golf"), ConfigController.Document.ads[1]!.path);
    }

    [Fact]
    public void CachedFileThatIsNoMp4_IsFetchedAgain()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.fish"));
        File.WriteAllText(_rig.CachePath("com.quillon.fish"), "<html>captive portal</html>");

        _rig.StartAndDownload();

        Assert.Equal(PromoRig.FakeMp4(64 * 1024), File.ReadAllBytes(_rig.CachePath("com.quillon.fish")));
        Assert.True(_rig.Host.Capture.Contains("is damaged; downloading it again"));
    }

    [Theory]
    [InlineData("http error")]
    [InlineData("timeout")]
    [InlineData("malformed json")]
    [InlineData("cut download")]
    public void Failure_IsLoggedWithItsText_AndNothingIsCachedHalf(string failure)
    {
        _rig.Serve(PromoRig.Ad("com.quillon.fish"));
        var url = _rig.Server.DocumentUrl;
        var video = _rig.Server.BaseAddress + "videos/com.quillon.fish.mp4";
        string expected;
        var timeout = 5f;
        switch (failure)
        {
            case "http error":
                _rig.Server.Options.FailStatus = 503;
                expected = "Ads request error: Request error: [promo server: failing on purpose with 503][503]for " + url;
                break;
            case "timeout":
                _rig.Server.Options.Delay = TimeSpan.FromSeconds(3);
                // Must stay well below the 3 s delay so that the client gives up first; the number
                // also appears in the expected message.
                timeout = 0.3f;
                expected = "Ads request error: Network error: The request timed out after 0.3 s for " + url;
                break;
            case "malformed json":
                _rig.Server.Options.MalformedJson = true;
                expected = "Getting video ads error: ";
                break;
            default:
                _rig.Server.Options.CutDownloads = true;
                expected = "Video download error: Network error: ";
                break;
        }

        // Started by hand because StartAndDownload takes no timeout and would use the default of 5
        // s, which outlasts the delay.
        _rig.Start(timeoutSeconds: timeout);
        new GameObject("Config").AddComponent<ConfigController>();
        _rig.WaitFor(() => ConfigController.Downloading is { IsCompleted: true });

        // Must be read before the next start, which disposes this host and replaces it along with
        // its captured log.
        var errors = _rig.Host.Capture.At(LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        if (failure == "cut download") Assert.Contains(errors, e => e.EndsWith(" for " + video, StringComparison.Ordinal));
        Assert.Empty(_rig.DataFiles());

        // The next start with a healthy server caches the video.
        _rig.Server.Options.FailStatus = null;
        _rig.Server.Options.Delay = TimeSpan.Zero;
        _rig.Server.Options.MalformedJson = false;
        _rig.Server.Options.CutDownloads = false;
        _rig.StartAndDownload();
        Assert.Equal(["com.quillon.fish.mp4"], _rig.DataFiles());
    }

    [Fact]
    public void NoEndpoint_SkipsWithOneInformationLine()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.fish"));
        // An empty string is not null, so the rig passes it on; null would fall back to the
        // server's address.
        _rig.Start(endpoint: "");
        new GameObject("Config").AddComponent<ConfigController>();
        _rig.Host.Step(3);

        Assert.True(ConfigController.Downloading!.IsCompletedSuccessfully);
        // Compares the whole log, so any additional line fails the test too.
        Assert.Equal(["Cross-promotion is off: no promotion endpoint is set"], _rig.Host.Capture.Entries.Select(l => l.Message));
        Assert.Equal(0, _rig.Server.RequestCount("/promotions.json"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/dir")]
    [InlineData("..")]
    [InlineData("")]
    public void IdThatIsNoPlainFileName_GetsNoCacheFile(string id)
    {
        // The rig writes no video for ids with a slash or "..", but the empty id does get one,
        // named ".mp4".
        _rig.Serve(PromoRig.Ad(id), PromoRig.Ad("com.quillon.golf"));
        _rig.StartAndDownload();

        Assert.Equal("", ConfigController.Document.ads[0]!.path);
        Assert.Equal(["com.quillon.golf.mp4"], _rig.DataFiles());
        // DataFiles lists only the data folder itself, so a file that "../escape" placed one level
        // up needs its own check.
        Assert.False(File.Exists(Path.Combine(_rig.DataFolder, "..", "escape.mp4")));
    }
}
