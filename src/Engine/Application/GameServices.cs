using Quarry.Engine.Storage;

namespace Quarry.Engine;

/// <summary>
/// What every host sets up before its world: the data folder (<see cref="Storage.DataFolder"/>), the log file
/// <c>quarry.log</c> in it, and the key-value store <c>prefs.db</c>. The desktop window and <c>--headless</c>
/// runs both start from here, so they keep the player's data in the same place and the same way.
/// <code>
/// using var services = GameServices.Open(args, log);
/// var world = World.Create(services.CreateWorldOptions());   // or a HeadlessHost with services.Store
/// services.Attach(world);
/// </code>
/// </summary>
public sealed class GameServices : IDisposable
{
    public const string LogFileName = "quarry.log";

    private readonly List<Log> _attachedLogs = new();

    private readonly DataFolderLock? _folderLock;

    private GameServices(string dataFolder, IKeyValueStore store, FileLogSink? logFile, Log log, IReadOnlyList<string> arguments, DataFolderLock? folderLock = null)
    {
        _folderLock = folderLock;
        DataFolder = dataFolder;
        Store = store;
        LogFile = logFile;
        Log = log;
        Arguments = arguments;
    }

    /// <summary>The player's data folder, as a full path.</summary>
    public string DataFolder { get; }

    /// <summary>The opened store; an in-memory one when the file could not be used (the log says why).</summary>
    public IKeyValueStore Store { get; }

    /// <summary>
    /// Whether progress reaches the disk. When <see cref="StoreStatus.CanSave"/> is false (the store could not be
    /// opened, or a write failed) the host shows <see cref="StoreStatus.PlayerMessage"/>; <see cref="StoreStatus.Changed"/>
    /// says when that happens during play.
    /// </summary>
    public StoreStatus StoreStatus => Store.Status;

    /// <summary>The sink writing <c>quarry.log</c>; null when the file could not be opened.</summary>
    public FileLogSink? LogFile { get; }

    public Log Log { get; }

    public IReadOnlyList<string> Arguments { get; }

    /// <summary>Resolves the data folder from <paramref name="args"/> and the environment, then opens the log file and the store.</summary>
    /// <exception cref="ArgumentException"><c>--data-dir</c> is given without a folder.</exception>
    /// <exception cref="DataFolderInUseException">Another game process runs with the same data folder.</exception>
    public static GameServices Open(IReadOnlyList<string> args, Log log) =>
        Open(args, log, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary><see cref="Open(IReadOnlyList{string}, Log)"/> with the environment and home folder given (tests).</summary>
    public static GameServices Open(IReadOnlyList<string> args, Log log, Func<string, string?> getEnvironment, string? home)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Storage.DataFolder.Choose(args, getEnvironment, home);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = $"Cannot create the data folder {folder} ({e.Message}); settings and the log file will not be kept after this run.";
            log.Error(reason);
            var status = new StoreStatus();
            status.ReportCannotSave(reason);
            return new GameServices(folder, new MemoryKeyValueStore(status), null, log, args);
        }

        // Before the log file: the other game's log is not ours to write in.
        DataFolderLock? folderLock = null;
        try
        {
            folderLock = DataFolderLock.Acquire(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot lock the data folder {folder} ({e.Message}); another game started on it would not be stopped.");
        }

        FileLogSink? logFile = null;
        var logPath = Path.Combine(folder, LogFileName);
        try
        {
            logFile = new FileLogSink(logPath);
            log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot open the log file {logPath} ({e.Message}); logging to the console only.");
        }

        log.Info("Data folder: " + folder);
        var store = SqliteKeyValueStore.Open(folder, log);
        return new GameServices(folder, store, logFile, log, args, folderLock);
    }

    /// <summary>Options for a world that uses this log, store and these arguments.</summary>
    public WorldOptions CreateWorldOptions(bool installSynchronizationContext = true) => new()
    {
        Log = Log,
        Store = Store,
        Arguments = Arguments,
        InstallSynchronizationContext = installSynchronizationContext,
    };

    /// <summary>
    /// Points the world's application services at the data folder, and adds the log file to the world's log
    /// when the world has a log of its own (a headless host).
    /// </summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Service<ApplicationServices>().PersistentDataPath = DataFolder;
        if (LogFile is not null && !ReferenceEquals(world.Log, Log) && world.Log.FindSink<FileLogSink>() is null)
        {
            world.Log.AddSink(LogFile);
            _attachedLogs.Add(world.Log);
        }
    }

    /// <summary>Closes the store and the log file (a world that was given the store also closes it; closing twice is harmless).</summary>
    public void Dispose()
    {
        Store.Dispose();
        if (LogFile is not null)
        {
            Log.RemoveSink(LogFile);
            foreach (var log in _attachedLogs) log.RemoveSink(LogFile);
            _attachedLogs.Clear();
            LogFile.Dispose();
        }
        _folderLock?.Dispose();
    }
}
