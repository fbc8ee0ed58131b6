/*
 * Hands out tasks that complete when the frame loop reaches them. Delay, WaitUntil and Yield each
 * queue a TaskCompletionSource; RunTimers and RunYields, called as the frame advances, complete
 * the entries whose time, condition or frame has come, and CancelAll ends the rest. A cancelled
 * token only completes the task, and its entry stays queued until the next RunTimers drops it. The
 * lists have no lock, so queueing and running belong on one thread.
 */
namespace Quarry.Engine;

/// <summary>Timers and frame waits of one world, completed at their frame phases.</summary>
internal sealed class FrameScheduler
{
    private readonly GameClock _clock;
    private readonly List<Timer> _timers = new();
    private readonly List<Wait> _waits = new();
    /// <summary>
    /// One list per FramePhase, indexed by its numeric value, so a new phase needs another list.
    /// Frame is the lowest frame count at which the entry may resume.
    /// </summary>
    private readonly List<(TaskCompletionSource Tcs, int Frame)>[] _yields =
        [new(), new(), new()];

    public FrameScheduler(GameClock clock) => _clock = clock;

    public int PendingTimers => _timers.Count;

    public Task Delay(float seconds, bool realtime, CancellationToken token)
    {
        // NaN would survive the Math.Max below, and no clock value compares as reaching it, so the
        // task would never end.
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a number of seconds, not NaN.");
        if (float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An infinite delay never ends; wait on a cancellation token or a condition instead.");
        // Awaiting code is queued instead of running inside TrySetResult, so it cannot change the
        // lists while a pass is walking them.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (token.IsCancellationRequested)
        {
            tcs.TrySetCanceled(token);
            return tcs.Task;
        }
        // With the clock at 12.5, a delay of 2 is due at 14.5 and one of -3 at 12.5, which the
        // next RunTimers completes.
        var due = (realtime ? _clock.unscaledTimeAsDouble : _clock.timeAsDouble) + Math.Max(0f, seconds);
        var timer = new Timer(tcs, due, realtime);
        // The callback touches only the task, not _timers, so a cancellation during a pass leaves
        // the indices valid.
        if (token.CanBeCanceled) timer.Registration = token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), tcs);
        _timers.Add(timer);
        return tcs.Task;
    }

    public Task WaitUntil(Func<bool> condition, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (token.IsCancellationRequested)
        {
            tcs.TrySetCanceled(token);
            return tcs.Task;
        }
        var registration = token.CanBeCanceled ? token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), tcs) : default;
        _waits.Add(new Wait(tcs, condition, registration));
        return tcs.Task;
    }

    /// <summary>Resumes at <paramref name="phase"/>; in a later frame when <paramref name="nextFrame"/>, else at its next occurrence.</summary>
    public Task Yield(FramePhase phase, bool nextFrame)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Asked for in frame 10, a next-frame yield waits for frame 11; int.MinValue passes the
        // check in RunYields on any frame.
        _yields[(int)phase].Add((tcs, nextFrame ? _clock.frameCount + 1 : int.MinValue));
        return tcs.Task;
    }

    /// <summary>Update phase: completes due timers and satisfied waits.</summary>
    public void RunTimers(Log log)
    {
        // Runs backwards because RemoveTimer fills the gap with the last timer, which has then
        // already been checked. Timers due in the same pass therefore do not complete in the order
        // they were added.
        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            var t = _timers[i];
            if (t.Tcs.Task.IsCompleted)
            {
                RemoveTimer(i);
                continue;
            }
            var now = t.Realtime ? _clock.unscaledTimeAsDouble : _clock.timeAsDouble;
            // The slack absorbs rounding: a clock at 0.9999999999999999 has reached a due time of
            // 1.0.
            if (now + 1e-9 >= t.Due)
            {
                RemoveTimer(i);
                t.Tcs.TrySetResult();
            }
        }
        // A condition may itself start a wait; that one is appended beyond i, so i still points at
        // this wait and the new one is first polled in the next pass.
        for (var i = _waits.Count - 1; i >= 0; i--)
        {
            var w = _waits[i];
            bool done;
            try
            {
                // Checking the task first keeps a cancelled wait's condition from being called
                // again.
                done = w.Tcs.Task.IsCompleted || w.Condition();
            }
            catch (Exception e)
            {
                log.Exception(e, "WaitUntil condition failed");
                _waits.RemoveAt(i);
                w.Registration.Dispose();
                w.Tcs.TrySetException(e);
                continue;
            }
            if (done)
            {
                _waits.RemoveAt(i);
                w.Registration.Dispose();
                // Has no effect on a wait that was already cancelled; its task stays cancelled.
                w.Tcs.TrySetResult();
            }
        }
    }

    public void RunYields(FramePhase phase)
    {
        var list = _yields[(int)phase];
        if (list.Count == 0) return;
        var frame = _clock.frameCount;
        for (var i = 0; i < list.Count;)
        {
            if (list[i].Frame <= frame)
            {
                var tcs = list[i].Tcs;
                // The next entry moves into slot i, so i stays put; walking forwards completes
                // yields in the order they were queued.
                list.RemoveAt(i);
                tcs.TrySetResult();
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Number of condition waits still pending (tests look at it).</summary>
    public int PendingWaits => _waits.Count;

    /// <summary>The world is going away: every timer, wait and yield still pending ends as cancelled, so no task hangs.</summary>
    public void CancelAll()
    {
        foreach (var t in _timers)
        {
            // Unhooks the token first, so one that outlives the world no longer holds on to this
            // task.
            t.Registration.Dispose();
            t.Tcs.TrySetCanceled();
        }
        _timers.Clear();
        foreach (var w in _waits)
        {
            w.Registration.Dispose();
            w.Tcs.TrySetCanceled();
        }
        _waits.Clear();
        foreach (var list in _yields)
        {
            foreach (var (tcs, _) in list) tcs.TrySetCanceled();
            list.Clear();
        }
    }

    /// <summary>
    /// Moves the last timer into the gap instead of shifting the list, so order is lost and callers
    /// must walk from the end.
    /// </summary>
    private void RemoveTimer(int i)
    {
        _timers[i].Registration.Dispose();
        _timers[i] = _timers[^1];
        _timers.RemoveAt(_timers.Count - 1);
    }

    private sealed class Timer(TaskCompletionSource tcs, double due, bool realtime)
    {
        public TaskCompletionSource Tcs { get; } = tcs;

        public double Due { get; } = due;

        public bool Realtime { get; } = realtime;

        public CancellationTokenRegistration Registration { get; set; }
    }

    private readonly record struct Wait(TaskCompletionSource Tcs, Func<bool> Condition, CancellationTokenRegistration Registration);
}
