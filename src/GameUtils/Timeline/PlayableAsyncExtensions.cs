/*
 * Turns a timeline director into something code can await. Awaiting it directly uses a small
 * struct awaiter hooked to the stopped event, while the two ValueTask forms take a source from a
 * static pool, register it with the frame loop and hand out its version as the task's token. Each
 * form ends at once when the director is not playing. The event-driven source is shared by loop,
 * director and awaiting code and is pooled again only when all three have let go; the polled one
 * goes back as soon as its result is read.
 */
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;
using Quarry.Engine;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>
/// Waiting for a director as for any task: <c>await director</c> (until it stops), <see cref="WithCancellation"/>
/// (event-driven, cancellable) and <see cref="ToAwaitable"/> (polled at a frame phase, with progress). The two
/// task forms are pooled, so waiting allocates no source per wait once the pools are warm.
/// </summary>
public static partial class PlayableAsyncExtensions
{
    /// <summary>True when the director is not playing (stopped or paused).</summary>
    public static bool IsDone(this PlayableDirector playableDirector) => playableDirector.state != PlayState.Playing;

    public static TimelineAwaiter GetAwaiter(this PlayableDirector playableDirector)
    {
        ArgumentNullException.ThrowIfNull(playableDirector);
        return new TimelineAwaiter(playableDirector);
    }

    /// <summary>Completes when the director raises its stopped event; ends as cancelled when the token is cancelled first.</summary>
    public static ValueTask WithCancellation(this PlayableDirector playableDirector, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(playableDirector);
        // Cancellation is tested before the director's state, so a cancelled token gives a
        // cancelled task even when the director has already stopped.
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        // Needed because the source completes only from a later stopped event, and a director that
        // is not playing may raise none. The state is not read again during the wait, so a pause
        // alone does not complete it.
        if (playableDirector.IsDone()) return ValueTask.CompletedTask;
        var source = TimelineWithCancellationSource.Create(playableDirector, cancellationToken);
        return new ValueTask(source, source.Version);
    }

    /// <summary>Checks the director once per frame at <paramref name="timing"/>, reports time / duration, and completes once it is not playing.</summary>
    public static ValueTask ToAwaitable(this PlayableDirector playableDirector, IProgress<float>? progress = null,
        FramePhase timing = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(playableDirector);
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        if (playableDirector.IsDone()) return ValueTask.CompletedTask;
        var source = TimelineConfiguredSource.Create(playableDirector, progress, timing, cancellationToken);
        return new ValueTask(source, source.Version);
    }

    /// <summary>Makes a director awaitable directly; it resumes the awaiting code from the director's stopped event.</summary>
    public struct TimelineAwaiter : ICriticalNotifyCompletion
    {
        private PlayableDirector? _playableDirector;
        private Action<PlayableDirector>? _continuationAction;

        public TimelineAwaiter(PlayableDirector playableDirector)
        {
            _playableDirector = playableDirector;
            _continuationAction = null;
        }

        /// <summary>
        /// With no director there is nothing to wait for, so a default awaiter counts as complete.
        /// </summary>
        public bool IsCompleted => _playableDirector is null || _playableDirector.IsDone();

        public void OnCompleted(Action continuation)
        {
            if (_continuationAction is not null) throw new InvalidOperationException("continuation is already registered.");
            _continuationAction = _ => continuation();
            if (_playableDirector is not null) _playableDirector.stopped += _continuationAction;
        }

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

        public void GetResult()
        {
            if (_continuationAction is not null && _playableDirector is not null) _playableDirector.stopped -= _continuationAction;
            _continuationAction = null;
            _playableDirector = null;
        }
    }

    /// <summary>The event-driven wait: completes from the stopped event, watches its token once per frame.</summary>
    internal sealed class TimelineWithCancellationSource : IValueTaskSource, IFrameLoopItem, IPooled<TimelineWithCancellationSource>
    {
        private static SourcePool<TimelineWithCancellationSource> pool;

        internal static int PoolSize => pool.Size;

        internal static int Created => pool.Created;

        public TimelineWithCancellationSource? nextNode { get; set; }
        /// <summary>
        /// Made once per source, so renting allocates no delegate and the same instance is used to
        /// subscribe and unsubscribe.
        /// </summary>
        private readonly Action<PlayableDirector> continuationAction;
        private PlayableDirector? _playableDirector;
        private CancellationToken cancellationToken;
        /// <summary>
        /// Set before the outcome is given to core, which accepts only one; whichever of stop and
        /// cancellation comes second sees it and only cleans up.
        /// </summary>
        private bool completed;
        private bool _inLoop;
        private bool _resultRead;
        private ManualResetValueTaskSourceCore<bool> core;

        private TimelineWithCancellationSource() => continuationAction = OnStopped;

        public short Version => core.Version;

        public static TimelineWithCancellationSource Create(PlayableDirector director, CancellationToken token)
        {
            var s = pool.Take() ?? new TimelineWithCancellationSource();
            s.completed = false;
            s._resultRead = false;
            s._inLoop = true;
            s._playableDirector = director;
            s.cancellationToken = token;
            // The loop is needed only to notice cancellation and to release the source; a normal
            // end comes from the stopped event.
            World.Current.Service<FrameLoop>().Add(FramePhase.Update, s);
            director.stopped += s.continuationAction;
            return s;
        }

        public bool MoveNext()
        {
            if (completed)
            {
                _inLoop = false;
                TryReturn();
                return false;
            }
            if (!cancellationToken.IsCancellationRequested) return true;
            // Both flags change before SetException because it may run the awaiting code inline,
            // which calls GetResult and TryReturn. The director still holds the source then, so
            // pooling waits for OnStopped.
            completed = true;
            _inLoop = false;
            core.SetException(new OperationCanceledException(cancellationToken));
            return false;
        }

        /// <summary>
        /// Drops the director's hold first, then sets the outcome unless cancellation did. Example:
        /// a stop while the loop still holds the source sets the result, the awaiting code reads it
        /// and TryReturn declines; the next MoveNext sees completed, clears _inLoop and returns the
        /// source to the pool.
        /// </summary>
        private void OnStopped(PlayableDirector d)
        {
            d.stopped -= continuationAction;
            _playableDirector = null;
            if (completed)
            {
                TryReturn();
                return;
            }
            completed = true;
            // A token cancelled since the last frame check still wins over the stop.
            if (cancellationToken.IsCancellationRequested) core.SetException(new OperationCanceledException(cancellationToken));
            else core.SetResult(true);
        }

        public void GetResult(short token)
        {
            try
            {
                core.GetResult(token);
            }
            finally
            {
                // In finally because core.GetResult throws for a cancelled wait, and that source
                // must become returnable too.
                _resultRead = true;
                TryReturn();
            }
        }

        public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            core.OnCompleted(continuation, state, token, flags);

        /// <summary>Back to the pool once the result was read and neither the frame loop nor the director holds it.</summary>
        private void TryReturn()
        {
            // A source pooled earlier could be rented again while the loop or an old subscription
            // still calls it, which would complete the wrong wait.
            if (!_resultRead || _inLoop || _playableDirector is not null) return;
            _resultRead = false;
            cancellationToken = default;
            // Reset advances the version, so a task kept from the finished wait no longer matches
            // this source.
            core.Reset();
            pool.Return(this);
        }

        internal static void ResetPool() => pool = default;
    }

    /// <summary>The polled wait: checks the director at its frame phase and reports progress.</summary>
    internal sealed class TimelineConfiguredSource : IValueTaskSource, IFrameLoopItem, IPooled<TimelineConfiguredSource>
    {
        private static SourcePool<TimelineConfiguredSource> pool;

        internal static int PoolSize => pool.Size;

        internal static int Created => pool.Created;

        public TimelineConfiguredSource? nextNode { get; set; }
        private PlayableDirector? _playableDirector;
        private IProgress<float>? progress;
        private CancellationToken cancellationToken;
        private ManualResetValueTaskSourceCore<bool> core;

        public short Version => core.Version;

        public static TimelineConfiguredSource Create(PlayableDirector director, IProgress<float>? progress, FramePhase timing, CancellationToken token)
        {
            var s = pool.Take() ?? new TimelineConfiguredSource();
            s._playableDirector = director;
            s.progress = progress;
            s.cancellationToken = token;
            World.Current.Service<FrameLoop>().Add(timing, s);
            return s;
        }

        /// <summary>
        /// One check per frame, where true keeps the source in the loop. Progress goes out before
        /// the state test, so the completing frame reports as well, while a cancelled one reports
        /// nothing.
        /// </summary>
        public bool MoveNext()
        {
            if (cancellationToken.IsCancellationRequested)
            {
                core.SetException(new OperationCanceledException(cancellationToken));
                return false;
            }
            var d = _playableDirector!;
            if (progress is not null)
            {
                var duration = d.duration;
                // A time of 1.5 in a duration of 6 reports 0.25; a duration of 0 reports 1 instead
                // of dividing by zero.
                progress.Report(duration > 0 ? (float)(d.time / duration) : 1f);
            }
            if (!d.IsDone()) return true;
            core.SetResult(true);
            return false;
        }

        public void GetResult(short token)
        {
            try
            {
                core.GetResult(token);
            }
            finally
            {
                // No event subscription has to end here, so reading the result is enough to return
                // the source. The references are cleared so that an idle source keeps no director
                // or progress object alive.
                _playableDirector = null;
                progress = null;
                cancellationToken = default;
                core.Reset();
                pool.Return(this);
            }
        }

        public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            core.OnCompleted(continuation, state, token, flags);

        internal static void ResetPool() => pool = default;
    }

    /// <summary>A source that waits in a free list through its own link.</summary>
    internal interface IPooled<T> where T : class
    {
        T? nextNode { get; set; }
    }

    /// <summary>A free list of task sources; <see cref="Take"/> gives none when it is empty and counts what the caller creates.</summary>
    internal struct SourcePool<T> where T : class, IPooled<T>
    {
        private T? _head;

        public int Size { get; private set; }

        public int Created { get; private set; }

        public T? Take()
        {
            var s = _head;
            if (s is null)
            {
                Created++;
                return null;
            }
            _head = s.nextNode;
            s.nextNode = null;
            Size--;
            return s;
        }

        /// <summary>
        /// Last in, first out. A source may be returned only once per Take: returning the head
        /// again would link it to itself, and Take would then hand out the same source repeatedly.
        /// </summary>
        public void Return(T source)
        {
            source.nextNode = _head;
            _head = source;
            Size++;
        }
    }

    /// <summary>
    /// The static constructor runs before the first extension method does, so the reset is
    /// registered before either method can fill its pool.
    /// </summary>
    static PlayableAsyncExtensions() => World.RegisterStaticReset(() =>
    {
        TimelineWithCancellationSource.ResetPool();
        TimelineConfiguredSource.ResetPool();
    });
}
