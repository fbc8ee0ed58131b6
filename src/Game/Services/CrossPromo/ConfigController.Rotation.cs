using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.Storage;

public sealed partial class ConfigController
{
    /// <summary>
    /// The promotion to show now, or none. Each read that yields one advances the rotation and saves it, so
    /// read it once per promotion shown (use <see cref="HasData"/> to ask without moving the rotation).
    /// </summary>
    public VideoData? GetRandomData
    {
        get
        {
            var available = Available();
            if (available.Count == 0) return null;

            var saved = PlayerPrefs.GetString(LastShowedAdKey, "");
            var parts = saved.Split('_');
            var lastId = parts[0];
            var lastIndex = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

            if (!available.Exists(a => a.id == lastId))
            {
                lastId = available[0].id;
                Save(lastId, 0);
            }
            return string.IsNullOrEmpty(lastId) ? available[0] : FindNextAd(available, lastId, lastIndex);
        }
    }

    /// <summary>
    /// Whether a promotion is there to show and this process's download (document and videos) is over, so
    /// its video is cached; the rotation is not touched (a waiting window checks it every frame).
    /// </summary>
    public bool IsReady => Downloading is not { IsCompleted: false } && HasData;

    /// <summary>Whether a promotion is there to show, without touching the rotation.</summary>
    public bool HasData
    {
        get
        {
            var ads = _videoAds.ads;
            if (ads is null) return false;
            var rules = new Rules();
            foreach (var ad in ads)
                if (rules.Keeps(ad)) return true;
            return false;
        }
    }

    /// <summary>The entry after the last shown one (counting repeated ids by occurrence), wrapping to the first.</summary>
    public VideoData FindNextAd(List<VideoData> availableAds, string lastShowedId, int lastRepeatingIndex)
    {
        var occurrence = 0;
        for (var i = 0; i < availableAds.Count; i++)
        {
            if (availableAds[i].id != lastShowedId) continue;
            if (occurrence++ != lastRepeatingIndex) continue;
            if (i == availableAds.Count - 1) break;
            var next = availableAds[i + 1];
            Save(next.id, CountBefore(availableAds, i + 1));
            return next;
        }
        Save(availableAds[0].id, 0);
        return availableAds[0];
    }

    /// <summary>The document's entries this build may show, in list order.</summary>
    public static List<VideoData> Available()
    {
        var result = new List<VideoData>();
        var ads = _videoAds.ads;
        if (ads is null) return result;
        var rules = new Rules();
        foreach (var ad in ads)
            if (rules.Keeps(ad)) result.Add(ad!);
        return result;
    }

    /// <summary>Which entries the running build shows: not itself, its own region only, with a store link for the platform.</summary>
    private readonly struct Rules
    {
        private readonly string _appId;
        private readonly bool _chinaBuild;
        private readonly RuntimePlatform _platform;

        public Rules()
        {
            _appId = ApplicationId;
            _chinaBuild = _appId.EndsWith(".cn", StringComparison.OrdinalIgnoreCase);
            _platform = Application.platform;
        }

        public bool Keeps(VideoData? ad)
        {
            if (ad is null) return false;
            var id = ad.id ?? "";
            if (_appId.EndsWith(id, StringComparison.OrdinalIgnoreCase)) return false; // never promote ourselves
            var forChina = id.EndsWith(".cn", StringComparison.OrdinalIgnoreCase)
                           || string.Equals(ad.region, "cn", StringComparison.OrdinalIgnoreCase);
            if (forChina != _chinaBuild) return false;
            return !string.IsNullOrWhiteSpace(ad.UrlFor(_platform));
        }
    }

    private static int CountBefore(List<VideoData> ads, int index)
    {
        var count = 0;
        for (var i = 0; i < index; i++)
            if (ads[i].id == ads[index].id) count++;
        return count;
    }

    private static void Save(string id, int occurrence) =>
        PlayerPrefs.SetString(LastShowedAdKey, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", id, occurrence));
}
