/*
 * Exercises the static Application calls and the ApplicationServices behind them inside a headless
 * world. xUnit builds a new instance of the class for each case, so every case starts with a fresh
 * host, and Dispose ends it. Tests feed values in through Services or _host.World and read the
 * outcome back through Application, SystemInfo or the captured log. Application is static and
 * answers for the current world, so a host has to exist before it is used.
 */
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.AppServices;

public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Arguments = ["-fps=30", "--data-dir", "/tmp/x"] });

    private ApplicationServices Services => _host.World.Service<ApplicationServices>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Covers null and empty, other schemes, a missing scheme or host, and https addresses with
    /// spaces or control characters in them. All must stop before the opener runs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("http://example.com/")]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/home/player/file.html")]
    [InlineData("example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https:relative")]
    [InlineData("https:///no-host")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nERROR forged line")]
    [InlineData("https://example.com/$(reboot)\t")]
    public void OpenURL_NotAnAbsoluteHttpsUrl_IsRefusedWithWarning(string? url)
    {
        var opened = new List<string>();
        // Replaces the real way of opening a page with a list, so an empty list proves that
        // nothing was opened.
        Services.UrlOpener = opened.Add;

        Application.OpenURL(url!);

        Assert.Empty(opened);
        var warning = Assert.Single(_host.Capture.At(LogLevel.Warning));
        Assert.StartsWith("OpenURL refused", warning.Message, StringComparison.Ordinal);
        // The case with "\nERROR forged line" would otherwise spill into a second log line that
        // reads like an entry of its own.
        Assert.DoesNotContain('\n', warning.Message);
    }

    /// <summary>
    /// The opener gets the normalised address, not the typed text: scheme and host become lower
    /// case, an empty path becomes "/", and a backtick becomes %60. The case of the path, the
    /// query, the fragment and "$(reboot);" pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("https://play.example.com/store/apps?id=com.quillon.quarry&hl=en#top", "https://play.example.com/store/apps?id=com.quillon.quarry&hl=en#top")]
    [InlineData("HTTPS://Example.com/Path", "https://example.com/Path")]
    [InlineData("https://example.com/$(reboot);`id`", "https://example.com/$(reboot);%60id%60")]
    public void OpenURL_HttpsUrl_IsPassedToTheOpener(string url, string expected)
    {
        var opened = new List<string>();
        Services.UrlOpener = opened.Add;

        Application.OpenURL(url);

        Assert.Equal([expected], opened);
        Assert.Empty(_host.Capture.At(LogLevel.Warning));
    }

    /// <summary>
    /// No opener is set here, so the address goes to the log at Info level instead.
    /// </summary>
    [Fact]
    public void OpenURL_WithoutOpener_LogsTheUrl()
    {
        Application.OpenURL("https://example.com/privacy");

        Assert.True(_host.Capture.Contains("OpenURL: https://example.com/privacy", LogLevel.Info));
    }

    [Fact]
    public void OpenURL_OpenerThrows_IsLoggedAndReportedAsNotOpened()
    {
        Services.UrlOpener = _ => throw new InvalidOperationException("no browser");

        // Goes to the service directly because the point is its bool result: the opener's
        // exception must turn into false, not reach the caller.
        Assert.False(Services.OpenURL("https://example.com/"));

        Assert.True(_host.Capture.Contains("no browser", LogLevel.Error));
    }

    [Fact]
    public void Quit_CalledTwice_SetsFlagAndRaisesOnce_EvenWhenAListenerThrows()
    {
        var raised = 0;
        // The throwing listener is added first on purpose. A plain event call would stop at its
        // exception and the counter below would stay 0.
        Application.quitting += () => throw new InvalidOperationException("listener broke");
        Application.quitting += () => raised++;
        Assert.False(Application.isQuitting);

        Application.Quit();
        // The second call must not raise the event again, or raised would be 2.
        Application.Quit();

        Assert.True(Application.isQuitting);
        Assert.Equal(1, raised);
        Assert.True(_host.Capture.Contains("listener broke", LogLevel.Error));
    }

    [Fact]
    public void PauseAndFocus_ReachEveryAwakeComponentThroughItsHooks_OnlyOnChanges()
    {
        var active = new GameObject("Active").AddComponent<AppListener>();
        var inactive = new GameObject("Inactive");
        // Added while the object is still active, so the component wakes before SetActive(false).
        // That makes it awake but inactive, which is the state under test.
        var sleeper = inactive.AddComponent<AppListener>();
        inactive.SetActive(false);
        // Throws on each pause change. The later entries in active.seen show that delivery goes on
        // after the logged exception.
        var broken = new GameObject("Broken").AddComponent<BrokenListener>();

        _host.World.SetPaused(true);
        // Repeats the current state, so it must add no second "pause True" to the lists.
        _host.World.SetPaused(true);
        Assert.True(Application.isPaused);
        _host.World.SetFocused(false);
        Assert.False(Application.isFocused);
        _host.World.SetFocused(true);
        _host.World.SetPaused(false);

        Assert.Equal(["pause True", "focus False", "focus True", "pause False"], active.seen);
        Assert.Equal(active.seen, sleeper.seen); // an awake but inactive component still hears it, so it can save
        Assert.True(_host.Capture.Contains("Exception in OnApplicationPause of Broken (BrokenListener)", LogLevel.Error));
    }

    /// <summary>
    /// Puts both hooks into one list, so the order between pause and focus changes can be checked
    /// too. A bool is written as "True" or "False".
    /// </summary>
    private sealed class AppListener : Behaviour
    {
        public readonly List<string> seen = new();

        protected override void OnApplicationPause(bool paused) => seen.Add("pause " + paused);

        protected override void OnApplicationFocus(bool focused) => seen.Add("focus " + focused);
    }

    private sealed class BrokenListener : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => throw new InvalidOperationException("save failed");
    }

    /// <summary>
    /// Positive rates are kept as they are, while zero and negative ones all read back as -1:
    /// setting -5 gives -1, not -5.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    [InlineData(-1, -1)]
    public void TargetFrameRate_NonPositive_MeansHostDefault(int set, int expected)
    {
        Assert.Equal(-1, Application.targetFrameRate);

        Application.targetFrameRate = set;

        Assert.Equal(expected, Application.targetFrameRate);
    }

    [Fact]
    public void GetCommandLineArgs_AreTheWorldsArguments_AsACopy()
    {
        var args = Application.GetCommandLineArgs();
        Assert.Equal(["-fps=30", "--data-dir", "/tmp/x"], args);

        // Writes into the returned array; the next call must still give "-fps=30", so callers
        // can't alter the world's own arguments.
        args[0] = "changed";
        Assert.Equal("-fps=30", Application.GetCommandLineArgs()[0]);
    }

    [Fact]
    public void Defaults_InHeadlessWorld_DescribeNoWindowAndNoDevice()
    {
        Assert.Equal(RuntimePlatform.Headless, Application.platform);
        Assert.Equal(GraphicsDeviceType.Null, SystemInfo.graphicsDeviceType);
        Assert.Equal("com.quillon.quarry", Application.identifier);
        Assert.False(string.IsNullOrEmpty(Application.version));
        Assert.False(Application.isMobilePlatform);
    }

    [Fact]
    public void HostSetValues_AreWhatTheGameSees()
    {
        // Values differ from the headless defaults, for example LinuxPlayer instead of Headless,
        // so reading them back proves they came from the services.
        Services.Platform = RuntimePlatform.LinuxPlayer;
        Services.GraphicsDeviceType = GraphicsDeviceType.OpenGLCore;
        Services.Identifier = "com.quillon.quarry.cn";
        Services.InternetReachability = NetworkReachability.NotReachable;
        Services.SystemLanguage = SystemLanguage.Russian;

        Assert.Equal(RuntimePlatform.LinuxPlayer, Application.platform);
        Assert.Equal(GraphicsDeviceType.OpenGLCore, SystemInfo.graphicsDeviceType);
        Assert.Equal("com.quillon.quarry.cn", Application.identifier);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Assert.Equal(SystemLanguage.Russian, Application.systemLanguage);
    }

    [Fact]
    public void PersistentDataPath_WithoutHostFolder_IsAPrivateTempFolderRemovedWithTheWorld()
    {
        var path = Application.persistentDataPath;
        Assert.True(Directory.Exists(path));
        // A second read must give the same folder rather than make another one.
        Assert.Equal(path, Application.persistentDataPath);

        // Ends the world early to see the folder go. The class's own Dispose runs afterwards, so
        // the host has to accept being disposed twice.
        _host.Dispose();

        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void Services_AreSeparatePerWorld()
    {
        Application.targetFrameRate = 30;
        Application.Quit();

        // Creating a second host makes its world the current one, so Application now reads that
        // world's untouched services: -1 although 30 was set before. It is disposed at the end of
        // the method, before _host.
        using var next = new HeadlessHost();

        Assert.Equal(-1, Application.targetFrameRate);
        Assert.False(Application.isQuitting);
    }
}
