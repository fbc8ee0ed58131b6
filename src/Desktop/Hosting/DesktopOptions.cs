using System.Globalization;
using Mono.Options;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// The executable's command line. Our own options are double-dash words; anything starting with a single
/// dash (the game's "-fps=30" style) is left for the game and reaches the world's arguments untouched.
/// </summary>
internal sealed class DesktopOptions
{
    public string? DataDir { get; private set; }

    /// <summary>Quit after this many frames; frames then use a fixed time step so screenshots repeat.</summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Stats { get; private set; }

    public bool Autoplay { get; private set; }

    public bool Headless { get; private set; }

    public string? Font { get; private set; }

    public string Scene { get; private set; } = "demo";

    public bool Msaa { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Arguments for the game, in their original order.</summary>
    public List<string> GameArguments { get; } = new();

    /// <summary>Why parsing failed, or null.</summary>
    public string? Error { get; private set; }

    private OptionSet BuildSet() => new()
    {
        "Usage: quarry [OPTIONS] [GAME OPTIONS]",
        "",
        "Options:",
        { "data-dir=", "keep saves, settings and the log in {DIR}", v => DataDir = v },
        { "frames=", "quit after {N} frames (fixed time step)", v => Frames = ParseFrames(v) },
        { "screenshot=", "save the last frame as a PNG {FILE}", v => Screenshot = v },
        { "stats", "print frame time p50/p95/p99 and frames per second at exit", v => Stats = v is not null },
        { "autoplay", "let a bot play (reserved)", v => Autoplay = v is not null },
        { "headless", "run without a window", v => Headless = v is not null },
        { "font=", "TrueType {FILE} for the interface text", v => Font = v },
        { "scene=", "start in scene {NAME} (default: demo)", v => Scene = v },
        { "msaa", "4x multisampling even on software GL", v => Msaa = v is not null },
        { "remote-config=", "read the remote A/B configuration from {FILE} (passed to the game)", v => GameArguments.AddRange(["--remote-config", v]) },
        { "promo-endpoint=", "read cross-promotions from {URL} (e.g. the local promotion server)", v => GameArguments.AddRange(["--promo-endpoint", v]) },
        { "h|help", "show this help", v => Help = v is not null },
        "",
        "Game options start with a single dash (e.g. -fps=30) and are passed to the game.",
    };

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var ours = new List<string>();
        // Single-dash words belong to the game; Mono.Options would otherwise claim "-frames" style spellings.
        foreach (var a in args)
        {
            if (a.StartsWith("--", StringComparison.Ordinal) || a == "-h" || ours.Count > 0 && NeedsValue(ours[^1]) && !a.StartsWith('-'))
                ours.Add(a);
            else
                options.GameArguments.Add(a);
        }
        try
        {
            var extra = options.BuildSet().Parse(ours);
            foreach (var e in extra)
            {
                if (e.StartsWith("--", StringComparison.Ordinal))
                {
                    options.Error = "unknown option '" + e + "'";
                    break;
                }
                options.GameArguments.Add(e);
            }
        }
        catch (OptionException e)
        {
            options.Error = e.Message;
        }
        if (options.Error is null && options.Screenshot is not null && options.Headless)
            options.Error = "--screenshot needs a window; it can't be combined with --headless";
        return options;
    }

    private static bool NeedsValue(string option)
    {
        if (option.Contains('=', StringComparison.Ordinal)) return false;
        return option is "--data-dir" or "--frames" or "--screenshot" or "--font" or "--scene" or "--remote-config" or "--promo-endpoint";
    }

    private static int ParseFrames(string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new OptionException("--frames needs a positive whole number, not '" + value + "'", "frames");
        return n;
    }

    public void WriteUsage(TextWriter writer) => BuildSet().WriteOptionDescriptions(writer);
}
