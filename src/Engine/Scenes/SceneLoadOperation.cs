using System.Runtime.CompilerServices;

namespace Quarry.Engine;

/// <summary>
/// A scene load in progress. Await it, or poll <see cref="isDone"/> and <see cref="progress"/>. A load
/// reads the scene's content first (<see cref="progress"/> up to 0.9), then, once
/// <see cref="allowSceneActivation"/> lets it, replaces the loaded scenes and brings the new one to life (1).
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Progress at which a read scene waits for its activation.</summary>
    public const float ReadProgress = 0.9f;

    private readonly TaskCompletionSource<Scene> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public bool isDone => _tcs.Task.IsCompleted;

    /// <summary>0 when queued, rising to 0.9 while the content is read, 0.9 while waiting for activation, 1 when done.</summary>
    public float progress { get; private set; }

    /// <summary>
    /// While false, a read scene waits at 0.9 and the loaded scenes stay (a loading screen can hold it until
    /// it is ready); set it back to true to finish the load. Later loads wait behind this one.
    /// </summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Completes with the new scene; faults when the scene is unknown or cannot be read.</summary>
    public Task<Scene> task => _tcs.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _tcs.Task.GetAwaiter();

    internal ISceneBuilder? Builder { get; set; }

    internal bool Read { get; set; }

    internal void SetReadProgress(float fraction) => progress = Math.Clamp(fraction, 0f, 1f) * ReadProgress;

    internal void Complete(Scene scene)
    {
        progress = 1f;
        _tcs.TrySetResult(scene);
    }

    internal void Fail(Exception e) => _tcs.TrySetException(e);
}
