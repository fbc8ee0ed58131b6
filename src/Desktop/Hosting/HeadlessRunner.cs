using System.Diagnostics;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// --headless: the world with no window at a fixed 60 Hz step. With --frames it runs that many frames as
/// fast as it can; with --autoplay the bot plays as fast as it can; otherwise it keeps real time until
/// interrupted (Ctrl+C).
/// </summary>
internal static class HeadlessRunner
{
    private const float Step = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var game = GameBootstrap.Start(options, window: false);
        var world = game.World;
        world.Screen.Resize(1280, 720);
        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        var stats = options.Stats ? new FrameStats() : null;
        var autoplay = AutoplayDriver.Create(world, options);
        try
        {
            var clock = Stopwatch.StartNew();
            var last = Stopwatch.GetTimestamp();
            for (var frame = 0; !stop && !game.Application.IsQuitting && (options.Frames is null || frame < options.Frames); frame++)
            {
                autoplay?.BeforeFrame();
                world.Step(Step);
                if (game.FirstSceneFailed)
                {
                    Console.Error.WriteLine("quarry: scene '" + options.Scene + "' couldn't be loaded (see the log above).");
                    return 1;
                }
                var now = Stopwatch.GetTimestamp();
                stats?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                // Real time unless the run is a fixed number of frames or a bot plays as fast as it can.
                if (options.Frames is null && autoplay is null)
                {
                    var ahead = (frame + 1) * Step - clock.Elapsed.TotalSeconds;
                    if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            game.Application.Quit(); // the game hears Application.quitting once before its world goes away
        }
        if (stats is not null) Console.WriteLine(stats.Summary());
        return 0;
    }
}
