using System.Runtime.InteropServices;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// Keeps the C library from handing freed memory back to the kernel every frame. Mesa's software GL
/// allocates and frees large blocks on every mesh draw; with glibc's defaults each frame then shrinks and
/// grows the heap again (thousands of <c>brk</c> calls a second), which costs a software-GL frame a quarter
/// of its time. A high trim threshold and top pad keep the heap at its working size. Linux only; set
/// QUARRY_MALLOC_TUNING=0 to leave the C library as it is, and glibc's own MALLOC_TOP_PAD_ or
/// MALLOC_TRIM_THRESHOLD_ win when set.
/// </summary>
internal static class NativeMemoryTuning
{
    public const string Switch = "QUARRY_MALLOC_TUNING";
    private const int TrimThreshold = -1; // glibc's M_TRIM_THRESHOLD
    private const int TopPad = -2;        // glibc's M_TOP_PAD
    private const int TrimBytes = 256 << 20;
    private const int PadBytes = 64 << 20;

    /// <summary>Applies the tuning; returns a line for the log, or null when nothing was changed.</summary>
    public static string? Apply()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.GetEnvironmentVariable(Switch) == "0") return "Memory: C library defaults kept (" + Switch + "=0).";
        if (Environment.GetEnvironmentVariable("MALLOC_TOP_PAD_") is not null || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is not null)
            return "Memory: C library settings from the environment kept.";
        try
        {
            var ok = mallopt(TrimThreshold, TrimBytes) == 1 & mallopt(TopPad, PadBytes) == 1;
            return ok ? "Memory: C library keeps freed memory for reuse (trim threshold 256 MB, top pad 64 MB; " + Switch + "=0 turns this off)." : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
