using System.Runtime.InteropServices;

namespace Quarry.Desktop.Hosting;

/// <summary>What the GL driver is. Software rasterisers (Mesa's llvmpipe, softpipe) make MSAA too costly.</summary>
internal static partial class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>The GL_RENDERER string of the current context, or null when it can't be read.</summary>
    public static string? Renderer()
    {
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Before a window exists we can only guess: without a render node, or with software GL forced, Mesa
    /// falls back to llvmpipe. The renderer string is checked once the window is open and logged.
    /// </summary>
    public static bool LikelyHardware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0") return false;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
