using System.Text.Json.Serialization;
using Quarry.Engine;

/// <summary>One promotion of another game of the studio, as the promotions document lists it.</summary>
public sealed class VideoData
{
    /// <summary>The promoted game's application identifier (or its suffix); also the cached video's file name.</summary>
    public string id = "";

    /// <summary>Title shown in the promotion window.</summary>
    public string name = "";

    /// <summary>Address of the promotion video.</summary>
    public string v = "";

    /// <summary>Store link on every platform but Android.</summary>
    public string s = "";

    /// <summary>Store link on Android.</summary>
    public string m = "";

    /// <summary>Empty, or "cn" (any case) for entries meant only for the China build.</summary>
    public string region = "";

    /// <summary>
    /// The cached video file, set when the list is processed. Never read from the document: a downloaded
    /// document must not be able to point the player at an arbitrary file.
    /// </summary>
    [JsonIgnore]
    public string path = "";

    /// <summary>The store link for the running platform.</summary>
    [JsonIgnore]
    public string url => UrlFor(Application.platform);

    public string UrlFor(RuntimePlatform platform) => (platform == RuntimePlatform.Android ? m : s) ?? "";

    public override string ToString() => id + " (" + name + ")";
}
