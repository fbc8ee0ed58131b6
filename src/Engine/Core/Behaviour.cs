namespace Quarry.Engine;

/// <summary>
/// A component that can be switched on and off. Disabled behaviours get no <c>Update</c> and see
/// <c>OnDisable</c>. For its own asynchronous work a behaviour has <see cref="destroyCancellationToken"/>
/// (cancelled when it is destroyed), <see cref="disableCancellationToken"/> (cancelled when it is next
/// disabled) and routines (<see cref="StartRoutine"/>), which stop when it is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;
    private CancellationTokenSource? _disableCts;
    private List<Routine>? _routines;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_destroyed) gameObject.World?.Lifecycle.RefreshComponent(this);
        }
    }

    internal override bool IsSelfEnabled => _enabled;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Cancelled when this behaviour is destroyed.</summary>
    public CancellationToken destroyCancellationToken
    {
        get
        {
            if (_destroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    /// <summary>
    /// Cancelled when this behaviour is next disabled (switched off, its object deactivated, or destroyed);
    /// a fresh token is handed out after it is enabled again. Already cancelled while the behaviour is not
    /// active and enabled.
    /// </summary>
    public CancellationToken disableCancellationToken
    {
        get
        {
            if (!isActiveAndEnabled) return new CancellationToken(true);
            _disableCts ??= new CancellationTokenSource();
            return _disableCts.Token;
        }
    }

    /// <summary>
    /// Starts <paramref name="routine"/> at once (it runs synchronously up to its first wait) and returns its
    /// handle. The routine gets a token that is cancelled when it is stopped or this behaviour is disabled or
    /// destroyed; pass it to its frame waits. A routine can't start on a behaviour that is not active and
    /// enabled: that is logged and the returned handle has already ended.
    /// </summary>
    public Routine StartRoutine(Func<CancellationToken, Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine();
        if (!isActiveAndEnabled)
        {
            (gameObject.World?.Log ?? Log.Shared).Error("Can't start a routine on " + DescribeForLog() + ": it is not active and enabled.");
            handle.Stop();
            handle.Release();
            return handle;
        }
        (_routines ??= new List<Routine>()).Add(handle);
        handle.task = Run(handle, routine);
        return handle;
    }

    /// <summary>Stops <paramref name="routine"/> when it is running; null is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour is running.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
    }

    private async Task Run(Routine handle, Func<CancellationToken, Task> routine)
    {
        var token = handle.cancellationToken;
        try
        {
            await routine(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Stopped: the routine's own waits ended cancelled.
        }
        catch (Exception e)
        {
            (World.CurrentOrNull?.Log ?? Log.Shared).Exception(e, "Exception in a routine of " + DescribeForLog());
        }
        finally
        {
            _routines?.Remove(handle);
            handle.Release();
        }
    }

    /// <summary>The lifecycle turned this behaviour off (after its <c>OnDisable</c>): its disable token and routines end.</summary>
    internal void EndEnabledSpan()
    {
        StopAllRoutines();
        if (_disableCts is null) return;
        var cts = _disableCts;
        _disableCts = null;
        try
        {
            cts.Cancel();
        }
        finally
        {
            cts.Dispose();
        }
    }

    internal void CancelDestroyToken()
    {
        if (_destroyCts is null) return;
        try
        {
            _destroyCts.Cancel();
        }
        finally
        {
            _destroyCts.Dispose();
            _destroyCts = null;
        }
    }
}
