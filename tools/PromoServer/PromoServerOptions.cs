namespace Quarry.PromoServer;

/// <summary>
/// How the server misbehaves, for trying the game's failure paths. Every switch can be changed while the
/// server runs; the next request sees the new value.
/// </summary>
public sealed class PromoServerOptions
{
    /// <summary>Wait this long before answering any request.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>Answer every request with this HTTP status (e.g. 500) instead of its content.</summary>
    public int? FailStatus { get; set; }

    /// <summary>Announce a video's full length but send only half of it, then drop the connection.</summary>
    public bool CutDownloads { get; set; }

    /// <summary>Serve the promotions document cut in the middle, so it is not valid JSON.</summary>
    public bool MalformedJson { get; set; }
}
