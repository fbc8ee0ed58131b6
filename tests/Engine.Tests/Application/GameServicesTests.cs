/*
 * Checks that GameServices finds a data folder, opens a key-value store and a log file in it, and
 * connects them to a world. Open passes in a private environment lookup and home path, so results
 * depend on the temporary folder and not on the machine. Services have to be disposed before a
 * test reads the log file or reopens the folder.
 */
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Engine.Tests.Storage;

namespace Quarry.Engine.Tests.AppServices;

public sealed class GameServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The lookup knows only QUARRY_DATA_DIR and gives null for other names. A --data-dir argument
    /// wins over it, which the last test relies on.
    /// </summary>
    private GameServices Open(Log log, params string[] args) =>
        GameServices.Open(args, log, name => name == "QUARRY_DATA_DIR" ? _folder.Path : null, "/nonexistent-home");

    [Fact]
    public void Open_WithHeadlessHost_SharesFolderStoreAndLogFile()
    {
        var startup = new Log();
        using (var services = Open(startup))
        {
            Assert.Equal(_folder.Path, services.DataFolder);
            Assert.IsType<SqliteKeyValueStore>(services.Store);
            // Disposed at the end of the block before services, so the store outlives the world
            // that uses it. The host isn't given the startup log; Attach is what brings its
            // messages into the file.
            using var host = new HeadlessHost(new HeadlessOptions { Store = services.Store, Arguments = services.Arguments });
            services.Attach(host.World);

            Assert.Equal(_folder.Path, Application.persistentDataPath);
            Debug.Log("hello from the world");
            PlayerPrefs.SetInt("coins", 250);
        }

        var logText = File.ReadAllText(_folder.File(GameServices.LogFileName));
        Assert.Contains("Data folder: " + _folder.Path, logText, StringComparison.Ordinal);
        Assert.Contains("hello from the world", logText, StringComparison.Ordinal);

        // Opens the same folder anew, so 250 must have come from disk.
        using var again = Open(new Log());
        Assert.Equal(250, again.Store.GetInt("coins"));
    }

    [Fact]
    public void CreateWorldOptions_GivesTheWorldLogStoreAndArguments()
    {
        var log = new Log();
        using var services = Open(log, "--data-dir", _folder.Path, "-fps=30");
        using var world = World.Create(services.CreateWorldOptions());
        services.Attach(world);

        Assert.Same(log, world.Log);
        Assert.Same(services.Store, world.Store);
        Assert.Equal(["--data-dir", _folder.Path, "-fps=30"], world.Arguments);
        Assert.Same(services.LogFile, world.Log.FindSink<FileLogSink>());
    }

    [Fact]
    public void Open_CorruptStore_IsReportedInTheLogFile()
    {
        // Plain text in place of the database. Opening must still yield a SQLite store, with the
        // log naming a prefs.db.corrupt- file.
        File.WriteAllText(_folder.File("prefs.db"), "this is not a database");

        using (var services = Open(new Log()))
            Assert.IsType<SqliteKeyValueStore>(services.Store);

        var logText = File.ReadAllText(_folder.File(GameServices.LogFileName));
        Assert.Contains("prefs.db.corrupt-", logText, StringComparison.Ordinal);
        Assert.Contains("ERROR", logText, StringComparison.Ordinal);
    }

    [Fact]
    public void Open_DataFolderThatCantBeMade_PlaysInMemoryAndSaysProgressCantBeSaved()
    {
        // "file" is a regular file, so the directory "file/quarry" can't be created beneath it.
        File.WriteAllText(_folder.File("file"), "a file where the folder should be");

        using var services = Open(new Log(), "--data-dir", _folder.File("file/quarry"));

        Assert.IsType<MemoryKeyValueStore>(services.Store);
        Assert.False(services.StoreStatus.CanSave);
        Assert.Equal(StoreStatus.CannotSaveMessage, services.StoreStatus.PlayerMessage);
    }
}
