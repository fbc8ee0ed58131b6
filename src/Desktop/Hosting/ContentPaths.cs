namespace Quarry.Desktop.Hosting;

/// <summary>Finds the game's content folder: beside the executable, else up from it (a repository checkout).</summary>
internal static class ContentPaths
{
    private static string? _root;

    public static string? Root => _root ??= Find(AppContext.BaseDirectory) ?? Find(Directory.GetCurrentDirectory());

    private static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources")) || Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        return null;
    }

    /// <summary>An absolute path as is; a relative one under the content folder's Resources.</summary>
    public static string Resolve(string path)
    {
        if (Path.IsPathRooted(path) || Root is null) return path;
        var resources = Path.Combine(Root, "Resources", path);
        return File.Exists(resources) ? resources : Path.Combine(Root, path);
    }
}
