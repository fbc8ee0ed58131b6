using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarry.Desktop.Audio;

/// <summary>
/// Silences the ALSA library's error printer while the audio device is probed: on a machine without a sound
/// card it writes dozens of "ALSA lib … cannot find card" lines to stderr before the game's own one-line
/// warning. The library is the one the audio layer opens at run time, so the handler set here is the one it
/// uses; without ALSA nothing happens.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Run(Action probe)
    {
        var silenced = OperatingSystem.IsLinux() && SetHandler(&Ignore);
        try
        {
            probe();
        }
        finally
        {
            if (silenced) SetHandler(null); // back to ALSA's own printer
        }
    }

    private static bool SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt)
    {
    }
}
