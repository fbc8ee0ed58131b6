using System.Diagnostics;
using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.PromoServer;

namespace Quarry.CrossPromo.Tests;

/// <summary>
/// A real promotion server on a free port serving a temporary folder, and game starts against it: each
/// <see cref="Start"/> is a new process as far as the game can tell (a new world), with the same data
/// folder and the same key-value store, so caches and the rotation carry over.
/// </summary>
public sealed class PromoRig : IDisposable
{
    public const string OwnId = "com.quillon.quarry";

    private readonly string _root = Directory.CreateTempSubdirectory("quarry-promo-").FullName;
    private HeadlessHost? _host;

    public PromoRig()
    {
        Directory.CreateDirectory(Path.Combine(ServerFolder, PromoServerApp.VideosFolder));
        Directory.CreateDirectory(DataFolder);
        Server = PromoServerApp.Start(ServerFolder);
    }

    public PromoServerApp Server { get; }

    public string ServerFolder => Path.Combine(_root, "server");

    public string DataFolder => Path.Combine(_root, "data");

    public MemoryKeyValueStore Store { get; } = new();

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Start first.");

    /// <summary>An entry of the document; its video is served as videos/{id}.mp4.</summary>
    public static object Ad(string id, string name = "", string? s = null, string region = "", string m = "") =>
        new { id, name = name.Length > 0 ? name : "Game " + id, v = "{base}/videos/" + id + ".mp4", s = s ?? "https://store.example/" + id, m, region };

    /// <summary>Writes the document and a playable-looking MP4 for every entry.</summary>
    public void Serve(params object[] ads)
    {
        File.WriteAllText(Path.Combine(ServerFolder, PromoServerApp.DocumentFile), JsonSerializer.Serialize(new { ads }));
        foreach (var ad in ads)
        {
            var id = (string)ad.GetType().GetProperty("id")!.GetValue(ad)!;
            var file = Path.Combine(ServerFolder, PromoServerApp.VideosFolder, id + ".mp4");
            if (id.IndexOfAny(['/', '\\']) < 0 && !id.Contains("..", StringComparison.Ordinal)) File.WriteAllBytes(file, FakeMp4(64 * 1024));
        }
    }

    /// <summary>An MP4-shaped file: an "ftyp" box and filler.</summary>
    public static byte[] FakeMp4(int size)
    {
        var bytes = new byte[size];
        new byte[] { 0, 0, 0, 16, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m' }.CopyTo(bytes, 0);
        for (var i = 16; i < size; i++) bytes[i] = (byte)(i * 31);
        return bytes;
    }

    /// <summary>A new start of the game, with promotions read from the server (or <paramref name="endpoint"/>).</summary>
    public HeadlessHost Start(string appId = OwnId, string? endpoint = null, float timeoutSeconds = 5f)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new HeadlessOptions { Store = Store });
        _host.World.Service<ApplicationServices>().PersistentDataPath = DataFolder;
        ConfigController.Settings = new PromoSettings
        {
            endpoint = endpoint ?? Server.DocumentUrl,
            applicationId = appId,
            requestTimeoutSeconds = timeoutSeconds,
        };
        return _host;
    }

    /// <summary>A start whose ConfigController has finished downloading the document and the videos.</summary>
    public ConfigController StartAndDownload(string appId = OwnId)
    {
        Start(appId);
        var controller = new GameObject("Config").AddComponent<ConfigController>();
        Host.Step();
        WaitFor(() => ConfigController.Downloading is { IsCompleted: true });
        return controller;
    }

    /// <summary>The promotion window from its template, as a scene places it.</summary>
    public (VideoWindowMediator Mediator, VideoWindowView View) PlaceWindow()
    {
        var template = Resources.Load<GameObject>("UI/CrossPromo/CrossPromoWindow") ?? throw new InvalidOperationException("no window template");
        var window = EngineObject.Instantiate(template);
        return (window.GetComponent<VideoWindowMediator>()!, window.GetComponentInChildren<VideoWindowView>(includeInactive: true)!);
    }

    /// <summary>Steps frames until the condition holds; real network answers need real time.</summary>
    public void WaitFor(Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Still waiting after " + seconds + " s.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public string CachePath(string id) => Path.Combine(DataFolder, id + ".mp4");

    /// <summary>Files in the data folder (cache files and leftovers), by name.</summary>
    public string[] DataFiles() => Directory.GetFiles(DataFolder).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        _host?.Dispose();
        Server.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
