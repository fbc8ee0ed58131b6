/*
 * Looks for slow growth over a long session by sampling one game process as it plays. Run reads
 * the game's standard output line by line on its own thread, while a handler counts error and
 * warning lines from standard error in the background. Parsed mission lines are counted and, at
 * intervals, kept as rows together with the open file count. Once the output ends and the process
 * has exited, the rows become the table and the plot.
 */
using System.Globalization;
using System.Text;

namespace Quarry.Soak;

/// <summary>
/// Plays many missions in one game process and samples the live objects, the update list, the managed heap
/// and the open file handles every few missions; writes a Markdown table and a plot.
/// </summary>
internal static class LongRun
{
    /// <summary>
    /// The interval must not be zero, because it is used as a divisor. Reports from an earlier run
    /// in the same output folder are overwritten.
    /// </summary>
    public static int Run(int missions, int every, int seed, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var dataDir = Directory.CreateTempSubdirectory("quarry-longrun-").FullName;
        var rows = new List<(MissionSample s, int files)>();
        var won = 0;
        var errors = 0;
        var warnings = 0;
        var started = DateTime.UtcNow;
        using var game = GameProcess.Start(dataDir, missions, seed);
        game.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null) return;
            if (e.Data.Contains(" ERROR ", StringComparison.Ordinal)) Interlocked.Increment(ref errors);
            else if (e.Data.Contains(" WARN ", StringComparison.Ordinal)) Interlocked.Increment(ref warnings);
        };
        game.BeginErrorReadLine();
        string? line;
        // ReadLine blocks until the game prints and returns null once its output is closed, which
        // ends the sampling.
        while ((line = game.StandardOutput.ReadLine()) is not null)
        {
            if (line.Contains(" ERROR ", StringComparison.Ordinal)) errors++;
            if (!GameProcess.TryParse(line, out var s)) continue;
            if (s.Outcome == "won") won++;
            // Mission 1 is kept as the baseline. With an interval of 50 the rows are 1, 50, 100
            // and so on.
            if (s.Mission == 1 || s.Mission % every == 0)
            {
                // Taken when the line is read, so the game may already be further on than the
                // mission shown; -1 is stored if the count can't be read.
                var files = GameProcess.OpenFiles(game.Id);
                rows.Add((s, files));
                Console.WriteLine($"mission {s.Mission,5}: objects {s.Objects}, update list {s.UpdateList}, heap {s.HeapMiB:0.0} MiB, open files {files}");
            }
        }
        // Without a timeout this also waits for the background error reader to finish, so the
        // counts are complete and ExitCode can be read.
        game.WaitForExit();
        var minutes = (DateTime.UtcNow - started).TotalMinutes;

        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"Long run: {missions} missions, seed {seed}, exit code {game.ExitCode}, {won} won, {errors} error and {warnings} warning lines in the log, {minutes:0.0} min");
        table.AppendLine();
        table.AppendLine("| mission | live objects | update list | managed heap (MiB) | open files |");
        table.AppendLine("| ---: | ---: | ---: | ---: | ---: |");
        foreach (var (s, files) in rows)
            table.AppendLine(CultureInfo.InvariantCulture, $"| {s.Mission} | {s.Objects} | {s.UpdateList} | {s.HeapMiB:0.0} | {files} |");
        var tablePath = Path.Combine(outDir, "longrun.md");
        File.WriteAllText(tablePath, table.ToString());

        var plot = new ScottPlot.Plot();
        var x = rows.Select(r => (double)r.s.Mission).ToArray();
        var objects = plot.Add.Scatter(x, rows.Select(r => (double)r.s.Objects).ToArray());
        objects.LegendText = "live objects";
        var filesLine = plot.Add.Scatter(x, rows.Select(r => (double)r.files).ToArray());
        filesLine.LegendText = "open files";
        var heap = plot.Add.Scatter(x, rows.Select(r => r.s.HeapMiB).ToArray());
        heap.LegendText = "managed heap (MiB)";
        // Heap size gets the right-hand axis because it is in MiB, while the other two lines are
        // counts and share the left one.
        heap.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "MiB";
        plot.Axes.Left.Label.Text = "count";
        plot.Axes.Bottom.Label.Text = "mission";
        plot.Title($"Quarry long run ({missions} missions)");
        plot.ShowLegend();
        var pngPath = Path.Combine(outDir, "longrun.png");
        plot.SavePng(pngPath, 1000, 500);

        Console.WriteLine(table.ToString());
        Console.WriteLine($"wrote {tablePath} and {pngPath}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        // Success needs a clean game exit and at least one sample; logged errors are reported but
        // do not change the result.
        return game.ExitCode == 0 && rows.Count > 0 ? 0 : 1;
    }
}
