/*
 * Runs the SQLite key-value store against real files: typed round trips, stores and threads
 * sharing one file, and what Open does when the path is damaged, locked or unusable. xUnit makes a
 * new instance for each test, so the folder and the captured log are never shared between tests.
 * OpenOnDisk insists on the disk store, while tests that expect the memory fallback call
 * SqliteKeyValueStore.Open themselves. The damage tests prepare prefs.db first, then open it and
 * look for a prefs.db.corrupt-* sibling.
 */
using Quarry.Engine.Storage;

namespace Quarry.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _capture = new();
    private readonly Log _log = new();

    public SqliteKeyValueStoreTests() => _log.AddSink(_capture);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private SqliteKeyValueStore OpenOnDisk()
    {
        // Open can answer with a MemoryKeyValueStore instead of throwing. The type check turns
        // that quiet fallback into a failure here, before a test goes on to blame lost values on
        // something else.
        var store = SqliteKeyValueStore.Open(_folder.Path, _log);
        return Assert.IsType<SqliteKeyValueStore>(store);
    }

    /// <summary>
    /// Boxed as object so that one list serves all three types; the runtime type picks the setter.
    /// The values sit at the edges: int limits, the smallest float, infinities, NaN (which SQLite
    /// turns into NULL when bound as a REAL), empty text, quotes, characters beyond the BMP and an
    /// embedded NUL.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, 1, -1, int.MaxValue, int.MinValue,
        0f, -0.5f, 3.14159274f, float.MaxValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN,
        "", "shotgun", "{\"Unlocks\":[\"a\",\"b\"]}", "Охота 狩猎 🦌", "it's; DROP TABLE prefs; --", "line\nbreak\0nul",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void SetThenGet_AfterReopen_RoundTripsExactly(object value)
    {
        // The first store is closed before the second opens, so the value has to come from the
        // file and not from the first store's memory.
        using (var store = OpenOnDisk()) Set(store, "k", value);

        using var reopened = OpenOnDisk();
        Assert.True(reopened.HasKey("k"));
        switch (value)
        {
            case int i:
                // The defaults 42, 42f and "default" are not among the tested values, so a lost
                // value can't pass as a stored one.
                Assert.Equal(i, reopened.GetInt("k", 42));
                break;
            case float f:
                // Compared bit by bit, which also tells one NaN pattern from another and 0 from
                // -0.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(reopened.GetFloat("k", 42f)));
                break;
            case string s:
                Assert.Equal(s, reopened.GetString("k", "default"));
                break;
        }
        // Anything logged above or below Info fails the test: an ordinary write and reopen must
        // not raise a warning.
        Assert.DoesNotContain(_capture.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Get_AsAnotherType_GivesTheDefault(object value)
    {
        using var store = OpenOnDisk();
        // The expected answers come from the memory store and not from literals, so a change to
        // how either store treats a mismatched type has to be made in both.
        var memory = new MemoryKeyValueStore();
        Set(store, "k", value);
        Set(memory, "k", value);

        // The disk store answers exactly as the memory store does for every type.
        Assert.Equal(memory.GetInt("k", 7), store.GetInt("k", 7));
        Assert.Equal(memory.GetFloat("k", 7f), store.GetFloat("k", 7f));
        Assert.Equal(memory.GetString("k", "seven"), store.GetString("k", "seven"));
    }

    [Fact]
    public void Set_WithAnotherType_ReplacesTypeAndValue()
    {
        using var store = OpenOnDisk();
        store.SetInt("coins", 5);
        store.SetString("coins", "five");

        // With no default given, GetInt answers 0 and GetString answers "", so these two results
        // mean that no value of that type is left under the key.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("five", store.GetString("coins"));
        store.SetFloat("coins", 5.5f);
        Assert.Equal("", store.GetString("coins"));
        Assert.Equal(5.5f, store.GetFloat("coins"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_RemoveOnlyWhatTheySay_AndPersist()
    {
        using (var store = OpenOnDisk())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("b");
            // Deleting a key that isn't there must pass without an exception.
            store.DeleteKey("missing");
            Assert.False(store.HasKey("b"));
            Assert.Equal(2, store.GetInt("b", 2));
        }

        // Save was not called in the block above, so the writes and the delete must reach the file
        // without it.
        using (var store = OpenOnDisk())
        {
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.True(store.HasKey("c"));
            store.DeleteAll();
            store.Save();
        }

        using var empty = OpenOnDisk();
        Assert.False(empty.HasKey("a"));
        Assert.False(empty.HasKey("c"));
    }

    [Fact]
    public void ValuesReadEveryFrame_AllocateNothing_AndFollowEachWriteAndDelete()
    {
        using var store = OpenOnDisk();
        store.SetFloat("aim", 0.5f);
        store.SetInt("hints", 1);
        // One round before measuring, so that one-time costs such as JIT compilation and first
        // reads are not counted. The absent key is included because a miss has to be free of
        // allocations too.
        _ = (store.GetFloat("aim"), store.GetInt("hints"), store.GetInt("absent"), store.HasKey("absent"));

        // Counts this thread's allocations only, so other threads can't disturb the result. The
        // discarded tuples are structs and add nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) _ = (store.GetFloat("aim"), store.GetInt("hints"), store.GetInt("absent"), store.HasKey("absent"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        store.SetInt("hints", 0);
        store.DeleteKey("aim");
        store.SetString("absent", "here");
        // Each default exposes a different mistake: hints would give 1 if the old value were still
        // served and 7 if the key were lost, and aim would give 0.5 if the delete were missed.
        Assert.Equal((0, 1f, "here"), (store.GetInt("hints", 7), store.GetFloat("aim", 1f), store.GetString("absent")));
        store.DeleteAll();
        Assert.False(store.HasKey("hints") || store.HasKey("absent"));
    }

    [Fact]
    public void Open_UsesWalAndFullSync()
    {
        using var store = OpenOnDisk();
        store.SetInt("a", 1);
        // WAL mode is recorded in the database file, so a separate connection can read it back.
        // The store stays open meanwhile, because SQLite normally removes the -wal file when the
        // last connection closes.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + store.Path + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar() as string);
        Assert.True(File.Exists(store.Path + "-wal"));
    }

    [Fact]
    public void Open_CorruptFile_IsSetAsideWithTimestamp_ReportedAndStoreStartsEmpty()
    {
        var path = _folder.File("prefs.db");
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        // A leftover WAL must move along with its database under the same new name; left in place,
        // it would sit beside the fresh prefs.db.
        File.WriteAllBytes(path + "-wal", [1, 2, 3]);

        using var store = OpenOnDisk();

        // The pattern also matches the -wal and -shm companions, so they are filtered out to leave
        // the main file.
        var aside = Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        var moved = Assert.Single(aside);
        // The name ends in eight digits, a hyphen and six digits; the $ rules out any further
        // suffix when there is no name clash.
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", moved);
        Assert.Equal(garbage, File.ReadAllBytes(moved));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(moved + "-wal"));

        var error = Assert.Single(_capture.At(LogLevel.Error));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(moved, error.Message, StringComparison.Ordinal);

        Assert.False(store.HasKey("anything"));
        store.SetInt("coins", 10);
        Assert.Equal(10, store.GetInt("coins"));
    }

    [Fact]
    public void Open_DamagedPagesBehindAValidHeader_AreSetAside()
    {
        using (var store = OpenOnDisk())
        {
            // 500 values of 100 characters are at least 50,000 bytes, well over the 12,288 that
            // the check below asks for. Closing the store folds the WAL into prefs.db, so the
            // pages are in the main file when it is read.
            for (var i = 0; i < 500; i++) store.SetString("key" + i, new string('x', 100));
        }
        var path = _folder.File("prefs.db");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 3 * 4096);
        // Noise covers bytes 4096 to 12287. The first page with the SQLite header stays intact, so
        // looking at the header alone would not reveal the damage.
        new Random(3).NextBytes(bytes.AsSpan(4096, 2 * 4096));
        File.WriteAllBytes(path, bytes);

        using var reopened = OpenOnDisk();

        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"), f => !f.Contains("-wal") && !f.Contains("-shm"));
        Assert.Single(_capture.At(LogLevel.Error));
        Assert.False(reopened.HasKey("key1"));
    }

    [Fact]
    public void Open_CorruptTwiceInOneSecond_KeepsBothCopies()
    {
        var path = _folder.File("prefs.db");
        File.WriteAllText(path, "first, not a database");
        OpenOnDisk().Dispose();
        // Clears the healthy store made by the first open, with its companions, so the second bad
        // file isn't paired with an older WAL. File.Delete does nothing when a file is absent.
        File.Delete(path);
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
        File.WriteAllText(path, "second, not a database");
        OpenOnDisk().Dispose();

        // Both opens usually fall within one second, where the timestamp alone gives the same name
        // twice. Comparing contents shows that neither copy overwrote the other; sorting is needed
        // because GetFiles promises no order.
        var texts = Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
            .Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first, not a database", "second, not a database"], texts);
    }

    [Fact]
    public void Open_DatabaseOfAnotherShape_IsSetAside()
    {
        var path = _folder.File("prefs.db");
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // A sound SQLite file whose prefs table has the wrong columns: it is the table's shape
            // that must be rejected here, not damaged pages.
            command.CommandText = "CREATE TABLE prefs (name TEXT); INSERT INTO prefs VALUES ('x')";
            command.ExecuteNonQuery();
        }

        using var store = OpenOnDisk();

        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
        store.SetString("a", "b");
        Assert.Equal("b", store.GetString("a"));
    }

    [Fact]
    public void Open_PathIsAFolder_IsMovedAsideNotDeleted()
    {
        var path = _folder.File("prefs.db");
        Directory.CreateDirectory(path);
        // The file inside proves that the folder was moved with its contents and not deleted or
        // recreated.
        File.WriteAllText(Path.Combine(path, "keep.txt"), "keep");

        using var store = OpenOnDisk();

        var moved = Assert.Single(Directory.GetDirectories(_folder.Path, "prefs.db.corrupt-*"));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(moved, "keep.txt")));
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Open_DataFolderCannotBeCreated_FallsBackToMemoryAndLogs()
    {
        // A file where the folder should be: nothing can be created beneath it, whoever runs the test.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        using var store = SqliteKeyValueStore.Open(Path.Combine(blocker, "data"), _log);

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.Single(_capture.At(LogLevel.Error));
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void Open_FileLockedByAnotherWriter_FallsBackToMemoryWithoutMovingIt()
    {
        using (var store = OpenOnDisk()) store.SetInt("coins", 99);
        using var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _folder.File("prefs.db") + ";Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // Holds the write lock until the ROLLBACK below, so the open in between can't get it
            // within its 200 ms.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        using (var locked = SqliteKeyValueStore.Open(_folder.Path, _log, TimeSpan.FromMilliseconds(200)))
        {
            Assert.IsType<MemoryKeyValueStore>(locked);
            Assert.True(_capture.Contains("locked by another process", LogLevel.Error));
        }

        // A locked file is healthy and in use. Setting it aside would take the 99 coins away from
        // the player, so the value is read again once the lock is gone.
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
        using (var rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        using var reopened = OpenOnDisk();
        Assert.Equal(99, reopened.GetInt("coins"));
    }

    [Fact]
    public void Open_CorruptWhileAnotherProcessRepairs_LeavesTheFileToIt()
    {
        var path = _folder.File("prefs.db");
        File.WriteAllText(path, "not a database");
        // An exclusive handle on prefs.db.lock plays the part of another process in the middle of
        // a repair. While it is held, Open must give up after its time limit and leave the damaged
        // file as it is.
        using (new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            using var waiting = SqliteKeyValueStore.Open(_folder.Path, _log, TimeSpan.FromMilliseconds(300));

            Assert.IsType<MemoryKeyValueStore>(waiting);
            Assert.True(_capture.Contains("another process is repairing it", LogLevel.Error));
            Assert.Equal("not a database", File.ReadAllText(path));
        }

        // Once the lock is free the damaged file is set aside as usual.
        using var store = OpenOnDisk();
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void Open_CorruptFileInManyThreadsAtOnce_OneCopySetAsideAndOneSharedStore()
    {
        File.WriteAllText(_folder.File("prefs.db"), "not a database");
        var stores = new IKeyValueStore[4];
        var threads = new Thread[stores.Length];
        for (var i = 0; i < threads.Length; i++)
        {
            // A copy for each pass, because the lambda would otherwise share i with the loop and
            // could read it after it has moved on, even as 4, past the end of the array.
            var index = i;
            threads[i] = new Thread(() => stores[index] = SqliteKeyValueStore.Open(_folder.Path, _log));
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)));

        try
        {
            var log = string.Join("\n", _capture.Entries.Select(e => e.FullText));
            Assert.True(stores.All(s => s is SqliteKeyValueStore), "a store fell back to memory:\n" + log);
            // Only one thread may set the file aside. If a latecomer acted on its earlier finding,
            // it would move away the new store that the first had just created, and a second copy
            // would show up here.
            Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            stores[0].SetInt("coins", 5);
            // A value written through one store and read through all four shows that they share
            // the same file.
            Assert.All(stores, s => Assert.Equal(5, s.GetInt("coins")));
        }
        finally
        {
            foreach (var s in stores) s?.Dispose();
        }
    }

    [Fact]
    public void TwoStoresOnOneFile_InterleavedWrites_LoseNothing()
    {
        using (var first = OpenOnDisk())
        using (var second = OpenOnDisk())
        {
            for (var i = 0; i < 200; i++)
            {
                first.SetInt("first" + i, i);
                second.SetInt("second" + i, -i);
                (i % 2 == 0 ? first : second).SetString("shared", "v" + i);
                // Each store must see the other's write at once, so neither may answer from
                // outdated memory. The defaults can't be mistaken for data: -1 is never i, and 1
                // is never -i.
                Assert.Equal(i, second.GetInt("first" + i, -1));
                Assert.Equal(-i, first.GetInt("second" + i, 1));
            }
        }

        using var reopened = OpenOnDisk();
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(i, reopened.GetInt("first" + i, -1));
            Assert.Equal(-i, reopened.GetInt("second" + i, 1));
        }
        // The last pass has i = 199, which is odd, so the second store wrote the final shared
        // value.
        Assert.Equal("v199", reopened.GetString("shared"));
        Assert.Empty(_capture.At(LogLevel.Error));
    }

    [Fact]
    public void OneStore_MainAndBackgroundThread_BothWritesLand()
    {
        using var store = OpenOnDisk();
        var background = new Thread(() =>
        {
            for (var i = 0; i < 300; i++) store.SetString("log" + i, "line " + i);
        });
        background.Start();
        for (var i = 0; i < 300; i++)
        {
            store.SetInt("main" + i, i);
            // The result is ignored since the other thread may not have written this line yet; the
            // call is there to make reads overlap with writes on one store.
            store.GetString("log" + i);
        }
        // The time limit turns a deadlock into a failed test instead of a hanging run.
        Assert.True(background.Join(TimeSpan.FromMinutes(2)));

        for (var i = 0; i < 300; i++)
        {
            Assert.Equal(i, store.GetInt("main" + i, -1));
            Assert.Equal("line " + i, store.GetString("log" + i));
        }
    }

    [Fact]
    public void Calls_AfterDispose_FailLoudly()
    {
        var store = OpenOnDisk();
        store.Dispose();
        // A second Dispose must be harmless, while reads and writes after it must throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
    }

    private static void Set(IKeyValueStore store, string key, object value)
    {
        // A value of any other type is skipped without an error, so a new type in Values needs a
        // case here and in the round-trip test's switch.
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }
    }
}
