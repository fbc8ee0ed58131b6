using Quarry.Engine.Storage;

namespace Quarry.Engine;

/// <summary>Settings of a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>The log to write to; a new one with a console sink when null.</summary>
    public Log? Log { get; init; }

    /// <summary>The key-value store; an in-memory store when null.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>Command-line arguments the game sees.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Whether this world installs its synchronization context on the creating thread.</summary>
    public bool InstallSynchronizationContext { get; init; } = true;
}

/// <summary>Where a world system runs in the frame.</summary>
public enum SystemPhase
{
    /// <summary>After input was sampled, before <c>Start</c>: UI pointer dispatch.</summary>
    Input,

    /// <summary>Before <c>Update</c>: physics bodies.</summary>
    PreUpdate,

    /// <summary>After <c>Update</c> and its continuations: animators, navigation agents, particles.</summary>
    PostUpdate,

    /// <summary>After <c>LateUpdate</c> and its continuations: cameras, audio listeners, canvas layout.</summary>
    PostLateUpdate,

    /// <summary>At the end of the frame, after destruction and scene loads.</summary>
    EndOfFrame,
}

/// <summary>A per-world engine service that wants to know its world (physics, audio, UI events …).</summary>
public interface IWorldService
{
    void Attach(World world);
}

/// <summary>
/// One running game: its objects and scenes, clock, input, store, log and services, and the frame loop.
/// Exactly one world is current at a time; static facades (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="PlayerPrefs"/>, <see cref="Debug"/>) reach it. Creating a world resets every static the game
/// registered with <see cref="RegisterStaticReset"/>, so each test starts clean.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly List<Action> StaticResets = new();
    private static World? _current;
    private static int _unobservedHooked;

    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Action>[] _systems = [new(), new(), new(), new(), new()];
    private readonly SynchronizationContext? _previousContext;
    private readonly bool _installedContext;
    private bool _disposed;
    private bool _inFrame;

    private World(WorldOptions options)
    {
        Log = options.Log ?? CreateConsoleLog();
        Store = options.Store ?? new MemoryKeyValueStore();
        Arguments = options.Arguments;
        Clock = new GameClock();
        Input = new InputState();
        Screen = new ScreenState();
        Scheduler = new FrameScheduler(Clock);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneSystem(this);
        Content.ContentLibrary.Install(this);
        Context = new MainThreadContext(Log);
        if (options.InstallSynchronizationContext)
        {
            _previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(Context);
            _installedContext = true;
        }
    }

    public static World Current => _current ?? throw new InvalidOperationException("No world is running. Create one with World.Create().");

    public static World? CurrentOrNull => _current;

    /// <summary>Creates a world and makes it current; the previous current world is disposed.</summary>
    public static World Create(WorldOptions? options = null)
    {
        _current?.Dispose();
        HookUnobservedExceptions();
        var world = new World(options ?? new WorldOptions());
        _current = world;
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception e) { world.Log.Exception(e, "Static reset failed"); }
        }
        return world;
    }

    /// <summary>Registers a reset for a static of the game; it runs whenever a new world is created.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public Log Log { get; }

    public IKeyValueStore Store { get; set; }

    public IReadOnlyList<string> Arguments { get; }

    public GameClock Clock { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public SceneSystem Scenes { get; }

    public MainThreadContext Context { get; }

    internal FrameScheduler Scheduler { get; }

    internal Lifecycle Lifecycle { get; }

    public bool IsPaused { get; private set; }

    /// <summary>Number of components that receive <c>Update</c>.</summary>
    public int UpdateListCount => Lifecycle.UpdateCount;

    // ---- services -------------------------------------------------------------------------------

    /// <summary>The world's service of type <typeparamref name="T"/>, created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        SetService(created);
        return created;
    }

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        (service as IWorldService)?.Attach(this);
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null!;
        return false;
    }

    /// <summary>Runs <paramref name="system"/> every frame at <paramref name="phase"/>, in the order added.</summary>
    public void AddSystem(SystemPhase phase, Action system) => _systems[(int)phase].Add(system);

    public bool RemoveSystem(SystemPhase phase, Action system) => _systems[(int)phase].Remove(system);

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>One whole frame without drawing.</summary>
    public void Step(float deltaSeconds)
    {
        BeginFrame(deltaSeconds);
        EndFrame();
    }

    /// <summary>
    /// Phases 1 to 6 of a frame: time, input and UI events, <c>Start</c>, <c>Update</c> and its
    /// continuations, <c>LateUpdate</c> and its continuations. The host draws after this, then calls
    /// <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        _inFrame = true;
        MakeCurrent();

        Clock.Advance(deltaSeconds);                   // 1. time
        Input.BeginFrame();                            // 2. input, UI pointer events
        RunSystems(SystemPhase.Input);
        Lifecycle.RunStarts();                         // 3. Start
        RunSystems(SystemPhase.PreUpdate);
        Lifecycle.RunUpdates();                        // 4. Update
        Scheduler.RunTimers(Log);                      // 5. timers and continuations of the update phase
        Scheduler.RunYields(FramePhase.Update);
        Context.Drain();
        RunSystems(SystemPhase.PostUpdate);
        Lifecycle.RunLateUpdates();                    // 6. LateUpdate, then late continuations
        Scheduler.RunYields(FramePhase.LateUpdate);
        Context.Drain();
        RunSystems(SystemPhase.PostLateUpdate);
    }

    /// <summary>Phase 8: end-of-frame continuations, deferred destruction, finished scene loads.</summary>
    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame.");
        Scheduler.RunYields(FramePhase.EndOfFrame);
        Context.Drain();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessLoads();
        Lifecycle.Sweep();
        RunSystems(SystemPhase.EndOfFrame);
        Clock.frameCount++;
        _inFrame = false;
    }

    /// <summary>Raised after the components heard <c>OnApplicationPause</c>, for the engine's own services (audio).</summary>
    internal event Action<bool>? PauseChanged;

    public bool IsFocused { get; private set; } = true;

    /// <summary>
    /// The host reports that the application was paused (minimised, sent to the background) or resumed:
    /// every awake component hears <c>OnApplicationPause</c>. Call between frames; repeats are ignored.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        MakeCurrent();
        Lifecycle.Notify(HookSet.OnApplicationPause, paused);
        try { PauseChanged?.Invoke(paused); }
        catch (Exception e) { Log.Exception(e, "Exception in a pause listener"); }
    }

    /// <summary>The host reports that the window gained or lost the input focus: every awake component hears <c>OnApplicationFocus</c>.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        MakeCurrent();
        Lifecycle.Notify(HookSet.OnApplicationFocus, focused);
    }

    private void RunSystems(SystemPhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "World system failed in " + phase);
            }
        }
    }

    private void MakeCurrent()
    {
        _current = this;
        if (_installedContext && SynchronizationContext.Current != Context) SynchronizationContext.SetSynchronizationContext(Context);
    }

    private static Log CreateConsoleLog()
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        return log;
    }

    private static void HookUnobservedExceptions()
    {
        if (Interlocked.Exchange(ref _unobservedHooked, 1) == 1) return;
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            var log = _current?.Log ?? Log.Shared;
            var inner = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception;
            log.Exception(inner, "Unobserved task exception");
            e.SetObserved();
        };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Tasks still waiting on this world's frames end as cancelled rather than hanging for ever.
        try { Scheduler.CancelAll(); }
        catch (Exception e) { Log.Exception(e, "Cancelling pending waits failed"); }
        foreach (var service in _services.Values)
        {
            if (service is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, "Service shutdown failed"); }
            }
        }
        try { Store.Dispose(); }
        catch (Exception e) { Log.Exception(e, "Store shutdown failed"); }
        if (_installedContext && SynchronizationContext.Current == Context)
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_current == this) _current = null;
    }
}
