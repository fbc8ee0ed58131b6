using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quarry.Engine;

/// <summary>
/// Small asynchronous HTTP helpers for the studio's web services: text and JSON GET, JSON POST and file
/// downloads. One shared <see cref="HttpClient"/> with the platform's standard certificate validation; a
/// request that takes longer than <see cref="Timeout"/> fails like a network error. Awaits resume on the
/// main thread; only the copying of a download's bytes runs off it.
/// </summary>
public static class WebRequestHelper
{
    /// <summary>Public fields by name, the way the game reads and writes its records.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        // Each request carries its own deadline (Timeout), so tests and settings can change it at any time.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The longest one request may take, from sending to the last byte of its body.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsHttpUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public static HttpRequestMessage PrepareGetRequestExact(string serverEndPointURL, string route, object[]? args)
    {
        var url = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", serverEndPointURL, route));
        if (args is not null)
            foreach (var a in args) url.Append(CultureInfo.InvariantCulture, $"/{a}");
        return new HttpRequestMessage(HttpMethod.Get, url.ToString());
    }

    public static HttpRequestMessage PreparePostJson(string serverEndPointURL, string route, object? requestObject)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", serverEndPointURL, route);
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        if (requestObject is not null)
        {
            var json = JsonSerializer.Serialize(requestObject, requestObject.GetType(), JsonOptions);
            Debug.Log("PreparePostJson " + url + " -> " + json);
            request.Content = new StringContent(json, Encoding.UTF8);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        return request;
    }

    public static Task<string> GetTextAsync(string url) => GetTextAsync(new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>Sends the request; yields the body of a 200 answer, fails with a <see cref="WebRequestException"/> otherwise.</summary>
    public static async Task<string> GetTextAsync(HttpRequestMessage request)
    {
        using (request)
        {
            var url = request.RequestUri?.ToString() ?? "";
            using var deadline = new CancellationTokenSource(Timeout);
            try
            {
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token);
                var body = await response.Content.ReadAsStringAsync(deadline.Token);
                if (response.StatusCode != HttpStatusCode.OK) throw StatusError(body, response.StatusCode, url);
                return body;
            }
            catch (Exception e) when (IsNetworkFailure(e))
            {
                throw NetworkError(Describe(e, deadline), url, e);
            }
        }
    }

    public static async Task<string> TextLoader(string url)
    {
        Debug.Log("URL = " + url);
        return await GetTextAsync(url);
    }

    /// <summary>The document at <paramref name="url"/> read as <typeparamref name="T"/>; none (logged) on any failure.</summary>
    public static async Task<T?> JsonLoader<T>(string url) where T : class
    {
        try
        {
            var text = await TextLoader(url);
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? throw new JsonException("The document is empty (null).");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("JsonLoader error " + e.Message + " -> " + e.StackTrace);
            return null;
        }
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="path"/>. The bytes go to a temporary file beside
    /// it that is moved into place only once the whole body has arrived, so an interrupted download never
    /// leaves a partial file under the final name.
    /// </summary>
    public static async Task DownloadFileAsync(string url, string path)
    {
        var temp = path + ".download";
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                var body = await response.Content.ReadAsStringAsync(deadline.Token);
                throw StatusError(body, response.StatusCode, url);
            }
            await CopyToFileAsync(response.Content, temp, response.Content.Headers.ContentLength, deadline.Token);
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            TryDelete(temp);
            throw NetworkError(Describe(e, deadline), url, e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        try
        {
            File.Move(temp, path, overwrite: true); // a local failure here is an IOException, not a network error
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Copies the body off the main thread; fails when fewer bytes arrive than the answer announced.</summary>
    private static async Task CopyToFileAsync(HttpContent content, string temp, long? expected, CancellationToken token)
    {
        await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
        {
            await using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await body.CopyToAsync(file, token).ConfigureAwait(false);
            await file.FlushAsync(token).ConfigureAwait(false);
            if (expected is { } length && file.Length != length)
                throw new HttpIOException(HttpRequestError.ResponseEnded,
                    "The download ended after " + file.Length + " of " + length + " bytes.");
        }
    }

    private static bool IsNetworkFailure(Exception e) =>
        e is HttpRequestException or HttpIOException or OperationCanceledException
        || e is IOException && e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException;

    private static string Describe(Exception e, CancellationTokenSource deadline) =>
        e is OperationCanceledException && deadline.IsCancellationRequested
            ? "The request timed out after " + Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s"
            : e.Message;

    private static WebRequestException NetworkError(string error, string url, Exception inner)
    {
        var message = "Network error: " + error + " for " + url;
        Debug.LogError(message);
        return new WebRequestException(message, 0, inner);
    }

    private static WebRequestException StatusError(string body, HttpStatusCode status, string url) =>
        new(string.Format(CultureInfo.InvariantCulture, "Request error: [{0}][{1}]for {2}", body, (int)status, url), (int)status);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
