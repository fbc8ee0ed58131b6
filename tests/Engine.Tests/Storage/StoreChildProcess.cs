using System.Diagnostics;

namespace Quarry.Engine.Tests.Storage;

/// <summary>
/// Builds tests/StoreChild once per test run and starts it as a second game process. The child is found
/// from the repository root above the test assembly, built in this assembly's configuration.
/// </summary>
internal static class StoreChildProcess
{
    private static readonly Lazy<string> Dll = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>The dotnet that runs the tests (set by the test runner), so CI needs none on the PATH.</summary>
    private static string DotNet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static Process Start(params string[] args) => StartAs(null, args);

    /// <summary>
    /// Whether user <paramref name="uid"/> can read the child program: a checkout under a folder only root may
    /// enter (mktemp -d makes such folders) keeps another user from starting it at all.
    /// </summary>
    public static bool CanRunAs(int uid) =>
        SmallDisk.Run("setpriv", "--reuid=" + uid, "--regid=" + uid, "--clear-groups", "test", "-r", Dll.Value).Code == 0;

    /// <summary>
    /// Starts the child as another user (<c>setpriv</c>, e.g. 65534 for nobody) when <paramref name="uid"/> is
    /// given: root reads every file whatever its mode, so a missing read permission needs another user.
    /// </summary>
    public static Process StartAs(int? uid, params string[] args)
    {
        var dll = Dll.Value;
        var start = new ProcessStartInfo(uid is null ? DotNet : "setpriv")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (uid is { } id)
        {
            foreach (var a in (string[])["--reuid=" + id, "--regid=" + id, "--clear-groups", DotNet]) start.ArgumentList.Add(a);
            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>Waits for a line on the child's standard output; fails with what the child printed.</summary>
    public static void WaitForLine(Process child, string line) => WaitForAnyLine(child, line);

    /// <summary>Waits for one of <paramref name="lines"/>; returns the one seen.</summary>
    public static string WaitForAnyLine(Process child, params string[] lines)
    {
        var line = string.Join("\" or \"", lines);
        string? hit = null;
        var seen = new List<string>();
        var read = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } l)
            {
                lock (seen) seen.Add(l);
                if (lines.Contains(l))
                {
                    hit = l;
                    return true;
                }
            }
            return false;
        });
        if (read.Wait(Patience) && read.Result) return hit!;
        string output;
        lock (seen) output = string.Join("\n", seen);
        var errors = child.HasExited ? child.StandardError.ReadToEnd() : "(still running)";
        throw new Xunit.Sdk.XunitException($"The child never printed \"{line}\". Output:\n{output}\nErrors:\n{errors}");
    }

    public static void Kill(Process child)
    {
        try
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit((int)Patience.TotalMilliseconds);
        }
        catch (InvalidOperationException)
        {
        }
        child.Dispose();
    }

    private static string Build()
    {
        var root = FindRoot();
        var project = Path.Combine(root, "tests", "StoreChild", "StoreChild.csproj");
        var start = new ProcessStartInfo(DotNet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The engine is already built for this test assembly; build only the child against it, and leave no
        // build servers behind that would outlive the test run.
        foreach (var a in (string[])["build", project, "-c", Configuration, "--nologo", "-v", "q", "-nodeReuse:false",
                     "-p:BuildProjectReferences=false", "-p:UseSharedCompilation=false"])
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet build did not start");
        var stdout = build.StandardOutput.ReadToEndAsync();
        var stderr = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            build.Kill(entireProcessTree: true);
            throw new TimeoutException("Building StoreChild took longer than five minutes.");
        }
        if (build.ExitCode != 0)
            throw new InvalidOperationException("Building StoreChild failed:\n" + stdout.Result + stderr.Result);
        var dll = Path.Combine(root, "tests", "StoreChild", "bin", Configuration, "net10.0", "StoreChild.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("StoreChild was built but its dll is missing.", dll);
        return dll;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "tests", "StoreChild", "StoreChild.csproj"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No repository root with tests/StoreChild above " + AppContext.BaseDirectory);
    }
}
