using Quarry.Engine;
using Quarry.Engine.Content;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// Creates the world both hosts run: the data folder, log file and store (through <see cref="GameServices"/>),
/// the game's arguments, the application facts the host knows, and the first scene.
/// </summary>
internal sealed class GameBootstrap : IDisposable
{
    private GameBootstrap(GameServices services, World world, SceneLoadOperation firstScene)
    {
        Services = services;
        World = world;
        FirstScene = firstScene;
    }

    /// <summary>The load of the scene the run starts in; a failed load ends the run with an error.</summary>
    public SceneLoadOperation FirstScene { get; }

    /// <summary>True once the first scene failed to load (the log says why).</summary>
    public bool FirstSceneFailed => FirstScene.task.IsFaulted;

    public GameServices Services { get; }

    public World World { get; }

    public ApplicationServices Application => World.Service<ApplicationServices>();

    public static GameBootstrap Start(DesktopOptions options, bool window)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var serviceArgs = options.DataDir is null ? Array.Empty<string>() : ["--data-dir", options.DataDir];
        var services = GameServices.Open(serviceArgs, log);
        var world = World.Create(new WorldOptions { Log = log, Store = services.Store, Arguments = options.GameArguments.ToArray() });
        services.Attach(world);
        var app = world.Service<ApplicationServices>();
        app.Platform = window ? RuntimePlatform.LinuxPlayer : RuntimePlatform.Headless;
        app.GraphicsDeviceType = window ? GraphicsDeviceType.OpenGLCore : GraphicsDeviceType.Null;
        ContentLibrary.Install(world);
        var first = world.Scenes.LoadSceneAsync(options.Scene);
        return new GameBootstrap(services, world, first);
    }

    /// <summary>Disposes the world (services, store), then the store and log file, then the log.</summary>
    public void Dispose()
    {
        var log = World.Log;
        World.Dispose();
        Services.Dispose();
        log.Dispose();
    }
}
