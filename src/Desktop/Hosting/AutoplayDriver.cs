using System.Diagnostics;
using System.Globalization;
using Quarry.Autoplay;
using Quarry.Engine;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// --autoplay: the bot takes the mouse's place before every frame and prints a line per mission: how it
/// ended, the game time it took, the share won so far, the coins the wallet holds (what the screens show, also
/// when the store keeps them in memory only), and the live objects and managed heap, so a long
/// run shows at a glance whether anything grows. With --missions it quits after that many missions.
/// </summary>
internal sealed class AutoplayDriver
{
    private readonly World _world;
    private readonly AutoplayBot _bot;
    private readonly int? _stopAfter;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private AutoplayDriver(World world, DesktopOptions options)
    {
        _world = world;
        _stopAfter = options.Missions;
        // In a window someone is watching: the bot lingers on each screen long enough to read it.
        var watched = !options.Headless;
        _bot = new AutoplayBot(world, new AutoplayOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            ReadFramesMin = watched ? 60 : 20,
            ReadFramesMax = watched ? 130 : 60,
        });
        _bot.MissionEnded += Report;
    }

    public static AutoplayDriver? Create(World world, DesktopOptions options) =>
        options.Autoplay ? new AutoplayDriver(world, options) : null;

    public AutoplayBot Bot => _bot;

    // QUARRY_AUTOPLAY_TRACE=1 prints what the bot does each time it changes, for finding where it sticks.
    private readonly bool _trace = Environment.GetEnvironmentVariable("QUARRY_AUTOPLAY_TRACE") == "1";
    private string _lastDoing = "";

    /// <summary>Writes the bot's mouse for the coming frame (instead of the real mouse).</summary>
    public void BeforeFrame()
    {
        _bot.BeforeFrame();
        if (!_trace || _bot.Doing == _lastDoing) return;
        _lastDoing = _bot.Doing;
        Console.WriteLine("autoplay: " + _lastDoing);
    }

    private void Report(MissionReport r)
    {
        var objects = _world.Scenes.FindAll<Transform>(includeInactive: true).Count();
        var heap = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "autoplay: mission {0,4} {1,-4} in {2,6:0.0} s game time | won {3}/{4} | coins {9} | objects {5} | update list {6} | heap {7:0.0} MiB | {8:0.0} s real",
            r.Number, r.Won ? "won" : "lost", r.Frames / 60.0, _bot.Wins, _bot.Missions, objects, _world.UpdateListCount, heap, _clock.Elapsed.TotalSeconds,
            Wallet.GetAmount(Wallet.Currency.SC)));
        if (_stopAfter is { } n && r.Number >= n) _world.Service<ApplicationServices>().Quit();
    }
}
