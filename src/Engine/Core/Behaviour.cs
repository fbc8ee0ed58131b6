namespace Quarry.Engine;

/// <summary>
/// A component that can be switched on and off. Disabled behaviours get no <c>Update</c> and see
/// <c>OnDisable</c>; <see cref="destroyCancellationToken"/> is cancelled when the behaviour is
/// destroyed, for its own asynchronous work.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;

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
