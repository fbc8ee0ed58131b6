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
public sealed partial class SqliteKeyValueStore : IKeyValueStore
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
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly Log _log;

    /// <summary>
    /// Writes that did not reach the disk, newest value per key (<see cref="Deleted"/> for a delete), kept so the
    /// run reads what the game wrote. Each later write tries the disk again and takes these along when it works.
    /// </summary>
    private readonly Dictionary<string, object> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedDeleteAll;
    private bool _writeFailureLogged;
    private bool _disposed;

    private static readonly object Deleted = new();

    // What the disk holds, as read or written by this store (the only writer of its file while the game runs):
    // the game reads some values every frame, and a query costs microseconds and allocates. Absent marks a key
    // known not to be there. Values the disk refused stay in _unsaved, which is consulted first.
    private readonly Dictionary<string, object> _disk = new(StringComparer.Ordinal);
    private static readonly object Absent = new();

    private SqliteKeyValueStore(string path, SqliteConnection connection, Log log, StoreStatus status)
    {
        Path = path;
        _connection = connection;
        _log = log;
        Status = status;

        _select = Command("SELECT type, value FROM prefs WHERE key = $key");
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);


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

    /// <summary>Whether writes reach the disk.</summary>
    public StoreStatus Status { get; }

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
            if (TryUnsaved(key, out var kept)) return kept is not null;
            return OnDisk(key) is not null;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            var value = TryUnsaved(key, out var kept) ? kept : OnDisk(key);
            return value is int i ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            var value = TryUnsaved(key, out var kept) ? kept : OnDisk(key);
            return value is float f ? f : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            var value = TryUnsaved(key, out var kept) ? kept : OnDisk(key);
            return value as string ?? defaultValue;
        }
    }

    public object? GetStored(string key)
    {
        lock (_gate)
        {
            return TryUnsaved(key, out var kept) ? kept : OnDisk(key);
        }
    }

    /// <summary>The key's value on disk (int, float or string), or null; read once, then known. Caller holds the lock.</summary>
    private object? OnDisk(string key)
    {
        if (!_disk.TryGetValue(key, out var known))
        {
            _selectKey.Value = key;
            using var reader = _select.ExecuteReader();
            known = !reader.Read() ? Absent : reader.GetInt64(0) switch
            {
                TypeInt => ReadInt(reader),
                // SQLite keeps NaN as NULL.
                TypeFloat => reader.IsDBNull(1) ? float.NaN : (float)reader.GetDouble(1),
                TypeString => reader.GetString(1),
                _ => Absent,
            };
            _disk[key] = known;
        }
        return ReferenceEquals(known, Absent) ? null : known;
    }

    /// <summary>An int row's value; one outside the int range (a file edited by hand) is cut to it rather than thrown.</summary>
    private static int ReadInt(SqliteDataReader reader) => (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);

    /// <summary>
    /// Whether the key's current value is one the disk doesn't have; <paramref name="value"/> is then the value,
    /// or null when it was deleted. Caller holds the lock.
    /// </summary>
    private bool TryUnsaved(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_unsaved.TryGetValue(key, out var kept))
        {
            value = ReferenceEquals(kept, Deleted) ? null : kept;
            return true;
        }
        value = null;
        return _unsavedDeleteAll;
    }

    // ---- writes ---------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Write(key, value);

    public void SetFloat(string key, float value) => Write(key, value);

    public void SetString(string key, string value) => Write(key, value ?? string.Empty);

    public void DeleteKey(string key) => Write(key, Deleted);

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _deleteAll.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _unsaved.Clear();
                _unsavedDeleteAll = true;
                WriteFailed(null, e);
                return;
            }
            _unsaved.Clear();
            _unsavedDeleteAll = false;
            _disk.Clear();
            WriteSucceeded();
        }
    }

    /// <summary>Every write is committed when it returns, so there is nothing to flush.</summary>
    public void Save()
    {
        lock (_gate) ThrowIfDisposed();
    }

    /// <summary>
    /// Stores one value (or deletes the key for <see cref="Deleted"/>). A write the disk refuses (full, read-only,
    /// an I/O error) does not throw into the game: the value is kept for the run and the failure logged once.
    /// </summary>
    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unsavedDeleteAll)
            {
                // Earlier writes never reached the disk; none of what the disk still holds is current.
                _unsaved[key] = value;
                TryWriteUnsaved();
                return;
            }
            try
            {
                ExecuteOne(key, value);
            }
            catch (SqliteException e)
            {
                _unsaved[key] = value;
                WriteFailed(key, e);
                return;
            }
            _unsaved.Remove(key);
            _disk[key] = ReferenceEquals(value, Deleted) ? Absent : value;
            WriteSucceeded();
        }
    }

    /// <summary>Runs the upsert or delete for one key. Caller holds the lock.</summary>
    private void ExecuteOne(string key, object value)
    {
        if (ReferenceEquals(value, Deleted))
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
        var (type, sqlType, bound) = value switch
        {
            int i => (TypeInt, SqliteType.Integer, (object)i),
            float f => (TypeFloat, SqliteType.Real, float.IsNaN(f) ? DBNull.Value : (object)(double)f),
            _ => (TypeString, SqliteType.Text, value),
        };
        _upsertKey.Value = key;
        _upsertType.Value = type;
        // The value column has no declared type, so each row keeps the storage class of what was bound.
        _upsertValue.SqliteType = sqlType;
        _upsertValue.Value = bound;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>After a write that worked: the disk takes writes again, so hand it what it refused before.</summary>
    private void WriteSucceeded()
    {
        if (_unsaved.Count > 0 || _unsavedDeleteAll) TryWriteUnsaved();
        else if (!Status.CanSave) Status.ReportSaving();
    }

    /// <summary>Writes every kept value in one transaction; on failure everything stays kept. Caller holds the lock.</summary>
    private void TryWriteUnsaved()
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            using var enlisted = Enlist(transaction);
            if (_unsavedDeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in _unsaved) ExecuteOne(key, value);
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            WriteFailed(null, e);
            return;
        }
        var count = _unsaved.Count;
        _unsaved.Clear();
        _disk.Clear();
        _unsavedDeleteAll = false;
        _writeFailureLogged = false;
        _log.Info($"Key-value store {Path}: writes reach the disk again; {count} kept values saved.");
        Status.ReportSaving();
    }

    /// <summary>Runs the prepared commands inside <paramref name="transaction"/> until the result is disposed.</summary>
    private Enlistment Enlist(SqliteTransaction transaction)
    {
        _upsert.Transaction = _delete.Transaction = _deleteAll.Transaction = transaction;
        return new Enlistment(this);
    }

    private readonly struct Enlistment(SqliteKeyValueStore store) : IDisposable
    {
        public void Dispose() => store._upsert.Transaction = store._delete.Transaction = store._deleteAll.Transaction = null;
    }

    private void WriteFailed(string? key, SqliteException e)
    {
        var what = key is null ? "write" : $"write of \"{key}\"";
        var reason = $"Key-value store {Path}: {what} failed ({e.Message}); progress is kept in memory until the game quits.";
        if (!_writeFailureLogged)
        {
            _writeFailureLogged = true;
            _log.Error(reason);
        }
        Status.ReportCannotSave(reason);
    }

    /// <summary>The file can be read but not written: say so once now, so the first refused write adds nothing.</summary>
    private void OpenedReadOnly()
    {
        var reason = $"Key-value store {Path} is read-only; progress is read from it, but what this run changes is kept in memory until the game quits.";
        _writeFailureLogged = true;
        _log.Error(reason);
        Status.ReportCannotSave(reason);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _select.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
        }
    }

}
