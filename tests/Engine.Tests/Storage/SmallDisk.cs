using System.Diagnostics;

namespace Quarry.Engine.Tests.Storage;

/// <summary>
/// A small tmpfs mounted for one test, to fill the disk for real. Mounting needs root (or a user namespace);
/// where it's not allowed, <see cref="TryMount"/> returns null and says why, and the test reports that.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount(string under, int kilobytes, out string reason)
    {
        var path = System.IO.Path.Combine(under, "disk");
        Directory.CreateDirectory(path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);
        reason = code == 0 ? "" : "can't mount a tmpfs here (" + output.Trim() + ")";
        return code == 0 ? new SmallDisk(path) : null;
    }

    /// <summary>Writes a filler file until the disk says it is full; returns its path.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var file = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
        }
        return filler;
    }

    internal static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose() => Run("umount", "-l", Path);
}
