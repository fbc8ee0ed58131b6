namespace Quarry.Engine.Storage;

/// <summary>
/// One game process per data folder: an exclusive advisory lock on <c>quarry.lock</c> in the folder, held
/// for the whole run. The system drops it when the process ends in any way (a crash or kill included), so a
/// stale lock file never keeps the player out. Two games on one folder would otherwise both read coins and
/// unlocks, both add to them, and the later write would undo the earlier.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quarry.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the lock on <paramref name="dataFolder"/>.</summary>
    /// <exception cref="DataFolderInUseException">Another game process holds it.</exception>
    /// <exception cref="IOException">The lock file can't be made (the caller goes on without it).</exception>
    public static DataFolderLock Acquire(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Linux: advisory, per open file, released with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path) && IsHeld(path))
        {
            throw new DataFolderInUseException(dataFolder, e);
        }
    }

    /// <summary>Whether a second try also fails (a real holder, not a passing error).</summary>
    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>Another game process is running with this data folder.</summary>
public sealed class DataFolderInUseException(string dataFolder, Exception inner)
    : Exception($"Quarry is already running with the data folder {dataFolder}. Close the other game first, or start this one with another --data-dir.", inner)
{
    public string DataFolder { get; } = dataFolder;
}
