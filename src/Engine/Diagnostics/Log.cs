using System.Globalization;
using System.Text;

namespace Quarry.Engine;

/// <summary>Severity of a log line. The game speaks in three levels; exceptions are errors with a stack trace.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log as sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time, Exception? Exception = null)
{
    /// <summary>The message, followed by the exception's type, message and stack trace when there is one.</summary>
    public string FullText => Exception is null ? Message : Message + Environment.NewLine + Exception;

    public override string ToString()
    {
        var level = Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        return $"{Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {FullText}";
    }
}

/// <summary>Where log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Each world owns one; <see cref="Debug"/> writes to the current world's log.
/// Sinks are called in the order they were added, on the calling thread; a failing sink never
/// takes the game down with it.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Used when no world exists (process start-up, tools). Writes to the console.</summary>
    public static Log Shared { get; } = CreateShared();

    /// <summary>Lowest level that is written; lines below it are dropped before any formatting.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    private static Log CreateShared()
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        return log;
    }

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (_gate) return _sinks.Remove(sink);
    }

    public T? FindSink<T>() where T : class, ILogSink
    {
        lock (_gate) return _sinks.OfType<T>().FirstOrDefault();
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>An exception at error level with its stack trace; <paramref name="context"/> says where it happened.</summary>
    public void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.GetType().Name + ": " + exception.Message : context + ": " + exception.GetType().Name + ": " + exception.Message, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, DateTime.Now, exception);
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                // A broken sink (a full disk, a closed console) must not break the game; say so once on stderr.
                try { Console.Error.WriteLine("log sink " + sink.GetType().Name + " failed: " + e.Message); } catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        ILogSink[] sinks;
        lock (_gate)
        {
            sinks = _sinks.ToArray();
            _sinks.Clear();
        }
        foreach (var sink in sinks)
            (sink as IDisposable)?.Dispose();
    }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}

/// <summary>Appends lines to a file, flushing each line so that a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A large writer buffer and an unbuffered stream: each flushed line leaves in one write.
        // Every write lands at the file's end, also when another game process writes the same log.
        _writer = new StreamWriter(Storage.AppendOnlyFile.Open(path), new UTF8Encoding(false), 16 * 1024);
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine(entry.ToString());
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}

internal static partial class NativeFile
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int open(string path, int flags, int mode);
}

/// <summary>Keeps every line in memory so tests can assert on the game's exact log texts.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public IEnumerable<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level);

    /// <summary>Whether some line at <paramref name="level"/> (any level when null) contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.FullText.Contains(text, StringComparison.Ordinal));

    public int Count(string text, LogLevel? level = null) =>
        Entries.Count(e => (level is null || e.Level == level) && e.FullText.Contains(text, StringComparison.Ordinal));
}
