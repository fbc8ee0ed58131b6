using System.Numerics;
using Quarry.Engine.Storage;

namespace Quarry.Engine.Hosting;

/// <summary>
/// Runs a world without a window: frames are stepped with a fixed time step, pointer and key input is
/// injected as a window would deliver it, and the log is captured for assertions. Tests, benchmarks,
/// balance tools and <c>--headless</c> runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int MousePointerId = 10;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Capture = new CapturingLogSink();
        var log = new Log();
        log.AddSink(Capture);
        if (options.EchoLog) log.AddSink(new ConsoleLogSink());
        World = World.Create(new WorldOptions { Log = log, Store = options.Store, Arguments = options.Arguments });
        World.Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        TimeStep = options.TimeStep;
    }

    public World World { get; }

    /// <summary>Every log line of the run.</summary>
    public CapturingLogSink Capture { get; }

    /// <summary>Seconds of unscaled time per stepped frame.</summary>
    public float TimeStep { get; set; }

    public InputState Input => World.Input;

    public int FrameCount => World.Clock.frameCount;

    // ---- stepping -------------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(TimeStep);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / TimeStep - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(TimeStep);
        }
        return condition();
    }

    /// <summary>Steps until the task completes and returns it; throws TimeoutException when it doesn't within <paramref name="maxFrames"/>.</summary>
    public Task Run(Task task, int maxFrames = 10_000)
    {
        if (!StepUntil(() => task.IsCompleted, maxFrames))
            throw new TimeoutException($"The task did not finish within {maxFrames} frames.");
        return task;
    }

    public T Run<T>(Task<T> task, int maxFrames = 10_000)
    {
        Run((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    // ---- input ----------------------------------------------------------------------------------

    /// <summary>Moves the mouse (pixels, origin bottom left); takes effect on the next frame.</summary>
    public void MouseMove(Vector2 position) => Input.SetMousePosition(position);

    public void MouseDown(Vector2 position, int button = 0)
    {
        Input.SetMousePosition(position);
        Input.SetMouseButton(button, true);
    }

    public void MouseUp(Vector2 position, int button = 0)
    {
        Input.SetMousePosition(position);
        Input.SetMouseButton(button, false);
    }

    /// <summary>Presses and releases the mouse at a point over two frames.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        MouseDown(position, button);
        Step();
        MouseUp(position, button);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="frames"/> even steps to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int button = 0)
    {
        MouseDown(from, button);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            MouseMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        MouseUp(to, button);
        Step();
    }

    public void KeyDown(KeyCode key) => Input.SetKey(key, true);

    public void KeyUp(KeyCode key) => Input.SetKey(key, false);

    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void Scroll(float notches) => Input.AddScroll(new Vector2(0f, notches));

    // ---- look-ups -------------------------------------------------------------------------------

    /// <summary>The live object at a slash path from a root ("Canvas/Panel/Button"), or null.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in World.Scenes.AllRoots())
        {
            if (root.name != rootName) continue;
            if (slash < 0) return root;
            var t = root.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Settings of a headless run.</summary>
public sealed class HeadlessOptions
{
    public float TimeStep { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    public IKeyValueStore? Store { get; init; }

    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Also write the log to the console (useful when debugging a test).</summary>
    public bool EchoLog { get; init; }
}
