using System.Globalization;
using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The source of cross-promotions: downloads the promotions document once per process, caches each
/// promotion's video in the data folder and hands out the next promotion of a rotation that survives
/// restarts ("lastShowedAdId"). The game never promotes itself, and the China build and the others see
/// disjoint lists.
/// </summary>
public sealed partial class ConfigController : Behaviour
{
    public const string LastShowedAdKey = "lastShowedAdId";

    private static bool _init;
    private static VideoAds _videoAds = new();
    private static PromoSettings? _settings;
    private static readonly HashSet<string> _downloading = new(StringComparer.Ordinal);

    static ConfigController() => World.RegisterStaticReset(Reset);

    /// <summary>The build's promotion settings, read on first use; tests may set their own.</summary>
    public static PromoSettings Settings
    {
        get => _settings ??= PromoSettings.Load();
        set => _settings = value;
    }

    /// <summary>The promotions document's address (a setting; empty turns promotions off).</summary>
    public static string URL => Settings.endpoint;

    /// <summary>The identifier the promotion rules compare against: the setting, else the engine's.</summary>
    public static string ApplicationId =>
        string.IsNullOrEmpty(Settings.applicationId) ? Application.identifier : Settings.applicationId;

    /// <summary>The last parsed document (empty until a download succeeds).</summary>
    public static VideoAds Document => _videoAds;

    /// <summary>The download of this process has been started.</summary>
    public static bool IsStarted => _init;

    /// <summary>The running download of the document and the videos, for those who want to await it.</summary>
    public static Task? Downloading { get; private set; }

    protected override void Start()
    {
        if (_init) return;
        _init = true;
        DownloadConfig();
    }

    public void DownloadConfig()
    {
        _init = true;
        Downloading = Download();
        Downloading.Forget();
    }

    private async Task Download()
    {
        var url = URL;
        if (string.IsNullOrEmpty(url))
        {
            Debug.Log("Cross-promotion is off: no promotion endpoint is set");
            return;
        }
        if (!WebRequestHelper.IsHttpUrl(url))
        {
            Debug.LogError("Cross-promotion is off: the promotion endpoint is not an http(s) address: " + url);
            return;
        }
        WebRequestHelper.Timeout = TimeSpan.FromSeconds(Settings.requestTimeoutSeconds);

        // A server on this machine answers without the internet (development, tests).
        if (!IsLoopback(url))
            await Frame.WaitWhile(static () => Application.internetReachability == NetworkReachability.NotReachable);

        string text;
        try
        {
            text = await WebRequestHelper.GetTextAsync(url);
        }
        catch (WebRequestException e)
        {
            Debug.LogError("Ads request error: " + e.Message);
            return;
        }

        var videos = new List<Task>();
        try
        {
            _videoAds = JsonSerializer.Deserialize<VideoAds>(text, WebRequestHelper.JsonOptions)
                        ?? throw new JsonException("The document is empty (null).");
            _videoAds.ads ??= new List<VideoData?>();
            foreach (var entry in _videoAds.ads)
                if (ProcessData(entry) is { } download) videos.Add(download);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Getting video ads error: " + e.Message);
        }
        await Task.WhenAll(videos);
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    private static void Reset()
    {
        _init = false;
        _videoAds = new VideoAds();
        _settings = null;
        _downloading.Clear();
        Downloading = null;
    }
}
