namespace Quarry.Desktop.Hosting;

/// <summary>
/// raylib takes the process down (a segfault) when it opens a window without a display server, so the
/// executable looks first and explains instead.
/// </summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string reason) => HasDisplay(Environment.GetEnvironmentVariable, out reason);

    public static bool HasDisplay(Func<string, string?> getEnv, out string reason)
    {
        if (!string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")))
        {
            reason = "";
            return true;
        }
        reason = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Start it on a desktop, under xvfb-run, or with --headless.";
        return false;
    }
}
