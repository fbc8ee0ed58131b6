/*
 * Starts the built program as a separate process and checks its exit codes, messages and files.
 * Code 2 stands for wrong usage, 1 for a failed start and 0 for a normal end. Runs that need a
 * data folder get a unique one, which is deleted in a finally block even when an assertion fails.
 * The last test goes through a shell script, because it has to send a signal to the running game.
 */
namespace Quarry.Desktop.Tests;

/// <summary>The real executable's exit codes and messages.</summary>
public class ExecutableTests
{
    [Fact]
    public void Main_UnknownOption_PrintsUsageAndExitsWith2()
    {
        var r = QuarryProcess.Run(["--no-such-thing"], window: false);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option '--no-such-thing'", r.Error);
        Assert.Contains("Usage: quarry", r.Error);
        Assert.Contains("--screenshot", r.Error);
    }

    [Fact]
    public void Main_NoDisplay_SaysSoAndFails()
    {
        // With window false the program is started directly, without a virtual display. Both
        // variables must go, since a Wayland session alone also counts as a display.
        var r = QuarryProcess.Run(["--frames", "1"], window: false, s =>
        {
            s.Environment.Remove("DISPLAY");
            s.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no display found", r.Error);
    }

    [Fact]
    public void Main_Headless_RunsFramesWithoutADisplay()
    {
        var data = Path.Combine(Path.GetTempPath(), "quarry-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            // DISPLAY is removed to prove that headless mode runs without one. The frame limit
            // makes the process end by itself.
            var r = QuarryProcess.Run(["--headless", "--frames", "30", "--stats", "--data-dir", data, "-fps=30"], window: false, s => s.Environment.Remove("DISPLAY"));

            Assert.True(r.ExitCode == 0, r.Error);
            Assert.Contains("fps:", r.Output);
            Assert.True(File.Exists(Path.Combine(data, "quarry.log")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Main_UnknownScene_FailsWithTheSceneNamed()
    {
        var data = Path.Combine(Path.GetTempPath(), "quarry-scene-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The process has to fail on the scene name and not simply run out its five frames,
            // which would end with 0.
            var r = QuarryProcess.Run(["--headless", "--frames", "5", "--scene", "no_such_scene", "--data-dir", data], window: false);

            Assert.Equal(1, r.ExitCode);
            Assert.Contains("scene 'no_such_scene' couldn't be loaded", r.Error);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Main_SecondGameOnTheSameDataFolder_SaysSoAndExitsWith1()
    {
        var data = Directory.CreateTempSubdirectory("quarry-lock-").FullName;
        try
        {
            // This process stands in for the game that is already running there.
            using (Quarry.Engine.Storage.DataFolderLock.Acquire(data))
            {
                // The lock is held by the test process for the whole run, so the child meets a
                // folder in use by another process.
                var r = QuarryProcess.Run(["--headless", "--frames", "5", "--data-dir", data], window: false);

                Assert.Equal(1, r.ExitCode);
                Assert.Contains("Quarry is already running with the data folder " + data, r.Error);
            }
            // The using block has released the lock by now. The same command succeeds, which shows
            // that the lock caused the refusal and that the refused run left nothing behind that
            // blocks the folder.
            Assert.Equal(0, QuarryProcess.Run(["--headless", "--frames", "5", "--data-dir", data], window: false).ExitCode);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [DisplayFact]
    public void Main_TerminatedWithAFrameLog_QuitsInOrderAndWritesEveryFrame()
    {
        var folder = Directory.CreateTempSubdirectory("quarry-frame-log-").FullName;
        try
        {
            var log = Path.Combine(folder, "frames.tsv");
            // The game runs until it has drawn frames for a while, then gets SIGTERM as `timeout` or a service manager sends it.
            const string script = """
                dotnet "$1" --scene demo --frame-log "$2" >"$2.out" 2>&1 &
                pid=$!
                for i in $(seq 600); do grep -q 'Graphics:' "$2.out" 2>/dev/null && break; sleep 0.05; done
                sleep 1
                kill -TERM $pid
                wait $pid
                echo "exit $?"
                """;
            // The script receives the program as $1 and the log path as $2, and writes the game's
            // own output to $2.out. It polls that file up to 600 times at 0.05 seconds, about 30
            // seconds, for the graphics line, so the signal is not sent during startup.
            var r = QuarryProcess.RunShell(script, [QuarryProcess.DllPath, log], "-screen 0 1280x720x24");

            // The script prints the game's exit code after waiting for it. A process killed by an
            // unhandled SIGTERM would show 143, which is 128 + 15, so 0 means the game ended by
            // itself.
            Assert.Contains("exit 0", r.Output);
            var lines = File.ReadAllLines(log);
            Assert.Equal("frame\tend_ms\tframe_ms\tupdate_ms\tdraw_ms\tgc0\tgc1\tgc2", lines[0]);
            // Lines that start with # are notes between the rows. They are dropped first, so that
            // Skip(1) then removes exactly the column header.
            var rows = lines.Where(l => !l.StartsWith('#')).Skip(1).Select(l => l.Split('\t')).ToList();
            Assert.True(rows.Count > 10, "a second of frames should be in the log, found " + rows.Count);
            // The first column must count 0, 1, 2 and so on without a gap, so a frame lost at
            // shutdown or between writes would be noticed, except at the very end.
            Assert.Equal(Enumerable.Range(0, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(c => c[0]));
            Assert.All(rows, c => Assert.True(double.Parse(c[2], System.Globalization.CultureInfo.InvariantCulture) > 0));
            // Log messages are woven into the frame log as notes, which lets a slow frame be
            // matched with what happened then.
            Assert.Contains(lines, l => l.StartsWith("# frame ", StringComparison.Ordinal) && l.Contains("INFO Graphics:", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
