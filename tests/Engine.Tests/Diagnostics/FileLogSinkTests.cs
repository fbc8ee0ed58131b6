/*
 * Checks that two log sinks open on the same file at once append to it without losing each other's
 * lines or what the file held before.
 */
using Quarry.Engine;

namespace Quarry.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarry-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TwoSinksOnOneFile_InterleavedLines_AllKept()
    {
        var path = Path.Combine(_dir, "quarry.log");
        File.WriteAllText(path, "earlier run\n");
        // Both sinks are disposed at the end of this block, before the file is read back.
        using (var first = new FileLogSink(path))
        using (var second = new FileLogSink(path))
        {
            for (var i = 0; i < 50; i++)
            {
                first.Write(new LogEntry(LogLevel.Info, "first " + i, DateTime.Now));
                second.Write(new LogEntry(LogLevel.Warning, "second " + i, DateTime.Now));
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("earlier run", lines[0]);
        // One earlier line plus 50 from each sink.
        Assert.Equal(101, lines.Length);
        for (var i = 0; i < 50; i++)
        {
            // Only the line's end is compared, because text that varies with the time comes before
            // the level.
            Assert.Contains(lines, l => l.EndsWith(" INFO first " + i, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" WARN second " + i, StringComparison.Ordinal));
        }
    }
}
