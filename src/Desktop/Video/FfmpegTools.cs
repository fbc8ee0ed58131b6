namespace Quarry.Desktop.Video;

/// <summary>Whether the FFmpeg programs (the ffmpeg system package) can be run.</summary>
public static class FfmpegTools
{
    public static bool Available() => Find("ffmpeg") is not null && Find("ffprobe") is not null;

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
