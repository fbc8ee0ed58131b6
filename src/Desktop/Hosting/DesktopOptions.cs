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

    /// <summary>Where to write every frame's time (and the log lines between them) when the run ends.</summary>
    public string? FrameLog { get; private set; }

    public bool Autoplay { get; private set; }

    /// <summary>With --autoplay: quit after the bot has played this many missions.</summary>
    public int? Missions { get; private set; }

    /// <summary>With --autoplay: the bot's random seed, so a run can be repeated.</summary>
    public int? Seed { get; private set; }

    public bool Headless { get; private set; }

    public string? Font { get; private set; }

    /// <summary>The scene the game itself starts in (the others are for development).</summary>
    public const string GameScene = "boot";

    public string Scene { get; private set; } = GameScene;

    public bool Msaa { get; private set; }

    /// <summary>The window's starting size in pixels.</summary>
    public (int Width, int Height) Size { get; private set; } = (1280, 720);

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
        { "data-dir=", "keep saves, settings and the log in {DIR}", v => DataDir = ParseDataDir(v) },
        { "frames=", "quit after {N} frames (fixed time step)", v => Frames = ParseFrames(v) },
        { "screenshot=", "save the last frame as a PNG {FILE}", v => Screenshot = v },
        { "stats", "print frame time p50/p95/p99 and frames per second at exit", v => Stats = v is not null },
        { "frame-log=", "write every frame's time and the log lines between them to {FILE} at exit", v => FrameLog = v },
        { "autoplay", "let a bot play the game with the mouse", v => Autoplay = v is not null },
        { "missions=", "with --autoplay, quit after {N} missions", v => Missions = ParsePositive("missions", v) },
        { "seed=", "with --autoplay, the bot's random {SEED}", v => Seed = ParsePositive("seed", v) },
        { "headless", "run without a window", v => Headless = v is not null },
        { "font=", "TrueType {FILE} for the interface text", v => Font = v },
        { "scene=", "start in scene {NAME} (default: boot, the game; demo, hunt_test, ui_gallery… for development)", v => Scene = v },
        { "size=", "open the window at {WxH} pixels (default 1280x720)", v => Size = ParseSize(v) },
        { "msaa", "4x multisampling even on software GL", v => Msaa = v is not null },
        { "remote-config=", "read the remote A/B configuration from {FILE} (passed to the game)", v => GameArguments.AddRange(["--remote-config", v]) },
        { "promo-endpoint=", "read cross-promotions from {URL} (e.g. the local promotion server)", v => GameArguments.AddRange(["--promo-endpoint", v]) },
        { "h|help", "show this help", v => Help = v is not null },
        "",
        "Game options start with a single dash and are passed to the game:",
        "  -fps=N                     cap the frame rate at N frames per second",
    };

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var ours = new List<string>();
        // Single-dash words belong to the game; Mono.Options would otherwise claim "-frames" style spellings.
        foreach (var a in args)
        {
            if (a.StartsWith("--", StringComparison.Ordinal) || a == "-h" || ours.Count > 0 && NeedsValue(ours[^1]) && (!a.StartsWith('-') || IsNegativeNumber(a)))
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
        options.Error ??= GameOptionError(options.GameArguments);
        if (options.Error is null && options.Screenshot is not null && options.Headless)
            options.Error = "--screenshot needs a window; it can't be combined with --headless";
        if (options.Error is null && options.FrameLog is not null && options.Headless)
            options.Error = "--frame-log times the window's frames; it can't be combined with --headless";
        return options;
    }

    private static bool NeedsValue(string option)
    {
        if (option.Contains('=', StringComparison.Ordinal)) return false;
        return option is "--data-dir" or "--frames" or "--screenshot" or "--font" or "--scene" or "--remote-config" or "--missions" or "--seed" or "--size" or "--promo-endpoint" or "--frame-log";
    }

    /// <summary>
    /// The game's own options are read by the game, but a value it would have to drop silently is refused
    /// here, where the player still sees the message: "-fps=abc". Any whole number passes (0 or below means no
    /// cap, as the game reads it).
    /// </summary>
    private static string? GameOptionError(IEnumerable<string> gameArguments)
    {
        string? error = null;
        var set = new OptionSet
        {
            { "fps=", v =>
                {
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                        error ??= "-fps needs a whole number of frames per second, not '" + v + "'";
                } },
        };
        try
        {
            set.Parse(gameArguments);
        }
        catch (OptionException e)
        {
            error ??= e.Message;
        }
        return error;
    }

    /// <summary>"--frames -5": the value of the option (and wrong), not a game option.</summary>
    private static bool IsNegativeNumber(string arg) => arg.Length > 1 && arg[0] == '-' && char.IsAsciiDigit(arg[1]);

    private static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240)
            return (w, h);
        throw new OptionException("--size wants WIDTHxHEIGHT of at least 320x240, e.g. 1024x768, not '" + v + "'", "size");
    }

    private static int ParseFrames(string value) => ParsePositive("frames", value);

    private static int ParsePositive(string option, string value)
    {
        if (long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big) && big > int.MaxValue)
            throw new OptionException($"--{option} can be at most {int.MaxValue}, not '{value}'", option);
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new OptionException($"--{option} needs a positive whole number, not '{value}'", option);
        return n;
    }

    /// <summary>An empty folder, or an option where the folder should be ("--data-dir=--frames"), is refused here.</summary>
    private static string ParseDataDir(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            throw new OptionException("--data-dir needs a folder, e.g. --data-dir /tmp/quarry-data", "data-dir");
        if (value.StartsWith("--", StringComparison.Ordinal))
            throw new OptionException($"--data-dir needs a folder, not the option '{value}' (a folder named so is written ./{value})", "data-dir");
        return value;
    }

    public void WriteUsage(TextWriter writer) => BuildSet().WriteOptionDescriptions(writer);
}
