/*
 * Runs a small web server on the loopback address that hands out a promotions document and its
 * videos, and can misbehave on request. Start builds and starts the application, then creates the
 * instance once the real port is known. A request first passes the middleware, which counts and
 * logs it, then applies the delay and the forced failure; only then does it reach ServeDocument or
 * ServeVideo. Those two apply the remaining options, a truncated document and a broken download.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quarry.PromoServer;

/// <summary>
/// A local cross-promotion server: serves a promotions document and its MP4 videos from a folder on
/// 127.0.0.1 only. The folder holds <c>promotions.json</c> and a <c>videos/</c> folder; "{base}" in the
/// document becomes the server's own address, so the same document works on any port.
/// <code>
///   GET /promotions.json      the document
///   GET /videos/{file}.mp4    a video (range requests supported)
/// </code>
/// </summary>
public sealed class PromoServerApp : IAsyncDisposable, IDisposable
{
    /// <summary>
    /// Names both the file on disk and its URL path, so a change here moves both; the promo-videos
    /// command writes the same names as literals.
    /// </summary>
    public const string DocumentFile = "promotions.json";
    public const string VideosFolder = "videos";

    private readonly WebApplication _app;

    private PromoServerApp(WebApplication app, string folder, PromoServerOptions options, Uri baseAddress)
    {
        _app = app;
        Folder = folder;
        Options = options;
        BaseAddress = baseAddress;
    }

    /// <summary>The folder served.</summary>
    public string Folder { get; }

    /// <summary>
    /// The same instance the request handlers read, so a change made while the server runs applies
    /// to later requests.
    /// </summary>
    public PromoServerOptions Options { get; }

    /// <summary>"http://127.0.0.1:PORT" (no trailing slash).</summary>
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    /// <summary>The address of the promotions document.</summary>
    public string DocumentUrl => BaseAddress.AbsoluteUri + DocumentFile;

    /// <summary>How many requests each path received (answered or not).</summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests of one path so far.</summary>
    public int RequestCount(string path) => Requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Starts serving <paramref name="folder"/> on 127.0.0.1; port 0 picks a free port.</summary>
    public static PromoServerApp Start(string folder, PromoServerOptions? options = null, int port = 0, Action<string>? log = null)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("No promotion folder at " + root);
        options ??= new PromoServerOptions();

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();

        // The handlers below capture this variable rather than a value, because the instance can't
        // be built until the server has bound its port.
        PromoServerApp? self = null;
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path.Value ?? "/";
            // Counted ahead of the delay, the failure and the routing, so failed, abandoned and
            // unknown paths are included.
            self!.Requests.AddOrUpdate(path, 1, static (_, n) => n + 1);
            log?.Invoke(context.Request.Method + " " + path);
            if (options.Delay > TimeSpan.Zero)
            {
                // A client that gives up during the delay ends the request here, with no response
                // written.
                try { await Task.Delay(options.Delay, context.RequestAborted); }
                catch (OperationCanceledException) { return; }
            }
            if (options.FailStatus is { } status)
            {
                context.Response.StatusCode = status;
                await context.Response.WriteAsync("promo server: failing on purpose with " + status, context.RequestAborted);
                return;
            }
            await next(context);
        });

        app.MapGet("/" + DocumentFile, (HttpContext context) => self!.ServeDocument(context));
        app.MapGet("/" + VideosFolder + "/{file}", (HttpContext context, string file) => self!.ServeVideo(context, file));

        app.StartAsync().GetAwaiter().GetResult();
        // The address is read after the start because only then does port 0 have its actual
        // number.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        // The trailing slash matters: DocumentUrl appends the file name directly to this address,
        // and ServeDocument trims the slash before filling in "{base}", so "{base}/videos/"
        // doesn't get two.
        self = new PromoServerApp(app, root, options, new Uri("http://127.0.0.1:" + bound.Port + "/"));
        return self;
    }

    /// <summary>
    /// Reads the file on each request, so edits to the document show up without a restart.
    /// </summary>
    private async Task ServeDocument(HttpContext context)
    {
        var file = Path.Combine(Folder, DocumentFile);
        if (!File.Exists(file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var text = (await File.ReadAllTextAsync(file, context.RequestAborted))
            .Replace("{base}", BaseAddress.AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal);
        // Half of a JSON object lacks its closing brace, so parsing fails although the response
        // still arrives as a normal 200.
        if (Options.MalformedJson) text = text[..(text.Length / 2)];
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(text, context.RequestAborted);
    }

    private async Task ServeVideo(HttpContext context, string file)
    {
        // Only plain file names straight inside videos/.
        if (file.Length == 0 || file != Path.GetFileName(file) || file.StartsWith('.') || !file.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var path = Path.Combine(Folder, VideosFolder, file);
        if (!File.Exists(path))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!Options.CutDownloads)
        {
            await Results.File(path, "video/mp4", enableRangeProcessing: true).ExecuteAsync(context);
            return;
        }
        // Announces the full length but sends only half: for a 1000-byte file, the header says
        // 1000 and 500 bytes are written. The flush pushes that half out before the abort drops
        // the connection, so the client sees a download that breaks midway. Range headers are
        // ignored on this path.
        var bytes = await File.ReadAllBytesAsync(path, context.RequestAborted);
        context.Response.ContentType = "video/mp4";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
        context.Abort();
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping waits for requests in progress, and one may be sitting in a long delay, so the
        // graceful wait is limited to two seconds.
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Blocks until the asynchronous disposal is done, for callers with a plain using.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
