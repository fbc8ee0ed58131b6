namespace Quarry.Engine;

/// <summary>
/// A running routine of a behaviour (<see cref="Behaviour.StartRoutine"/>): an asynchronous method that
/// belongs to the behaviour. It is stopped by <see cref="Stop"/>, by <see cref="Behaviour.StopRoutine"/>,
/// or when the behaviour is disabled or destroyed: its token is then cancelled, and every frame wait given
/// that token ends at once. An exception inside ends that routine only and is logged with the object's path.
/// </summary>
public sealed class Routine
{
    private readonly CancellationTokenSource _cts = new();
    private readonly CancellationToken _token;
    private bool _ended;

    internal Routine() => _token = _cts.Token;

    /// <summary>Cancelled when the routine is stopped (by hand, or because its behaviour was disabled or destroyed).</summary>
    public CancellationToken cancellationToken => _token;

    /// <summary>Completes when the routine ends, however it ends; never faults, so it can be awaited safely.</summary>
    public Task task { get; internal set; } = Task.CompletedTask;

    public bool isRunning => !_ended;

    /// <summary>Whether the routine was stopped before it ran to its end.</summary>
    public bool stopped { get; private set; }

    /// <summary>Stops the routine; nothing happens when it already ended.</summary>
    public void Stop()
    {
        if (_ended || _cts.IsCancellationRequested) return;
        stopped = true;
        _cts.Cancel();
    }

    internal void Release()
    {
        _ended = true;
        _cts.Dispose();
    }
}
