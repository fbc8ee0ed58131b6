/// <summary>
/// The one answer a screen gives per showing. The flow shows the screen, fades the view back in and only
/// then asks for the answer, so a press made while the view is still fading is kept and completes the
/// next wait at once; the first answer wins and later presses are ignored until the next wait, and a new
/// showing (<see cref="NewPass"/>) forgets everything, so an answer never reaches the wait of an earlier showing.
/// </summary>
public sealed class ScreenAnswer<T>
{
    private TaskCompletionSource<T>? _tcs;
    private bool _answered;
    private bool _hasPending;
    private T _pending = default!;

    /// <summary>Whether this showing has been answered (or an answer is kept for the next wait).</summary>
    public bool Answered => _answered;

    /// <summary>A new showing: no answer yet, and no wait of an earlier showing is completed from now on.</summary>
    public void NewPass()
    {
        // Back from the options over this screen: the same showing goes on, and its wait with it.
        if (UIManager.ReturningFromHistory) return;
        _tcs = null;
        _answered = false;
        _hasPending = false;
        _pending = default!;
    }

    /// <summary>A fresh wait; completed at once when the answer came before it.</summary>
    public Task<T> Wait()
    {
        // An answer that an earlier wait already took does not count for this one.
        if (_answered && !_hasPending) _answered = false;
        _tcs = new TaskCompletionSource<T>();
        if (_hasPending)
        {
            _hasPending = false;
            _tcs.TrySetResult(_pending);
        }
        return _tcs.Task;
    }

    /// <summary>Gives the showing's answer; false (and nothing changes) when it was already given.</summary>
    public bool Answer(T value)
    {
        if (_answered) return false;
        _answered = true;
        if (_tcs is not null && !_tcs.Task.IsCompleted) _tcs.TrySetResult(value);
        else
        {
            _hasPending = true;
            _pending = value;
        }
        return true;
    }
}
