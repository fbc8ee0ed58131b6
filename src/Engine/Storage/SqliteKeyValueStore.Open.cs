using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quarry.Engine.Storage;

public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Opens <c>prefs.db</c> in <paramref name="dataFolder"/>.
    /// <list type="bullet">
    /// <item>A damaged file (not a database, a malformed image, a failed integrity check, a database of another
    /// program) is repaired: the rows that can still be read are copied into a fresh store and the file is moved,
    /// with its WAL files, to <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> beside it. Nothing is deleted.</item>
    /// <item>Any other trouble (a full disk, an I/O error, a file that can't be read or written, another process
    /// holding the file) leaves the file exactly as it is: the game plays on with an in-memory store and
    /// <see cref="StoreStatus"/> says progress can't be saved.</item>
    /// </list>
    /// </summary>
    public static IKeyValueStore Open(string dataFolder, Log log) => Open(dataFolder, log, TimeSpan.FromSeconds(BusyTimeoutSeconds));

    /// <summary><see cref="Open(string, Log)"/> with another wait for a busy file (tests).</summary>
    internal static IKeyValueStore Open(string dataFolder, Log log, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var status = new StoreStatus();
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(log, status, $"Key-value store: cannot create the data folder for {path} ({e.Message})");
        }

        string failure;
        if (File.Exists(path + RepairSuffix))
        {
            failure = "a repair was interrupted";
        }
        else
        {
            try
            {
                return OpenChecked(path, busyTimeout, log, status);
            }
            catch (Exception e) when (IsLockedByOther(e) || IsDamage(e))
            {
                // Busy: another process may be repairing the file right now. Wait for its repair lock and look
                // again below; a healthy file that stays locked is never renamed (the second look says so).
                failure = e.Message;
            }
            catch (Exception e) when (IsStoreTrouble(e))
            {
                return LeftAlone(path, e, busyTimeout, log, status);
            }
        }

        // Two games started together on a damaged file must not both set it aside: the second would rename
        // the fresh store the first has just made. Whoever holds the lock looks again before moving anything.
        FileStream? recoveryLock;
        try
        {
            recoveryLock = AcquireRecoveryLock(path + ".lock", busyTimeout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recoveryLock = null; // a folder we cannot write in; the checks below say so
        }
        if (recoveryLock is null && File.Exists(path + ".lock"))
            return InMemory(log, status, $"Key-value store {path} cannot be opened ({failure}) and another process is repairing it");

        using (recoveryLock)
        {
            if (File.Exists(path + RepairSuffix))
            {
                try
                {
                    return FinishRepair(path, busyTimeout, log, status);
                }
                catch (Exception e) when (IsStoreTrouble(e))
                {
                    return InMemory(log, status, $"Key-value store {path}: an interrupted repair cannot be finished ({e.Message})");
                }
            }

            try
            {
                return OpenChecked(path, busyTimeout, log, status);
            }
            catch (Exception e) when (IsLockedByOther(e))
            {
                // Another process repaired it first and is writing to the new store.
                return InMemory(log, status, $"Key-value store {path} is locked by another process ({e.Message})");
            }
            catch (Exception e) when (IsDamage(e))
            {
                failure = e.Message;
            }
            catch (Exception e) when (IsStoreTrouble(e))
            {
                return LeftAlone(path, e, busyTimeout, log, status);
            }

            // Only now, with any repair by another process finished, does a missing file mean it can't be made.
            if (!File.Exists(path) && !Directory.Exists(path))
                return InMemory(log, status, $"Key-value store {path} cannot be created ({failure})");

            try
            {
                return Repair(path, failure, busyTimeout, log, status);
            }
            catch (Exception e) when (IsStoreTrouble(e))
            {
                return InMemory(log, status, $"Key-value store {path} is damaged ({failure}) and cannot be repaired ({e.Message})");
            }
        }
    }

    /// <summary>The trouble is in the file's content, so setting the file aside is the cure.</summary>
    private static bool IsDamage(Exception e) => e switch
    {
        StoreDamageException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */,
        _ => false,
    };

    private static bool IsLockedByOther(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode & 0xFF) is 5 /* SQLITE_BUSY */ or 6 /* SQLITE_LOCKED */;

    /// <summary>Anything the disk or SQLite may say while opening; the rest are faults of our own and surface.</summary>
    private static bool IsStoreTrouble(Exception e) =>
        e is SqliteException or StoreDamageException or StoreUnusableException or IOException or UnauthorizedAccessException;

    /// <summary>
    /// A healthy-looking file that can't be used now: never moved, never written. What can be read of it (read-only)
    /// is the run's starting point, so the player's progress does not look lost.
    /// </summary>
    private static MemoryKeyValueStore LeftAlone(string path, Exception e, TimeSpan busyTimeout, Log log, StoreStatus status)
    {
        var (rows, _) = ReadRows(path, busyTimeout);
        var memory = InMemory(log, status, $"Key-value store {path} cannot be used now ({e.Message}); the file is left as it is" +
                                           (rows.Count > 0 ? $"; its {rows.Count} values are read for this run" : ""));
        foreach (var row in rows) CopyInto(memory, row);
        return memory;
    }

    private static MemoryKeyValueStore InMemory(Log log, StoreStatus status, string reason)
    {
        log.Error(reason + "; settings will not be kept after this run.");
        status.ReportCannotSave(reason);
        return new MemoryKeyValueStore(status);
    }

    /// <summary>
    /// An exclusive lock on <paramref name="lockPath"/> (an advisory file lock, released when the process dies);
    /// null when another process holds it for longer than <paramref name="timeout"/>.
    /// </summary>
    private static FileStream? AcquireRecoveryLock(string lockPath, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(lockPath) && Environment.TickCount64 < deadline)
            {
                Thread.Sleep(50);
            }
            catch (IOException) when (File.Exists(lockPath))
            {
                return null;
            }
        }
    }

    private static SqliteConnection CreateConnection(string path, TimeSpan busyTimeout, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // No pool: the file must be closed for real on Dispose (tests reopen it, a corrupt one is renamed).
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        return new SqliteConnection(builder.ToString());
    }

    private static SqliteKeyValueStore OpenChecked(string path, TimeSpan busyTimeout, Log log, StoreStatus status)
    {
        // Look at the header before SQLite does: given a file that is not a database, SQLite may still
        // tidy away its -wal and -shm companions on close, and those belong in the set-aside copy.
        CheckHeader(path);
        var connection = CreateConnection(path, busyTimeout);
        try
        {
            connection.Open();
            Pragma(connection, "PRAGMA busy_timeout = " + ((int)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
            var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new StoreDamageException("integrity check failed: " + check);
            // A database of some other program is not ours to write into, nor to switch to WAL: look before touching it.
            if (Scalar(connection, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is not null)
            {
                try
                {
                    Pragma(connection, "SELECT key, type, value FROM prefs LIMIT 0");
                }
                catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 1 /* SQLITE_ERROR: no such column */)
                {
                    throw new StoreDamageException("a database of another shape: " + e.Message);
                }
            }
            var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new StoreUnusableException("cannot switch to write-ahead logging (journal mode " + mode + ")");
            Pragma(connection, "PRAGMA synchronous = FULL");
            Pragma(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                // Read-only (permissions, an immutable file, a read-only mount): the player's progress is still
                // there to read; what this run writes stays in memory, and the file is never changed.
                var store = new SqliteKeyValueStore(path, connection, log, status);
                store.OpenedReadOnly();
                return store;
            }
            // Take the write lock once: a file that refuses writes for another reason fails here, not at the first save.
            Pragma(connection, "BEGIN IMMEDIATE");
            Pragma(connection, "COMMIT");
            return new SqliteKeyValueStore(path, connection, log, status);
        }
        catch
        {
            // A file we refuse is closed as it was found: no checkpoint folds its WAL into it on the way out.
            if (connection.State == System.Data.ConnectionState.Open)
                SQLitePCL.raw.sqlite3_db_config(connection.Handle, SqliteDbConfigNoCheckpointOnClose, 1, out _);
            connection.Dispose();
            throw;
        }
    }

    private const int SqliteDbConfigNoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

    private static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    private static void CheckHeader(string path)
    {
        if (Directory.Exists(path)) throw new StoreDamageException("a folder, not a database");
        if (!File.Exists(path)) return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return; // SQLite writes a new database into an empty file
        Span<byte> head = stackalloc byte[16];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.SequenceEqual(Header))
            throw new StoreDamageException("not a database");
    }

    /// <summary>The file's content is damaged; moving it aside is the cure.</summary>
    private sealed class StoreDamageException(string message) : Exception(message);

    /// <summary>The file opened but can't serve as a store for a reason other than damage.</summary>
    private sealed class StoreUnusableException(string message) : Exception(message);
}
