/*
 * Checks that SqliteKeyValueStore keeps its values when another process writes the same folder. A
 * test starts a child through StoreChildProcess, follows it by the lines it prints, and kills it
 * in a finally block so a failed assertion leaves no process behind. The store opened in the test
 * then reads the values back, and the captured log must hold no error.
 */
using Quarry.Engine.Storage;

namespace Quarry.Engine.Tests.Storage;

/// <summary>The store as a second game process uses it: a real process, killed without warning.</summary>
public sealed class StoreChildProcessTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _capture = new();
    private readonly Log _log = new();

    public StoreChildProcessTests() => _log.AddSink(_capture);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Set_InChildProcessThenKilled_ValueIsKept()
    {
        var child = StoreChildProcess.Start("set", _folder.Path, "gunsKey", "rifle");
        try
        {
            // The kill may only come after this line. Before it, the child may not have set the
            // value yet, and a missing value would prove nothing.
            StoreChildProcess.WaitForLine(child, "written");
        }
        finally
        {
            StoreChildProcess.Kill(child);
        }

        using var store = SqliteKeyValueStore.Open(_folder.Path, _log);
        Assert.IsType<SqliteKeyValueStore>(store);
        Assert.Equal("rifle", store.GetString("gunsKey"));
        Assert.Empty(_capture.At(LogLevel.Error));
    }

    [Fact]
    public void Writes_FromTwoProcessesAtOnce_LoseNothing()
    {
        const int count = 300;
        using var store = SqliteKeyValueStore.Open(_folder.Path, _log);
        var child = StoreChildProcess.Start("fill", _folder.Path, "child", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            StoreChildProcess.WaitForLine(child, "started");
            for (var i = 0; i < count; i++) store.SetInt("parent" + i, i);
            StoreChildProcess.WaitForLine(child, "done");
            // ExitCode can only be read once the process has ended, so the wait comes first.
            Assert.True(child.WaitForExit(StoreChildProcess.Patience));
            Assert.Equal(0, child.ExitCode);
        }
        finally
        {
            StoreChildProcess.Kill(child);
        }

        for (var i = 0; i < count; i++)
        {
            // The default is -1 because 0 is a real value here: with a default of 0, a lost
            // "parent0" would still pass.
            Assert.Equal(i, store.GetInt("parent" + i, -1));
            Assert.Equal(i, store.GetInt("child" + i, -1));
        }
        Assert.Empty(_capture.At(LogLevel.Error));
    }
}
