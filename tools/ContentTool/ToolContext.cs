namespace Quarry.ContentTool;

/// <summary>Where the repository and its content live, and how a command reports what it wrote.</summary>
public sealed class ToolContext
{
    public ToolContext(string repoRoot, TextWriter output)
    {
        RepoRoot = repoRoot;
        Output = output;
    }

    /// <summary>The folder that holds Quarry.slnx.</summary>
    public string RepoRoot { get; }

    public string ContentRoot => Path.Combine(RepoRoot, "content");

    public string ResourcesRoot => Path.Combine(ContentRoot, "Resources");

    public TextWriter Output { get; }

    /// <summary>Absolute path of a file under content/Resources, its folder created.</summary>
    public string Resource(string relativePath)
    {
        var path = Path.Combine(ResourcesRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>Says that a file was written, with its size, relative to the repository.</summary>
    public void Wrote(string path)
    {
        var size = new FileInfo(path).Length;
        Output.WriteLine($"  wrote {Path.GetRelativePath(RepoRoot, path)} ({size:N0} B)");
    }

    /// <summary>Finds the repository root by walking up from a folder to the one holding Quarry.slnx.</summary>
    public static string FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarry.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no Quarry.slnx above {start}");
    }
}
