namespace Quarry.Sdk.Ads;

/// <summary>The ad settings of the build (<c>content/Settings/ads.json</c>).</summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string networkName = "LocalAds";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";

    /// <summary>Seconds of real time from <c>Initialize</c> to the initialized notification.</summary>
    public float initDelay = 1f;

    /// <summary>Seconds of real time a load takes.</summary>
    public float loadDelay = 2f;

    /// <summary>Countdown of an interstitial before its close button works (headless: its whole length).</summary>
    public float interstitialSeconds = 5f;

    /// <summary>Length of a rewarded video.</summary>
    public float rewardedSeconds = 15f;

    /// <summary>Whether an id is 32 lower-case hexadecimal digits, the form the mediation SDK expects.</summary>
    public static bool IsValidUnitId(string? id)
    {
        if (id is null || id.Length != 32) return false;
        foreach (var c in id)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
