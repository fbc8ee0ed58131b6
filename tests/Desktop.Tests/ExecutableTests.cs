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
                var r = QuarryProcess.Run(["--headless", "--frames", "5", "--data-dir", data], window: false);

                Assert.Equal(1, r.ExitCode);
                Assert.Contains("Quarry is already running with the data folder " + data, r.Error);
            }
            Assert.Equal(0, QuarryProcess.Run(["--headless", "--frames", "5", "--data-dir", data], window: false).ExitCode);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
