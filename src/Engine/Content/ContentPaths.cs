namespace Quarry.Engine.Content;

/// <summary>
/// Where the game's content folder is. In order: an override (tests, tools, a command-line option), the
/// <c>QUARRY_CONTENT</c> environment variable, <c>content/</c> beside the executable, and otherwise the
/// nearest <c>content/</c> folder found searching upward from the executable and the working directory
/// (so a run from the repository needs no copy).
/// </summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "QUARRY_CONTENT";

    private static readonly object Gate = new();
    private static string? _override;
    private static string? _discovered;

    /// <summary>The content root in use for worlds created from now on.</summary>
    public static string Root
    {
        get
        {
            lock (Gate)
            {
                if (_override is not null) return _override;
            }
            var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
            lock (Gate) return _discovered ??= Discover();
        }
    }

    /// <summary>Uses <paramref name="directory"/> as the content root until the returned handle is disposed (null clears the override).</summary>
    public static IDisposable Override(string? directory)
    {
        lock (Gate)
        {
            var previous = _override;
            _override = directory is null ? null : Path.GetFullPath(directory);
            return new Restore(previous);
        }
    }

    /// <summary><paramref name="fullPath"/> relative to <paramref name="root"/> with forward slashes, for messages.</summary>
    public static string Relative(string root, string fullPath) => Path.GetRelativePath(root, fullPath).Replace('\\', '/');

    private static string Discover()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        return SearchUpward(AppContext.BaseDirectory) ?? SearchUpward(Directory.GetCurrentDirectory()) ?? beside;
    }

    private static string? SearchUpward(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (LooksLikeContent(candidate)) return candidate;
        }
        return null;
    }

    private static bool LooksLikeContent(string dir) =>
        Directory.Exists(Path.Combine(dir, "Resources")) || Directory.Exists(Path.Combine(dir, "Scenes")) || Directory.Exists(Path.Combine(dir, "Settings"));

    private sealed class Restore(string? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            lock (Gate) _override = previous;
        }
    }
}
