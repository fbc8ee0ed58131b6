/*
 * Puts real store files into bad states and checks what SqliteKeyValueStore.Open and the later
 * reads and writes make of them. Trouble with access or space must leave prefs.db unchanged and
 * the run going in memory, while damage must lead to a repair that sets the old file aside. Tests
 * usually write a store, close it, note its bytes, cause the trouble, open again with the captured
 * log, and compare. SmallDisk, StoreChildProcess and DamagedStore supply the full disk, the second
 * process and the damage. Tests that need tools or rights the machine lacks write "Not run" and
 * return.
 */
using System.Globalization;
using Quarry.Engine.Storage;
using Xunit.Abstractions;

namespace Quarry.Engine.Tests.Storage;

/// <summary>
/// The store against a hostile machine: full disks, files it may not read or write, damage, and kills in the
/// middle of a repair. Everything runs on real files; the full disk is a small tmpfs.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _capture = new();
    private readonly Log _log = new();
    private readonly ITestOutputHelper _output;

    public StoreFaultTests(ITestOutputHelper output)
    {
        _output = output;
        _log.AddSink(_capture);
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Passed as the message of assertions that would otherwise say little. The string is built
    /// when the assertion is called, so it shows the log up to that moment.
    /// </summary>
    private string AllLog => string.Join("\n", _capture.Entries.Select(e => e.FullText));

    /// <summary>
    /// The store is closed when this returns, so callers can read the file's bytes straight
    /// afterwards. It logs to its own Log, which keeps the setup out of _capture and out of the
    /// error counts.
    /// </summary>
    private static void WriteHealthyStore(string folder, int coins)
    {
        var log = new Log();
        using var store = SqliteKeyValueStore.Open(folder, log);
        Assert.IsType<SqliteKeyValueStore>(store);
        store.SetInt("SC_Amount", coins);
        store.SetString("gunsKey", "rifle");
    }

    /// <summary>Trouble that is not damage: the file stays byte for byte, nothing is set aside, the player is told.</summary>
    private void AssertLeftAloneInMemory(IKeyValueStore store, string folder, byte[] before)
    {
        // Callers must have written 500 coins, since that number is checked below, and must have
        // taken the bytes in "before" ahead of causing the trouble.
        Assert.True(store is MemoryKeyValueStore, AllLog);
        Assert.False(store.Status.CanSave);
        Assert.Equal(StoreStatus.CannotSaveMessage, store.Status.PlayerMessage);
        Assert.Empty(Directory.GetFileSystemEntries(folder, "prefs.db.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, "prefs.db")));
        Assert.True(_capture.Contains("the file is left as it is", LogLevel.Error), AllLog);
        // What could be read is the run's starting point: the progress does not look lost.
        Assert.Equal(500, store.GetInt("SC_Amount"));
        // The run goes on in memory.
        store.SetInt("SC_Amount", 7);
        Assert.Equal(7, store.GetInt("SC_Amount"));
    }

    [Fact]
    public void Open_SharedMemoryFileCannotBeMade_LeavesAHealthyStoreAlone()
    {
        WriteHealthyStore(_folder.Path, 500);
        // Taken after the healthy store is closed and before the obstacle is put in place, so any
        // difference later comes from the open under test.
        var before = File.ReadAllBytes(_folder.File("prefs.db"));
        // SQLite can't create its -shm file: "unable to open" / "disk I/O error", not damage.
        Directory.CreateDirectory(_folder.File("prefs.db-shm"));

        using var store = SqliteKeyValueStore.Open(_folder.Path, _log);

        AssertLeftAloneInMemory(store, _folder.Path, before);
        // With the obstacle gone, a second open must find the old 500 and not the 7 that the
        // helper wrote to memory.
        Directory.Delete(_folder.File("prefs.db-shm"));
        using var later = SqliteKeyValueStore.Open(_folder.Path, new Log());
        Assert.Equal(500, later.GetInt("SC_Amount"));
    }

    [Fact]
    public void Open_OnAFullDisk_LeavesAHealthyStoreAlone()
    {
        // Null means the small disk could not be mounted, and "reason" says why. The test then
        // returns early, which counts as a pass, so the output line is the only sign that nothing
        // was checked.
        using var disk = SmallDisk.TryMount(_folder.Path, 256, out var reason);
        if (disk is null)
        {
            _output.WriteLine("Not run: " + reason);
            return;
        }
        WriteHealthyStore(disk.Path, 500);
        var before = File.ReadAllBytes(Path.Combine(disk.Path, "prefs.db"));
        // The store has to be written before this call, because afterwards there is no room for
        // it. Fill returns the path of the file that takes up the space, and deleting that file
        // frees the disk again.
        var filler = disk.Fill();

        // The using block closes the in-memory store before the space is freed, so the next open
        // starts from the file alone.
        using (var store = SqliteKeyValueStore.Open(disk.Path, _log))
            AssertLeftAloneInMemory(store, disk.Path, before);

        File.Delete(filler);
        using var later = SqliteKeyValueStore.Open(disk.Path, new Log());
        Assert.IsType<SqliteKeyValueStore>(later);
        Assert.Equal(500, later.GetInt("SC_Amount"));
    }

    [Fact]
    public void Open_ReadOnlyFile_ReadsTheProgressKeepsWritesInMemoryAndNeverChangesTheFile()
    {
        WriteHealthyStore(_folder.Path, 500);
        var path = _folder.File("prefs.db");
        var before = File.ReadAllBytes(path);
        // Root writes past permission bits; an immutable file stops root too.
        var (code, output) = SmallDisk.Run("chattr", "+i", path);
        if (code != 0)
        {
            _output.WriteLine("Not run: chattr +i is not available here (" + output.Trim() + ")");
            return;
        }
        try
        {
            using var store = SqliteKeyValueStore.Open(_folder.Path, _log);
            var told = 0;
            // Subscribed after the open, so "told" counts only later changes. The message from the
            // open itself is read from Status below.
            store.Status.Changed += _ => told++;

            Assert.Equal(500, store.GetInt("SC_Amount"));
            Assert.False(store.Status.CanSave);
            Assert.Equal(StoreStatus.CannotSaveMessage, store.Status.PlayerMessage);
            store.SetInt("SC_Amount", 700); // never throws
            store.SetString("gunsKey", "sniper");
            Assert.Equal(700, store.GetInt("SC_Amount"));
            Assert.Equal("sniper", store.GetString("gunsKey"));
            Assert.Equal(0, told); // told once, at the open
            // One error covers the open and both writes: a failed write must not add its own log
            // line.
            Assert.Single(_capture.At(LogLevel.Error));
            Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "prefs.db.corrupt-*"));
        }
        finally
        {
            // An immutable file can't be deleted, so the flag must come off even when an assertion
            // fails, or the temp folder could not be cleaned up. The store declared inside the try
            // is already closed by then.
            SmallDisk.Run("chattr", "-i", path);
        }
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Open_FileTheUserMayNotRead_IsLeftAlone()
    {
        // Starting a process as another user needs root, and root itself reads past permission
        // bits, so the test can't check this in its own process.
        if (Environment.UserName != "root" || SmallDisk.Run("setpriv", "--version").Code != 0)
        {
            _output.WriteLine("Not run: needs root and setpriv to open the store as another user.");
            return;
        }
        if (!StoreChildProcess.CanRunAs(65534))
        {
            _output.WriteLine("Not run: user nobody can't reach the test's child program from this checkout's folder.");
            return;
        }
        WriteHealthyStore(_folder.Path, 500);
        var path = _folder.File("prefs.db");
        var before = File.ReadAllBytes(path);
        // Nine set bits give read, write and enter rights to owner, group and others. The next
        // call takes all rights from the store file only, so the child can reach the folder but
        // not read prefs.db.
        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(path, UnixFileMode.None);

        // nobody may write in the folder (so the old code could rename the file) but may not read the store.
        var child = StoreChildProcess.StartAs(65534, "open", _folder.Path);
        try
        {
            // The store under test lives in the child, so _capture sees nothing of it and the
            // printed line is the evidence.
            StoreChildProcess.WaitForLine(child, "memory");
            Assert.True(child.WaitForExit(StoreChildProcess.Patience));
        }
        finally
        {
            StoreChildProcess.Kill(child);
        }

        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "prefs.db.corrupt-*"));
        // The read right is put back before the bytes are compared.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Open_DamagedStoreWithReadableRows_CopiesThemAndSetsTheFileAside()
    {
        // Gives key00 to key29, with "value 0" to "value 29". The count of 30 comes back in the
        // log message checked below.
        var values = Enumerable.Range(0, 30).ToDictionary(i => "key" + i.ToString("D2", CultureInfo.InvariantCulture), i => "value " + i);
        DamagedStore.WithValuesInWalAndDamagedPages(_folder.Path, values, seed: 1);
        // Both files are read before the open, because the repair moves them away from these
        // names.
        var files = new[] { "prefs.db", "prefs.db-wal" }.ToDictionary(f => f, f => File.ReadAllBytes(_folder.File(f)));

        using var store = SqliteKeyValueStore.Open(_folder.Path, _log);

        Assert.IsType<SqliteKeyValueStore>(store);
        Assert.True(store.Status.CanSave);
        foreach (var (key, value) in values) Assert.Equal(value, store.GetString(key));
        // The pattern also matches the -wal and -shm files set aside with the store. The filter
        // leaves the main file, and there must be exactly one.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"), f => !f.Contains("-wal") && !f.Contains("-shm"));
        var error = Assert.Single(_capture.At(LogLevel.Error));
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);
        Assert.Contains("with the 30 values that could be read (0 values lost)", error.Message, StringComparison.Ordinal);
        // Set aside as it was found, its WAL not folded into it.
        Assert.Equal(files["prefs.db"], File.ReadAllBytes(aside));
        Assert.Equal(files["prefs.db-wal"], File.ReadAllBytes(aside + "-wal"));
        // This file marks a repair in progress. If it stayed after a finished repair, the next
        // open would find an intent that no longer holds.
        Assert.False(File.Exists(_folder.File("prefs.db.repair")));
    }

    [Fact]
    public void Open_StoreWithItsOwnPagesDamaged_SavesTheRowsOnBothSidesOfTheDamage()
    {
        // Enough rows to fill many pages, so that losing one page leaves rows on both sides. Keys
        // are padded to four digits, which makes key0000 and key1999 the first and last in text
        // order as well.
        const int count = 2000;
        using (var store = SqliteKeyValueStore.Open(_folder.Path, new Log()))
        {
            for (var i = 0; i < count; i++) store.SetString("key" + i.ToString("D4", CultureInfo.InvariantCulture), new string('x', 100));
        }
        var path = _folder.File("prefs.db");
        var bytes = File.ReadAllBytes(path);
        // The divisions round down, so the offset falls on the start of a page. A file of 61 pages
        // gives 61 / 2 = 30, and the damage then covers the page that begins 30 pages in.
        var middle = bytes.Length / DamagedStore.PageSize / 2 * DamagedStore.PageSize;
        // The fixed seed writes the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(bytes.AsSpan(middle, DamagedStore.PageSize));
        File.WriteAllBytes(path, bytes);

        using var repaired = SqliteKeyValueStore.Open(_folder.Path, _log);

        var error = Assert.Single(_capture.At(LogLevel.Error)).Message;
        // The first group is the number of saved rows. The second is either a number or the words
        // "an unknown number of", because damage can also make the total unreadable.
        var match = System.Text.RegularExpressions.Regex.Match(error, @"with the (\d+) values that could be read \((\d+|an unknown number of) values lost\)");
        Assert.True(match.Success, error);
        var saved = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        // From 1000 to 1999: at least half must survive, and at least one row must be lost, which
        // shows that the overwritten page really held rows.
        Assert.InRange(saved, count / 2, count - 1);
        // Rows before and after the damaged page both came across, with their values.
        Assert.Equal(new string('x', 100), repaired.GetString("key0000"));
        Assert.Equal(new string('x', 100), repaired.GetString("key1999"));
        // When the loss is given as a number, the two must add up: 1970 saved needs 30 lost. With
        // the unknown wording the parse fails and the check is skipped.
        if (int.TryParse(match.Groups[2].Value, CultureInfo.InvariantCulture, out var lost)) Assert.Equal(count, saved + lost);
    }

    [Fact]
    public void Write_DiskFillsDuringPlay_KeepsValuesLogsOnceAndTellsThePlayerOnce()
    {
        using var disk = SmallDisk.TryMount(_folder.Path, 512, out var reason);
        if (disk is null)
        {
            _output.WriteLine("Not run: " + reason);
            return;
        }
        using var store = SqliteKeyValueStore.Open(disk.Path, _log);
        Assert.IsType<SqliteKeyValueStore>(store);
        store.SetInt("missionIdx", 3);
        var told = 0;
        // Counts only changes to a state that can't save. The change back, once there is room
        // again, adds 0.
        store.Status.Changed += s => told += s.CanSave ? 0 : 1;
        var filler = disk.Fill();

        // Small enough that the disk takes them all once there is room again.
        var big = new string('k', 2_000);
        // Around 80,000 characters in all, written while the disk is full. The values must be
        // readable from the store at once, though they can't reach the file yet.
        for (var i = 0; i < 40; i++) store.SetString("unlock" + i, big + i); // never throws
        store.SetInt("missionIdx", 4);
        // A delete goes through the same trouble as a set and must not throw either, even for a
        // key that was never written.
        store.DeleteKey("gunsKey");

        Assert.Equal(4, store.GetInt("missionIdx"));
        Assert.Equal(big + 39, store.GetString("unlock39"));
        Assert.False(store.Status.CanSave);
        Assert.Equal(1, told);
        Assert.Single(_capture.At(LogLevel.Error));

        // Room again: the next write takes everything kept along.
        File.Delete(filler);
        // This write has two jobs: it stores its own value and brings the kept ones to disk.
        // CanSave turning true again is the sign that it worked.
        store.SetInt("SC_Amount", 10);
        Assert.True(store.Status.CanSave, AllLog);
        // Closed here so that the values below can only come from the file. The using declaration
        // disposes it again at the end of the test, so a second Dispose must do no harm.
        store.Dispose();
        using var reopened = SqliteKeyValueStore.Open(disk.Path, new Log());
        Assert.Equal(4, reopened.GetInt("missionIdx"));
        Assert.Equal(big + 39, reopened.GetString("unlock39"));
        Assert.Equal(10, reopened.GetInt("SC_Amount"));
    }

    [Fact]
    public void Repair_KilledAtRandomPoints_EveryCommittedValueIsInTheLiveOrTheSetAsideStore()
    {
        // A fixed seed, so the 20 rounds stop at the same steps on each run.
        var random = new Random(11);
        var values = Enumerable.Range(0, 20).ToDictionary(i => "key" + i.ToString("D2", CultureInfo.InvariantCulture), i => "committed " + i);
        for (var round = 0; round < 20; round++)
        {
            // Each round gets its own folder. Set-aside files from an earlier round would
            // otherwise break the count of one at the end.
            using var folder = new TempFolder();
            DamagedStore.WithValuesInWalAndDamagedPages(folder.Path, values, seed: round);
            // Steps: intent, -wal moved, -shm moved, main moved, rows copied, intent removed; 7 lets it finish.
            var pauseAt = random.Next(1, 8);
            var child = StoreChildProcess.Start("repair", folder.Path, pauseAt.ToString(CultureInfo.InvariantCulture));
            try
            {
                // "opened" when the repair has fewer steps than asked for (no WAL files left to move).
                StoreChildProcess.WaitForAnyLine(child, "paused", "opened");
            }
            finally
            {
                StoreChildProcess.Kill(child);
            }

            // This open meets whatever the killed repair left and has to finish the job. The
            // checks below look at the result of both processes together.
            using var store = SqliteKeyValueStore.Open(folder.Path, _log);
            var asides = Directory.GetFiles(folder.Path, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            foreach (var (key, value) in values)
            {
                // A value counts as kept if the live store or a set-aside file has it. The empty
                // default can't be mistaken for a value, since they all begin with "committed".
                var found = store.GetString(key, "") == value || asides.Any(a => DamagedStore.ReadValue(a, key) == value);
                Assert.True(found, $"round {round}, killed at step {pauseAt}: {key} is lost\n{AllLog}");
            }
            Assert.False(File.Exists(Path.Combine(folder.Path, "prefs.db.repair")));
            // Exactly one, even after a kill half way: the second open must carry on with the
            // first set-aside name and not start another.
            Assert.Single(asides);
        }
    }

    [Fact]
    public void DataFolder_SecondGameOnTheSameFolder_IsRefusedUntilTheFirstDies()
    {
        var child = StoreChildProcess.Start("services", _folder.Path);
        try
        {
            // The second open must wait for this line, or it could get the folder before the child
            // does and no exception would come.
            StoreChildProcess.WaitForLine(child, "running");
            var e = Assert.Throws<DataFolderInUseException>(() => GameServices.Open(["--data-dir", _folder.Path], new Log()));
            Assert.Contains("already running with the data folder " + _folder.Path, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            StoreChildProcess.Kill(child); // a kill, as a crash: the lock goes with the process
        }

        // Opening the same folder now succeeds without any cleanup in between, so no leftover of
        // the dead process may block it.
        using var services = GameServices.Open(["--data-dir", _folder.Path], new Log());
        Assert.IsType<SqliteKeyValueStore>(services.Store);
        Assert.True(services.StoreStatus.CanSave);
    }

    [Fact]
    public void Get_RowsEditedByHand_ReadWithoutThrowing()
    {
        WriteHealthyStore(_folder.Path, 500);
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // stay open while the store opens the same database.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _folder.File("prefs.db") + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // 99999999999 is above int.MaxValue, 2147483647. The existing row gets it as its
            // value, the "odd" row has it in the second column, and the "text" row has letters in
            // its third.
            command.CommandText = "UPDATE prefs SET value = 99999999999 WHERE key = 'SC_Amount'; " +
                                  "INSERT INTO prefs VALUES ('odd', 99999999999, 'x'), ('text', 1, 'abc')";
            command.ExecuteNonQuery();
        }

        using var store = SqliteKeyValueStore.Open(_folder.Path, _log);

        // Too large a number is cut to the largest int, not wrapped round and not replaced by the
        // default.
        Assert.Equal(int.MaxValue, store.GetInt("SC_Amount"));
        Assert.Equal(int.MaxValue, store.GetStored("SC_Amount"));
        // A row the store can't make sense of reads as if it were missing: the caller's default of
        // 7 comes back, and GetStored gives null.
        Assert.Equal(7, store.GetInt("odd", 7));
        Assert.Null(store.GetStored("odd"));
        store.GetInt("text", 7); // does not throw
    }
}
