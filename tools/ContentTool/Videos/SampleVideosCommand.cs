/*
 * Turns four game scenes into promotion clips and a JSON document for the promotion server. Run
 * checks for ffmpeg and the built game, then for each entry of Games has the game take a
 * screenshot, encodes that still as a clip and moves it into videos/. The document is written
 * last, after the clips it names. Run and Document both build a clip's name from the entry's id,
 * so they must change together. Screenshots and game data live in a temporary folder that the
 * finally block deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using FFMpegCore;

namespace Quarry.ContentTool.Videos;

/// <summary>
/// Makes the local promotion server's sample folder: a short clip of each of the game's region scenes
/// (a screenshot of the scene taken by the game itself, slowly panned, with a title, encoded with FFmpeg
/// as H.264 MP4) and the promotions document that lists them. Needs a built game (dotnet build), FFmpeg
/// and a display or xvfb-run.
/// </summary>
public sealed class SampleVideosCommand : IContentCommand
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Fps = 30;
    /// <summary>
    /// Sets the frame count, the -t cut and the start of the fade-out; it must stay above 0.4, the
    /// length of that fade.
    /// </summary>
    private const double Seconds = 6;

    /// <summary>The promoted sample games: id, title, the scene their clip shows, region.</summary>
    private static readonly (string Id, string Title, string Scene, string Region)[] Games =
    [
        ("com.quillon.savannastalker", "Savanna Stalker", "savanna_1", ""),
        ("com.quillon.foresttracks", "Forest Tracks", "forest_1", ""),
        ("com.quillon.tundratrail", "Tundra Trail", "tundra_1", ""),
        ("com.quillon.peakpursuit.cn", "Peak Pursuit", "mountains_1", "cn"),
    ];

    public string Name => "promo-videos";

    public string Summary => "sample promotion videos and document for tools/PromoServer";

    public int Run(string[] args, ToolContext context)
    {
        var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(context.RepoRoot, "tools", "PromoServer", "samples");
        if (args.Length > 1 || args is ["-h" or "--help"])
        {
            context.Output.WriteLine("usage: quarry-content promo-videos [OUTPUT-FOLDER]   (default: tools/PromoServer/samples)");
            return args.Length > 1 ? 2 : 0;
        }
        if (FindProgram("ffmpeg") is null)
        {
            Console.Error.WriteLine("promo-videos: ffmpeg is not installed (the ffmpeg package)");
            return 1;
        }
        var game = Path.Combine(context.RepoRoot, "src", "Desktop", "bin", "Debug", "net10.0", "quarry.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("promo-videos: build the game first (dotnet build src/Desktop); no " + game);
            return 1;
        }

        var videos = Path.Combine(output, "videos");
        Directory.CreateDirectory(videos);
        var work = Directory.CreateTempSubdirectory("quarry-promo-videos-").FullName;
        try
        {
            foreach (var g in Games)
            {
                context.Output.WriteLine($"{g.Title}: screenshot of {g.Scene}");
                var shot = Path.Combine(work, g.Scene + ".png");
                // Clips finished for earlier scenes stay in place after this return, but
                // promotions.json is left as it was.
                if (!Screenshot(game, g.Scene, shot, work)) return 1;
                var clip = Path.Combine(videos, g.Id + ".mp4");
                // Encodes beside the target, so a failed run leaves no half-written file under the
                // final name. The temporary name still ends in .mp4 because FFmpeg picks the
                // container from the extension.
                Encode(shot, g.Title, clip + ".tmp.mp4");
                File.Move(clip + ".tmp.mp4", clip, overwrite: true);
                context.Wrote(clip);
            }
            var document = Path.Combine(output, "promotions.json");
            File.WriteAllText(document, Document());
            context.Wrote(document);
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>
    /// The document: the sample games in rotation order, one of them twice (a rotation goes by occurrence),
    /// "{base}" standing for the server's address.
    /// </summary>
    internal static string Document()
    {
        object Entry((string Id, string Title, string Scene, string Region) g) => new
        {
            id = g.Id,
            name = g.Title,
            v = "{base}/videos/" + g.Id + ".mp4",
            s = "https://quillon.example/games/" + g.Id,
            m = "https://play.quillon.example/store/apps/details?id=" + g.Id,
            region = g.Region,
        };
        // The list holds object, so the serializer goes by each entry's runtime type and the
        // anonymous property names become the JSON keys; renaming one changes the document.
        var ads = new List<object> { Entry(Games[0]), Entry(Games[1]), Entry(Games[0]), Entry(Games[2]), Entry(Games[3]) };
        return JsonSerializer.Serialize(new { ads }, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Success needs both exit code 0 and the PNG on disk; otherwise the game's output goes to the
    /// error stream.
    /// </summary>
    private static bool Screenshot(string game, string scene, string png, string work)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        // Without a DISPLAY the same dotnet command runs inside xvfb-run, where -a picks a free
        // display number.
        var start = new ProcessStartInfo(display ? "dotnet" : FindProgram("xvfb-run") ?? "xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!display)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x720x24");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { game, "--scene", scene, "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(work, "data") })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs: waiting first could hang, since a process
        // blocks once a redirected pipe is full.
        var log = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode == 0 && File.Exists(png)) return true;
        Console.Error.WriteLine($"promo-videos: the game couldn't take a screenshot of {scene} (exit {process.ExitCode}):");
        Console.Error.WriteLine(log.Result + errors.Result);
        return false;
    }

    private static void Encode(string still, string title, string mp4)
    {
        var frames = (int)(Seconds * Fps);
        var font = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        // Without the font the clip is made untitled. Titles go between single quotes unescaped,
        // so they must not contain an apostrophe.
        var text = File.Exists(font)
            ? $",drawtext=fontfile={font}:text='{title}':fontcolor=white:fontsize=34:borderw=3:bordercolor=black@0.6:x=(w-text_w)/2:y=h-text_h-28"
            : "";
        var f = CultureInfo.InvariantCulture;
        // Six seconds at 30 fps give 180 frames, over which the zoom grows from 1 towards 1.25;
        // the fade-out starts at 5.6. The culture is invariant because a decimal comma, as in 5,6,
        // would split the filter chain.
        var filter = string.Create(f,
            $"scale=1280:-2,zoompan=z='1+0.25*on/{frames}':x='iw/2-(iw/zoom/2)+on':y='ih/2-(ih/zoom/2)':d={frames}:s={Width}x{Height}:fps={Fps}" +
            $"{text},fade=t=in:st=0:d=0.4,fade=t=out:st={Seconds - 0.4}:d=0.4");
        // The still loops without end, so -t is what ends the clip. The yuv420p format needs even
        // dimensions, which 640x360 meets.
        FFMpegArguments
            .FromFileInput(still, true, o => o.WithCustomArgument("-loop 1"))
            .OutputToFile(mp4, true, o => o.WithCustomArgument(
                $"-vf \"{filter}\" -t {Seconds.ToString(f)} -c:v libx264 -preset slow -crf 28 -pix_fmt yuv420p -movflags +faststart -an"))
            .ProcessSynchronously();
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. Empty entries are dropped because they would
    /// make the search look in the current folder.
    /// </summary>
    private static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
