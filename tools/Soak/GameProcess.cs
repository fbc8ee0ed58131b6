/*
 * Launches the game as a child process and turns its console output into numbers for the soak
 * runs. Start finds the binary through Executable and hands back a running process, which the
 * caller must read from and dispose. The long run passes each output line to TryParse and asks
 * OpenFiles for a handle count; the kill run uses Start alone. No state is kept between calls.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quarry.Soak;

/// <summary>The built game executable run headless under the autoplay bot, with its mission lines parsed.</summary>
internal static partial class GameProcess
{
    /// <summary>The game's executable next to this tool's build, or the path in $QUARRY_EXE.</summary>
    public static string Executable()
    {
        var env = Environment.GetEnvironmentVariable("QUARRY_EXE");
        if (!string.IsNullOrEmpty(env)) return env;
        var root = AppContext.BaseDirectory;
        // Climbs from the tool's own folder to the drive root, so any build output depth works. At
        // each level Release wins over Debug.
        for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "quarry");
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new FileNotFoundException("The game is not built: run `dotnet build -c Release src/Desktop` or set QUARRY_EXE");
    }

    /// <summary>
    /// Both streams are redirected, so the caller has to drain both: a full pipe would block the
    /// game on its next write.
    /// </summary>
    public static Process Start(string dataDir, int missions, int seed)
    {
        var info = new ProcessStartInfo(Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--autoplay", "--headless", "--missions", missions.ToString(), "--seed", seed.ToString(), "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
    }

    /// <summary>
    /// The lazy-looking middle part skips whatever stands between the outcome and "| objects". For
    /// example "autoplay: mission 50 won | objects 120 | update list 30 | heap 45.2 MiB" yields 50,
    /// won, 120, 30 and 45.2.
    /// </summary>
    [GeneratedRegex(@"^autoplay: mission\s+(\d+)\s+(\S+).*\| objects (\d+) \| update list (\d+) \| heap ([\d.]+) MiB")]
    private static partial Regex MissionLine();

    public static bool TryParse(string line, out MissionSample sample)
    {
        var m = MissionLine().Match(line);
        sample = default;
        if (!m.Success) return false;
        sample = new MissionSample(int.Parse(m.Groups[1].Value), m.Groups[2].Value, int.Parse(m.Groups[3].Value),
            int.Parse(m.Groups[4].Value), double.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Open file descriptors of a running process (Linux), or -1 when it can't be read.</summary>
    public static int OpenFiles(int pid)
    {
        try
        {
            return Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A process that has just exited has no fd folder; that raises an IOException subclass
            // and ends up here too.
            return -1;
        }
    }
}

internal readonly record struct MissionSample(int Mission, string Outcome, int Objects, int UpdateList, double HeapMiB);
