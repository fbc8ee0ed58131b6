using System.Diagnostics;

namespace Quarry.Desktop.Tests;

/// <summary>Runs the built quarry executable (copied beside the tests) and collects its output.</summary>
internal static class QuarryProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "quarry.dll");

    /// <summary>A display to open windows on: the session's own, or a private Xvfb through xvfb-run.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not null;

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static Result Run(IEnumerable<string> args, bool window, Action<ProcessStartInfo>? configure = null, int timeoutSeconds = 120)
    {
        var useXvfb = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(useXvfb ? XvfbRun! : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (useXvfb)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x720x24");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var data = new DataFolder(start);
        configure?.Invoke(start);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("quarry didn't exit within " + timeoutSeconds + " s");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs a shell script on a private Xvfb screen; the script gets <paramref name="args"/> as $1, $2 ….</summary>
    public static Result RunShell(string script, IEnumerable<string> args, string screen, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", screen, "sh", "-c", script, "sh" }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var data = new DataFolder(start);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the script didn't finish within " + timeoutSeconds + " s");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// A fresh data folder for one run (a test's own --data-dir still wins): one game runs per data folder, so runs
    /// must not share the player's folder with a game that is open or with another test run.
    /// </summary>
    private sealed class DataFolder : IDisposable
    {
        private readonly string _path = Path.Combine(Path.GetTempPath(), "quarry-desktop-test-" + Guid.NewGuid().ToString("N"));

        public DataFolder(ProcessStartInfo start) => start.Environment["QUARRY_DATA_DIR"] = _path;

        public void Dispose()
        {
            try
            {
                if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

}

/// <summary>A fact that needs a display (or xvfb-run); without one it is reported as skipped, never passed.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!QuarryProcess.HasDisplay) Skip = "No display: neither DISPLAY is set nor xvfb-run is on PATH.";
    }

}
