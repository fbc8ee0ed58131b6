using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quarry.Engine;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// Every frame's wall time, kept in memory and written as a table when the run ends, with the log's lines
/// placed between the frames they happened in, so a slow frame can be read against what the game was doing
/// (a scene load, a collection, a screen shown). Nothing is written during the run, so keeping the log does not
/// itself slow a frame down.
/// </summary>
internal sealed class FrameLog : ILogSink
{
    private readonly List<Row> _rows = new(capacity: 8192);
    private readonly List<(int Frame, double Ms, string Text)> _events = new();
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>Adds the frame that just ended: its wall time, the part spent in the engine's update and the part spent issuing its drawing.</summary>
    public void Add(double frameMs, double updateMs, double drawMs) =>
        _rows.Add(new Row(Stopwatch.GetElapsedTime(_start).TotalMilliseconds, frameMs, updateMs, drawMs,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));

    /// <summary>A log line, remembered with the frame it was written in (the game logs from its main thread and from loaders).</summary>
    public void Write(in LogEntry entry)
    {
        var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        lock (_events)
        {
            _events.Add((_rows.Count, ms, entry.Level.ToString().ToUpperInvariant() + " " + entry.Message.ReplaceLineEndings(" ")));
        }
    }

    /// <summary>
    /// Tab-separated: frame number, milliseconds since the window opened at the frame's end, the frame's wall time,
    /// its update time, its drawing time (world, canvas; the buffer swap and the frame cap's wait are the rest of
    /// the frame), and the garbage collections of each generation so far. Log lines are comment lines
    /// ("# frame N at T ms: …") before the row of the frame they were written in.
    /// </summary>
    public void Save(string path)
    {
        var text = new StringBuilder("frame\tend_ms\tframe_ms\tupdate_ms\tdraw_ms\tgc0\tgc1\tgc2\n");
        var next = 0;
        lock (_events)
        {
            for (var i = 0; i <= _rows.Count; i++)
            {
                for (; next < _events.Count && _events[next].Frame <= i; next++)
                    text.Append(CultureInfo.InvariantCulture, $"# frame {_events[next].Frame} at {_events[next].Ms:F1} ms: {_events[next].Text}\n");
                if (i == _rows.Count) break;
                var r = _rows[i];
                text.Append(CultureInfo.InvariantCulture, $"{i}\t{r.EndMs:F2}\t{r.FrameMs:F3}\t{r.UpdateMs:F3}\t{r.DrawMs:F3}\t{r.Gen0}\t{r.Gen1}\t{r.Gen2}\n");
            }
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, text.ToString());
    }

    private readonly record struct Row(double EndMs, double FrameMs, double UpdateMs, double DrawMs, int Gen0, int Gen1, int Gen2);
}
