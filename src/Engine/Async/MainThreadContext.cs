using System.Collections.Concurrent;

namespace Quarry.Engine;

/// <summary>
/// The world's synchronization context: <c>await</c> in game code resumes here, on the main thread,
/// at the next drain point of the frame. Each drain runs a snapshot of what was queued when it began;
/// work queued meanwhile waits for the next drain.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Log _log;
    private readonly int _mainThreadId;

    internal MainThreadContext(Log log)
    {
        _log = log;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; returns how many callbacks ran.</summary>
    internal int Drain()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.Exception(e, "Unhandled exception in an asynchronous continuation");
            }
        }
        return ran;
    }
}
