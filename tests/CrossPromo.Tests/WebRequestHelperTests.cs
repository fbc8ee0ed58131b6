/*
 * Exercises the JSON download helper over a local server and checks the requests that the builder
 * helpers compose. The constructor starts the rig, and the download tests then serve a list and
 * wait for the task while the rig keeps running. Failures are expected to come back as null plus a
 * logged error, not as an exception.
 */
using Quarry.Engine;

namespace Quarry.CrossPromo.Tests;

/// <summary>The web helpers against the real server.</summary>
public sealed class WebRequestHelperTests : IDisposable
{
    private readonly PromoRig _rig = new();

    public WebRequestHelperTests() => _rig.Start();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Waits through the rig instead of blocking on the task, then unwraps the result. GetResult on
    /// the awaiter rethrows a failure as its own exception type, not wrapped in an
    /// AggregateException.
    /// </summary>
    private T Run<T>(Task<T> task)
    {
        _rig.WaitFor(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void JsonLoader_ReadsTheDocument()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.a", name: "Fish Frenzy"));
        var ads = Run(WebRequestHelper.JsonLoader<VideoAds>(_rig.Server.DocumentUrl));

        Assert.Equal("Fish Frenzy", ads!.ads.Single()!.name);
        Assert.True(_rig.Host.Capture.Contains("URL = " + _rig.Server.DocumentUrl, LogLevel.Info));
    }

    [Theory]
    [InlineData("status")]
    [InlineData("malformed")]
    [InlineData("refused")]
    public void JsonLoader_YieldsNothingOnFailure(string failure)
    {
        _rig.Serve(PromoRig.Ad("com.quillon.a"));
        var url = _rig.Server.DocumentUrl;
        // Each case breaks a different stage: a missing path gets a 404 reply, malformed content
        // arrives but does not parse, and the refused address points at a port where no server is
        // expected to listen.
        if (failure == "status") url = _rig.Server.BaseAddress + "missing.json";
        if (failure == "malformed") _rig.Server.Options.MalformedJson = true;
        if (failure == "refused") url = "http://127.0.0.1:1/promotions.json";

        Assert.Null(Run(WebRequestHelper.JsonLoader<VideoAds>(url)));
        // Single demands exactly one error with this prefix, so a failure that is reported twice
        // fails the test too.
        var error = Assert.Single(_rig.Host.Capture.At(LogLevel.Error), e => e.Message.StartsWith("JsonLoader error ", StringComparison.Ordinal));
        Assert.Contains(" -> ", error.Message);
        if (failure == "status") Assert.Contains("Request error: [][404]for " + url, error.Message);
        if (failure == "refused") Assert.True(_rig.Host.Capture.Contains("Network error: ", LogLevel.Error));
    }

    [Fact]
    public async Task RequestBuilders_FormTheirAddressesAndBody()
    {
        // The path arguments mix a string and a number; both are formatted and joined with
        // slashes, giving users/7/12.
        using var get = WebRequestHelper.PrepareGetRequestExact("https://api.example", "users", ["7", 12]);
        Assert.Equal("https://api.example/users/7/12", get.RequestUri!.ToString());

        using var post = WebRequestHelper.PreparePostJson("https://api.example", "scores", new VideoData { id = "a" });
        Assert.Equal(HttpMethod.Post, post.Method);
        Assert.Equal("application/json", post.Content!.Headers.ContentType!.MediaType);
        Assert.Contains("\"id\":\"a\"", await post.Content.ReadAsStringAsync());
        Assert.True(_rig.Host.Capture.Contains("PreparePostJson https://api.example/scores -> {"));
    }
}
