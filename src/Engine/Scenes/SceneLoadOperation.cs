using System.Runtime.CompilerServices;

namespace Quarry.Engine;

/// <summary>A scene load in progress. Await it, or poll <see cref="isDone"/>.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public bool isDone => _tcs.Task.IsCompleted;

    public float progress => isDone ? 1f : 0f;

    /// <summary>Completes with the new scene; faults when the scene is unknown or cannot be read.</summary>
    public Task<Scene> task => _tcs.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _tcs.Task.GetAwaiter();

    internal void Complete(Scene scene) => _tcs.TrySetResult(scene);

    internal void Fail(Exception e) => _tcs.TrySetException(e);
}
