using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quarry.Engine.Storage;

/// <summary>
/// The player's preferences in an SQLite file (<c>prefs.db</c> in the data folder). Every write is its own
/// committed transaction with <c>synchronous=FULL</c> in WAL mode, so a value is on disk when the setter
/// returns and survives the process being killed. Other game processes on the same file are serialised
/// by SQLite's locking; a busy file is waited for instead of failing. One lock guards the connection so the
/// main thread and a background thread (a logger, a loader) may both use the store.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    /// <summary>Name of the store's file inside the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>How long a call waits for another process that holds the file's write lock.</summary>
    public const int BusyTimeoutSeconds = 10;

    private const int TypeInt = 1;
    private const int TypeFloat = 2;
    private const int TypeString = 3;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _exists;
    private readonly SqliteParameter _existsKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;

        _select = Command("SELECT type, value FROM prefs WHERE key = $key");
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);

        _exists = Command("SELECT 1 FROM prefs WHERE key = $key");
        _existsKey = _exists.Parameters.Add("$key", SqliteType.Text);

        _upsert = Command("INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                          "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);

        _delete = Command("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = Command("DELETE FROM prefs");
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    // ---- opening --------------------------------------------------------------------------------

    /// <summary>
    /// Opens <c>prefs.db</c> in <paramref name="dataFolder"/>. A file that is corrupt or cannot be opened is
    /// renamed to <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> (with its WAL files) and a fresh store is started; the
    /// error names both paths. When no store can be created there (a read-only folder), or another process keeps
    /// the file locked, the game goes on with an in-memory store and the error says so. Nothing is deleted.
    /// </summary>
    public static IKeyValueStore Open(string dataFolder, Log log) => Open(dataFolder, log, TimeSpan.FromSeconds(BusyTimeoutSeconds));

    /// <summary><see cref="Open(string, Log)"/> with another wait for a busy file (tests).</summary>
    internal static IKeyValueStore Open(string dataFolder, Log log, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Key-value store: cannot create the data folder for {path} ({e.Message}); settings will not be kept after this run.");
            return new MemoryKeyValueStore();
        }

        string failure;
        try
        {
            return OpenChecked(path, busyTimeout);
        }
        catch (SqliteException e) when (IsLockedByOther(e))
        {
            // Busy: another process may be repairing the file right now. Wait for its repair lock and look
            // again below; a healthy file that stays locked is never renamed (the second look says so).
            failure = e.Message;
        }
        catch (Exception e) when (e is SqliteException or StoreCheckException or IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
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
            recoveryLock = null; // a folder we cannot write in; moving aside below fails and says so
        }
        if (recoveryLock is null && File.Exists(path + ".lock"))
        {
            log.Error($"Key-value store {path} cannot be opened ({failure}) and another process is repairing it; settings will not be kept after this run.");
            return new MemoryKeyValueStore();
        }

        using (recoveryLock)
        {
            try
            {
                return OpenChecked(path, busyTimeout);
            }
            catch (SqliteException e) when (IsLockedByOther(e))
            {
                // Another process repaired it first and is writing to the new store.
                log.Error($"Key-value store {path} is locked by another process ({e.Message}); settings will not be kept after this run.");
                return new MemoryKeyValueStore();
            }
            catch (Exception e) when (e is SqliteException or StoreCheckException or IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
            }

            // Only now, with any repair by another process finished, does a missing file mean it can't be made.
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                log.Error($"Key-value store {path} cannot be created ({failure}); settings will not be kept after this run.");
                return new MemoryKeyValueStore();
            }

            string asidePath;
            try
            {
                asidePath = MoveAside(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Key-value store {path} cannot be opened ({failure}) and cannot be moved aside ({e.Message}); settings will not be kept after this run.");
                return new MemoryKeyValueStore();
            }

            log.Error($"Key-value store {path} cannot be opened ({failure}); moved it to {asidePath} and started an empty store.");
            try
            {
                return OpenChecked(path, busyTimeout);
            }
            catch (Exception e) when (e is SqliteException or StoreCheckException or IOException or UnauthorizedAccessException)
            {
                log.Error($"Key-value store {path} cannot be created ({e.Message}); settings will not be kept after this run.");
                return new MemoryKeyValueStore();
            }
        }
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

    private static SqliteConnection CreateConnection(string path, TimeSpan busyTimeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: the file must be closed for real on Dispose (tests reopen it, a corrupt one is renamed).
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        return new SqliteConnection(builder.ToString());
    }

    private static SqliteKeyValueStore OpenChecked(string path, TimeSpan busyTimeout)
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
                throw new StoreCheckException("integrity check failed: " + check);
            var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new StoreCheckException("cannot switch to write-ahead logging (journal mode " + mode + ")");
            Pragma(connection, "PRAGMA synchronous = FULL");
            Pragma(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            // A database of some other program has no such columns: it is not ours to write into.
            Pragma(connection, "SELECT key, type, value FROM prefs LIMIT 0");
            // Take the write lock once: a file we can read but never write (read-only) fails here, not at the first save.
            Pragma(connection, "BEGIN IMMEDIATE");
            Pragma(connection, "COMMIT");
            return new SqliteKeyValueStore(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    private static void CheckHeader(string path)
    {
        if (!File.Exists(path)) return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return; // SQLite writes a new database into an empty file
        Span<byte> head = stackalloc byte[16];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.SequenceEqual(Header))
            throw new StoreCheckException("not a database");
    }

    private static bool IsLockedByOther(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is 5 /* SQLITE_BUSY */ or 6 /* SQLITE_LOCKED */;

    /// <summary>Renames the file and its WAL companions to one timestamped name; returns the new main path.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 2; AnyExists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static bool AnyExists(string aside) =>
        File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm") || File.Exists(aside + "-journal");

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    // ---- reads ----------------------------------------------------------------------------------

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _existsKey.Value = key;
            return _exists.ExecuteScalar() is not null;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            using var reader = Find(key, TypeInt);
            return reader is null ? defaultValue : reader.GetInt32(1);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            using var reader = Find(key, TypeFloat);
            if (reader is null) return defaultValue;
            // SQLite keeps NaN as NULL.
            return reader.IsDBNull(1) ? float.NaN : (float)reader.GetDouble(1);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            using var reader = Find(key, TypeString);
            return reader is null ? defaultValue : reader.GetString(1);
        }
    }

    /// <summary>A reader on the key's row when it holds <paramref name="type"/>; null otherwise. Caller holds the lock.</summary>
    private SqliteDataReader? Find(string key, int type)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _selectKey.Value = key;
        var reader = _select.ExecuteReader();
        if (reader.Read() && reader.GetInt32(0) == type) return reader;
        reader.Dispose();
        return null;
    }

    // ---- writes ---------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Upsert(key, TypeInt, value);

    public void SetFloat(string key, float value) => Upsert(key, TypeFloat, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value) => Upsert(key, TypeString, value ?? string.Empty);

    private void Upsert(string key, int type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _upsertKey.Value = key;
            _upsertType.Value = type;
            // The value column has no declared type, so each row keeps the storage class of what was bound.
            _upsertValue.SqliteType = type switch { TypeInt => SqliteType.Integer, TypeFloat => SqliteType.Real, _ => SqliteType.Text };
            _upsertValue.Value = value;
            Execute(_upsert, key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _deleteKey.Value = key;
            Execute(_delete, key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            Execute(_deleteAll, null);
        }
    }

    /// <summary>Every write is committed when it returns, so there is nothing to flush.</summary>
    public void Save()
    {
        lock (_gate) ThrowIfDisposed();
    }

    private void Execute(SqliteCommand command, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Say which store and key; a write that did not reach the disk must not look like one that did.
            throw new IOException(key is null
                ? $"Key-value store {Path}: write failed: {e.Message}"
                : $"Key-value store {Path}: write of \"{key}\" failed: {e.Message}", e);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _select.Dispose();
            _exists.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>The file opened but is not a usable store.</summary>
    private sealed class StoreCheckException(string message) : Exception(message);
}
