/*
 * Tests that saved progress survives sudden death of the game. Each round of Run starts the game
 * on the same data folder, lets it play for a random time, kills it and calls Check, which first
 * opens the store through the engine's own code and then reads the raw table with SQLite. The
 * highest mission index seen is carried from round to round by reference, so progress is compared
 * across the whole run. Problems add up into the exit code.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quarry.Engine;
using Quarry.Engine.Storage;

namespace Quarry.Soak;

/// <summary>
/// Kills the game (SIGKILL) at random moments of an autoplay run, over and over on one data folder. After each
/// kill the store must open from disk, the mission index must not have gone back, no currency may be negative
/// and every stored value must read as its type.
/// </summary>
internal static class KillRun
{
    public static int Run(int kills, int seed)
    {
        // One generator supplies both the delays and the game seeds, so a seed repeats the same
        // sequence of both, though not the exact instant at which a kill lands.
        var rng = new Random(seed);
        var dataDir = Directory.CreateTempSubdirectory("quarry-kill-").FullName;
        var lastMission = 0;
        var failures = 0;
        var log = new Log();
        var watch = Stopwatch.StartNew();
        for (var k = 1; k <= kills; k++)
        {
            // Gives 300 to 2999 ms, since the upper bound of Next is exclusive. The huge mission
            // count below is there so the game is still playing when the time is up.
            var delay = TimeSpan.FromMilliseconds(300 + rng.Next(2700));
            using (var game = GameProcess.Start(dataDir, 100000, rng.Next()))
            {
                game.OutputDataReceived += (_, _) => { };
                game.ErrorDataReceived += (_, _) => { };
                game.BeginOutputReadLine();
                game.BeginErrorReadLine();
                Thread.Sleep(delay);
                // An early exit means nothing was killed, so it counts as one failure and the
                // store check is skipped for this round.
                if (game.HasExited)
                {
                    Console.WriteLine($"kill {k}: the game had already exited with code {game.ExitCode}");
                    failures++;
                    continue;
                }
                game.Kill(entireProcessTree: true);
                // Kill only requests the end; waiting makes sure the process is gone before Check
                // opens its files.
                game.WaitForExit();
            }

            var problems = Check(dataDir, log, ref lastMission, out var summary);
            Console.WriteLine($"kill {k,2} after {delay.TotalMilliseconds,5:0} ms: {summary}{(problems.Count == 0 ? "" : " — " + string.Join("; ", problems))}");
            failures += problems.Count;
        }
        Console.WriteLine($"{kills} kills in {watch.Elapsed.TotalSeconds:0.0} s, {failures} problem(s); final mission index {lastMission}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }

    private static List<string> Check(string dataDir, Log log, ref int lastMission, out string summary)
    {
        var problems = new List<string>();
        var corrupt = Directory.GetFiles(dataDir, SqliteKeyValueStore.FileName + ".corrupt-*");
        if (corrupt.Length > 0) problems.Add($"store was set aside as damaged ({corrupt.Length} file(s))");
        int mission;
        int coins;
        // The block closes the store before the same file is opened again below.
        using (var store = SqliteKeyValueStore.Open(dataDir, log))
        {
            if (!store.Status.CanSave) problems.Add("store opened in memory only: " + store.Status.Reason);
            mission = store.GetInt("missionIdx", 0);
            coins = store.GetInt("SC_Amount", 0);
            if (mission < lastMission) problems.Add($"mission index went back from {lastMission} to {mission}");
            // Keeps the highest index, not the latest. After 12 then 9, a later 10 is still
            // reported as a step back from 12.
            lastMission = Math.Max(lastMission, mission);
        }
        var keys = 0;
        var path = Path.Combine(dataDir, SqliteKeyValueStore.FileName);
        if (File.Exists(path))
        {
            // Read-only keeps this check from altering the data, and without pooling the file
            // handle is released on dispose, before the next game starts.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, type, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                keys++;
                var key = reader.GetString(0);
                try
                {
                    // The string arm leaves the arms with no common type, so each value is boxed
                    // as it is. With only the long and double arms, integers would become doubles
                    // and the negative test below would never match.
                    object value = reader.GetInt32(1) switch
                    {
                        1 => reader.GetInt64(2),
                        2 => reader.GetDouble(2),
                        3 => reader.GetString(2),
                        var t => throw new FormatException("unknown type " + t),
                    };
                    if (key.EndsWith("_Amount", StringComparison.Ordinal) && value is long amount && amount < 0)
                        problems.Add($"{key} is negative ({amount})");
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or SqliteException)
                {
                    // Caught per row, so one bad value is listed and the remaining keys are still
                    // read.
                    problems.Add($"{key} unreadable ({e.Message})");
                }
            }
        }
        summary = $"mission index {mission}, coins {coins}, {keys} keys";
        return problems;
    }
}
