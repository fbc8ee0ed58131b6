using Microsoft.Data.Sqlite;

namespace Quarry.Engine.Tests.Storage;

/// <summary>
/// Store files as a crash and a bad disk leave them: committed values still in the WAL, and damaged pages in
/// the main file (a second table's pages, so the values themselves stay readable, or the values' own pages).
/// </summary>
internal static class DamagedStore
{
    public const int PageSize = 4096;

    /// <summary>
    /// Writes <paramref name="values"/> into <c>prefs.db</c> in <paramref name="folder"/> with each value committed
    /// to the WAL, copies the database and its WAL while the writer is still open (as a kill leaves them), then
    /// overwrites the pages of an unrelated table with noise so the integrity check fails.
    /// </summary>
    public static void WithValuesInWalAndDamagedPages(string folder, IReadOnlyDictionary<string, string> values, int seed)
    {
        var work = Path.Combine(folder, "build");
        Directory.CreateDirectory(work);
        var path = Path.Combine(work, "prefs.db");
        long junkRoot;
        using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            Run(connection, "PRAGMA journal_mode = WAL");
            Run(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            Run(connection, "CREATE TABLE junk (x BLOB)");
            for (var i = 0; i < 40; i++) Run(connection, "INSERT INTO junk VALUES (randomblob(3000))");
            Run(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            Run(connection, "PRAGMA wal_autocheckpoint = 0");
            junkRoot = (long)Scalar(connection, "SELECT rootpage FROM sqlite_master WHERE name = 'junk'")!;
            foreach (var (key, value) in values)
            {
                using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO prefs VALUES ($k, 3, $v)";
                insert.Parameters.AddWithValue("$k", key);
                insert.Parameters.AddWithValue("$v", value);
                insert.ExecuteNonQuery();
            }
            File.Copy(path, Path.Combine(folder, "prefs.db"));
            File.Copy(path + "-wal", Path.Combine(folder, "prefs.db-wal"));
        }
        Directory.Delete(work, recursive: true);

        // The junk table's root and the pages after it: interior pages of a table the store never reads.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "prefs.db"));
        var from = (int)(junkRoot - 1) * PageSize;
        new Random(seed).NextBytes(bytes.AsSpan(from, Math.Min(3 * PageSize, bytes.Length - from)));
        File.WriteAllBytes(Path.Combine(folder, "prefs.db"), bytes);
    }

    /// <summary>The value of <paramref name="key"/> in the store file at <paramref name="path"/>, read-only; null when it can't be read.</summary>
    public static string? ReadValue(string path, string key)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT value FROM prefs WHERE key = $k";
            select.Parameters.AddWithValue("$k", key);
            return select.ExecuteScalar() as string;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static void Run(SqliteConnection connection, string sql)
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
}
