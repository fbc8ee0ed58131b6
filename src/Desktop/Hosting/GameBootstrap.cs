using Quarry.Desktop.Demo;
using Quarry.Engine;

namespace Quarry.Desktop.Hosting;

/// <summary>Creates the world both hosts run: its log (console and a file in the data folder), arguments and scenes.</summary>
internal static class GameBootstrap
{
    public static World CreateWorld(DesktopOptions options)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var dataDir = ResolveDataDir(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            log.AddSink(new FileLogSink(Path.Combine(dataDir, "quarry.log")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The log file in " + dataDir + " couldn't be opened: " + e.Message);
        }
        var world = World.Create(new WorldOptions { Log = log, Arguments = options.GameArguments.ToArray() });
        DemoScene.Register(world);
        world.Scenes.LoadSceneAsync(options.Scene);
        return world;
    }

    /// <summary>--data-dir, else $XDG_DATA_HOME/quarry, else ~/.local/share/quarry.</summary>
    public static string ResolveDataDir(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quarry");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "quarry");
    }

    /// <summary>Disposes the world (store closed) and then the log (file flushed).</summary>
    public static void Shutdown(World world)
    {
        var log = world.Log;
        world.Dispose();
        log.Dispose();
    }
}
