using System.Diagnostics;

namespace Quarry.Engine;

/// <summary>
/// Opens a URL in the desktop's browser through <c>xdg-open</c>. The URL goes to the program as one
/// argument, never through a shell, so nothing in it can run a command.
/// </summary>
public static class XdgUrlOpener
{
    /// <summary>Starts the opener for an https URL; refuses anything else (callers check first, this checks again).</summary>
    public static void Open(string url)
    {
        if (!ApplicationServices.TryParseHttps(url, out var uri))
            throw new ArgumentException("Only absolute https URLs are opened.", nameof(url));
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        // The browser outlives this call; the handle is not needed.
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdg-open did not start.");
    }
}
