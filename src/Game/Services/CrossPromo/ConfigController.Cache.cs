using Quarry.Engine;

public sealed partial class ConfigController
{
    /// <summary>The longest identifier that names a cache file.</summary>
    private const int MaxIdLength = 128;

    /// <summary>
    /// Points the entry at its cached video and starts the download when the file is not there yet. A
    /// cached file that is not a complete MP4 (a damaged file, or one a player failed to open and removed)
    /// is deleted and fetched again. Yields the download, if one was started.
    /// </summary>
    public Task? ProcessData(VideoData? videoData)
    {
        if (videoData is null) return null;
        var path = GetPath(videoData.id);
        if (path is null)
        {
            videoData.path = "";
            Debug.LogWarning("Cross-promo entry \"" + Printable(videoData.id) + "\" has no valid file name; its video is not cached");
            return null;
        }
        videoData.path = path;
        if (File.Exists(path) && !LooksLikeMp4(path))
        {
            Debug.LogWarning("Cached cross-promo video " + path + " is damaged; downloading it again");
            DeleteCachedVideo(path);
        }
        return File.Exists(path) ? null : DownloadVideo(videoData);
    }

    /// <summary>Downloads the entry's video into its cache file; failures are logged and not retried before the next start.</summary>
    public async Task DownloadVideo(VideoData videoData)
    {
        var path = videoData.path;
        if (string.IsNullOrEmpty(path) || !_downloading.Add(path)) return; // the same id listed twice downloads once
        try
        {
            if (!WebRequestHelper.IsHttpUrl(videoData.v))
            {
                Debug.LogError("Video download error: \"" + Printable(videoData.v) + "\" is not an http(s) address (" + videoData.id + ")");
                return;
            }
            await WebRequestHelper.DownloadFileAsync(videoData.v, path);
            Debug.Log("Cross-promo video cached: " + path);
        }
        catch (Exception e) when (e is WebRequestException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Video download error: " + e.Message);
        }
        finally
        {
            _downloading.Remove(path);
        }
    }

    /// <summary>
    /// The cache file of a promotion: the data folder joined with <paramref name="id"/> + ".mp4". Identifiers
    /// come from a downloaded document, so only plain names (letters, digits, '.', '-') directly inside the
    /// folder get a file; anything else (separators, "..", other characters) yields none.
    /// </summary>
    public string? GetPath(string? id)
    {
        if (!IsSafeFileName(id)) return null;
        var folder = Path.GetFullPath(Application.persistentDataPath);
        var path = Path.GetFullPath(Path.Combine(folder, id + ".mp4"));
        return string.Equals(Path.GetDirectoryName(path), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? path : null;
    }

    /// <summary>Removes a cached video (and a leftover partial download), so that the next start fetches it again.</summary>
    public static void DeleteCachedVideo(string path)
    {
        foreach (var p in new[] { path, path + ".download" })
        {
            try
            {
                if (File.Exists(p)) File.Delete(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("Couldn't delete " + p + ": " + e.Message);
            }
        }
    }

    internal static bool IsSafeFileName(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id[0] == '.' || id.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return false;
        return true;
    }

    /// <summary>An MP4 starts with a box whose type is "ftyp"; a file that does not was cut or replaced.</summary>
    private static bool LooksLikeMp4(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[8];
            using var file = File.OpenRead(path);
            if (file.Length < 16 || file.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return false;
            return head[4] == 'f' && head[5] == 't' && head[6] == 'y' && head[7] == 'p';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Printable(string? text)
    {
        if (text is null) return "";
        var shown = text.Length > 80 ? text[..80] + "…" : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
