namespace Quarry.Engine.Storage;

/// <summary>
/// Whether the player's progress is reaching the disk. The store sets it; the host shows
/// <see cref="PlayerMessage"/> when <see cref="CanSave"/> turns false (once per run), and the log has the details.
/// </summary>
public sealed class StoreStatus
{
    /// <summary>What the player is told when the store could not be opened, or a write failed.</summary>
    public const string CannotSaveMessage = "Progress can't be saved right now. You can play on; this session's progress is kept until you quit.";

    /// <summary>The status of stores that have no disk to fail (memory stores of tests).</summary>
    internal static readonly StoreStatus Untracked = new();

    private readonly object _gate = new();

    /// <summary>True while writes reach the disk.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Why progress can't be saved (for the log and diagnostics); null while it can.</summary>
    public string? Reason { get; private set; }

    /// <summary>The short text for the player while progress can't be saved; null while it can.</summary>
    public string? PlayerMessage => CanSave ? null : CannotSaveMessage;

    /// <summary>Raised when <see cref="CanSave"/> changes, on the thread that noticed.</summary>
    public event Action<StoreStatus>? Changed;

    /// <summary>Progress can't be saved; raises <see cref="Changed"/> only on the first call until saving works again.</summary>
    public void ReportCannotSave(string reason)
    {
        lock (_gate)
        {
            if (!CanSave) return;
            CanSave = false;
            Reason = reason;
        }
        Changed?.Invoke(this);
    }

    /// <summary>Writes reach the disk again.</summary>
    public void ReportSaving()
    {
        lock (_gate)
        {
            if (CanSave) return;
            CanSave = true;
            Reason = null;
        }
        Changed?.Invoke(this);
    }
}
