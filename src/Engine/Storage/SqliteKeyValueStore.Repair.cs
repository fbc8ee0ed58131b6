using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quarry.Engine.Storage;

/// <summary>
/// Setting a damaged store aside so that a kill at any moment loses no committed value:
/// <list type="number">
/// <item>the name of the set-aside copy is written to <c>prefs.db.repair</c> (the repair's intent) and synced;</item>
/// <item>the WAL companions move first and the main file last, so the new store never meets an orphaned WAL
/// (SQLite would discard its commits);</item>
/// <item>the readable rows of the set-aside copy are copied into the new store in one transaction;</item>
/// <item>the intent is removed.</item>
/// </list>
/// A start that finds an intent finishes that repair before anything opens the store.
/// </summary>
public sealed partial class SqliteKeyValueStore
{
    private const string RepairSuffix = ".repair";
    private const string AsideInfix = ".corrupt-";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Called after each step of a repair with the step's name (tests stop a child process there).</summary>
    internal static Action<string>? RepairStep;

    private static void Step(string name) => RepairStep?.Invoke(name);

    private static IKeyValueStore Repair(string path, string failure, TimeSpan busyTimeout, Log log, StoreStatus status)
    {
        var aside = ChooseAsideName(path);
        WriteIntent(path, aside);
        Step("intent");
        return CompleteRepair(path, aside, failure, busyTimeout, log, status);
    }

    private static IKeyValueStore FinishRepair(string path, TimeSpan busyTimeout, Log log, StoreStatus status)
    {
        var name = File.ReadAllText(path + RepairSuffix).Trim();
        var folder = System.IO.Path.GetDirectoryName(path)!;
        var prefix = System.IO.Path.GetFileName(path) + AsideInfix;
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal))
            throw new StoreUnusableException($"the repair note {path + RepairSuffix} names no set-aside copy (\"{name}\")");
        log.Warning($"Key-value store {path}: finishing a repair that was interrupted (set-aside copy {name}).");
        return CompleteRepair(path, System.IO.Path.Combine(folder, name), "a repair was interrupted", busyTimeout, log, status);
    }

    private static IKeyValueStore CompleteRepair(string path, string aside, string failure, TimeSpan busyTimeout, Log log, StoreStatus status)
    {
        MoveAside(path, aside);

        var (rows, total) = ReadRows(aside, busyTimeout);
        var lost = total is { } t ? Math.Max(0, t - rows.Count).ToString(CultureInfo.InvariantCulture) : "an unknown number of";
        SqliteKeyValueStore store;
        try
        {
            store = OpenChecked(path, busyTimeout, log, status);
        }
        catch (Exception e) when (IsStoreTrouble(e))
        {
            // The damaged copy is safe aside and the intent stays, so the next start tries again.
            var memory = new MemoryKeyValueStore(status);
            foreach (var row in rows) CopyInto(memory, row);
            log.Error($"Key-value store {path} is damaged ({failure}); moved it to {aside}, but a new store cannot be created ({e.Message}); " +
                      $"{rows.Count} readable values are kept in memory; settings will not be kept after this run.");
            status.ReportCannotSave($"Key-value store {path} cannot be created ({e.Message})");
            return memory;
        }

        try
        {
            store.Insert(rows);
            Step("salvaged");
            File.Delete(path + RepairSuffix);
            Step("done");
        }
        catch
        {
            store.Dispose();
            throw;
        }
        log.Error($"Key-value store {path} is damaged ({failure}); moved it to {aside} and started a new store " +
                  $"with the {rows.Count} values that could be read ({lost} values lost).");
        return store;
    }

    /// <summary>A timestamped name beside the store that no earlier set-aside copy uses.</summary>
    private static string ChooseAsideName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + AsideInfix + stamp;
        for (var n = 2; AnyExists(aside); n++)
            aside = path + AsideInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Writes the intent under a temporary name, syncs it and renames it into place.</summary>
    private static void WriteIntent(string path, string aside)
    {
        var temporary = path + RepairSuffix + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(System.IO.Path.GetFileName(aside) + "\n"));
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path + RepairSuffix, overwrite: true);
    }

    /// <summary>
    /// Moves what is still at <paramref name="path"/> to <paramref name="aside"/>: companions first, the main file
    /// last. Once the main file is aside, everything at the path belongs to the new store and stays.
    /// </summary>
    private static void MoveAside(string path, string aside)
    {
        if (File.Exists(aside) || Directory.Exists(aside)) return;
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix) && !File.Exists(aside + suffix))
            {
                File.Move(path + suffix, aside + suffix);
                Step("moved" + suffix);
            }
        }
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else if (File.Exists(path)) File.Move(path, aside);
        Step("moved");
    }

    private static bool AnyExists(string aside) =>
        File.Exists(aside) || Directory.Exists(aside) || File.Exists(aside + RepairSuffix) || Companions.Any(s => File.Exists(aside + s));

    private readonly record struct Row(string Key, long Type, object Value);

    /// <summary>
    /// Every row of a store file that can still be read, read-only so the file stays as it was: forwards in key
    /// order up to any damage, then backwards from the end. <c>total</c> is the row count when the file can
    /// still count them.
    /// </summary>
    private static (List<Row> Rows, int? Total) ReadRows(string file, TimeSpan busyTimeout)
    {
        if (!File.Exists(file)) return (new List<Row>(), null);
        var read = ReadRows(file, busyTimeout, immutable: false);
        // A read-only reader may still need to make the WAL index (a full disk, a folder it may not write in).
        // Without a WAL to miss, the file alone is the whole store and can be read as it lies.
        var wal = new FileInfo(file + "-wal");
        if (read.Rows.Count == 0 && (!wal.Exists || wal.Length == 0)) read = ReadRows(file, busyTimeout, immutable: true);
        return read;
    }

    private static (List<Row> Rows, int? Total) ReadRows(string file, TimeSpan busyTimeout, bool immutable)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        int? total = null;
        try
        {
            using var connection = immutable
                ? CreateConnection(new Uri(file).AbsoluteUri + "?immutable=1", busyTimeout, SqliteOpenMode.ReadOnly)
                : CreateConnection(file, busyTimeout, SqliteOpenMode.ReadOnly);
            connection.Open();
            var complete = ReadInto(connection, "SELECT key, type, value FROM prefs ORDER BY key", rows);
            if (!complete) ReadInto(connection, "SELECT key, type, value FROM prefs ORDER BY key DESC", rows);
            try
            {
                total = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM prefs"), CultureInfo.InvariantCulture);
            }
            catch (SqliteException)
            {
                total = complete ? rows.Count : null;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Nothing more can be read (not a database at all, or no such table).
        }
        return (rows.Values.OrderBy(r => r.Key, StringComparer.Ordinal).ToList(), total);
    }

    /// <summary>Reads rows until the end (true) or the first error (false).</summary>
    private static bool ReadInto(SqliteConnection connection, string sql, Dictionary<string, Row> rows)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) continue;
                var key = reader.GetString(0);
                if (rows.ContainsKey(key)) return true; // the backward scan met the forward one
                var type = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
                rows[key] = new Row(key, type, reader.GetValue(2));
            }
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Writes salvaged rows as they were stored, in one transaction.</summary>
    private void Insert(List<Row> rows)
    {
        if (rows.Count == 0) return;
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            using var enlisted = Enlist(transaction);
            foreach (var row in rows)
            {
                _upsertKey.Value = row.Key;
                _upsertType.Value = row.Type;
                _upsertValue.SqliteType = row.Value switch { long => SqliteType.Integer, double => SqliteType.Real, byte[] => SqliteType.Blob, _ => SqliteType.Text };
                _upsertValue.Value = row.Value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    private static void CopyInto(MemoryKeyValueStore memory, Row row)
    {
        switch (row.Type, row.Value)
        {
            case (TypeInt, long l):
                memory.SetInt(row.Key, (int)l);
                break;
            case (TypeFloat, double d):
                memory.SetFloat(row.Key, (float)d);
                break;
            case (TypeFloat, DBNull):
                memory.SetFloat(row.Key, float.NaN);
                break;
            case (TypeString, string s):
                memory.SetString(row.Key, s);
                break;
        }
    }
}
