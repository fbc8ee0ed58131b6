/*
 * Turns elapsed time into a curve value and tells subscribers when it changes. Play loads the
 * clock and the delay, then the owner's Update calls count both down and raise the callbacks on
 * the way. Float, Scale and Color read the value at the current position, so handlers can call
 * them from inside update. Reset returns to the start and releases whoever awaits the run.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>
/// One named, timed parameter: a float that runs along a curve over <see cref="duration"/> seconds, forward
/// or backward, once, looping or ping-ponging, after an optional <see cref="delay"/>. Its animator steps it
/// in real time; <see cref="Play"/> can be awaited.
/// </summary>
[Serializable]
public class UIParamAnimation
{
    public enum PlayState
    {
        Paused = 0,
        Active = 1,
    }

    public enum LoopType
    {
        None = 0,
        Loop = 1,
        PingPong = 2,
    }

    public string name = string.Empty;
    public UIParamAnimator.BindType autoBind = UIParamAnimator.BindType.None;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float duration = 1f;
    public float delay;
    public Gradient colors = new();
    public LoopType loopType = LoopType.None;

    [NonSerialized] public Action<UIParamAnimation>? update;
    [NonSerialized] public Action<UIParamAnimation>? finished;
    [NonSerialized] public Action<UIParamAnimation>? started;

    private float _remainTime;
    private float _remainDelay;
    private bool _reverse;
    private PlayState _state = PlayState.Paused;
    [NonSerialized] private TaskCompletionSource? _tcs;

    public bool Reversed => _reverse;

    /// <summary>
    /// Also true before the first Play or Reset, when no time has been loaded yet.
    /// </summary>
    public bool IsFinished => _remainTime <= 0f;

    public PlayState State => _state;

    /// <summary>Normalised position along the curve: 0 → 1 forward, 1 → 0 reversed.</summary>
    public float CurrentPosition
    {
        get
        {
            // With a duration of 2 and 0.5 left, p is 0.25: position 0.75 forward, 0.25 reversed.
            // The guard avoids dividing by zero.
            var p = duration > 0f ? _remainTime / duration : 0f;
            return _reverse ? p : 1f - p;
        }
    }

    public Task Play(bool reversed)
    {
        // A run in progress is left alone, and the caller gets a finished task, not that run's.
        if (_state == PlayState.Active) return Task.CompletedTask;
        _state = PlayState.Active;
        _remainTime = duration;
        _remainDelay = delay;
        _reverse = reversed;
        _tcs = new TaskCompletionSource();
        // A looping run has no end to wait for, so its task completes at once.
        if (loopType != LoopType.None) _tcs.TrySetResult();
        return _tcs.Task;
    }

    public void Reset()
    {
        _state = PlayState.Paused;
        _reverse = false;
        _remainTime = duration;
        _remainDelay = delay;
        // Raised even if no run was in progress, with Reversed already false.
        finished?.Invoke(this);
        update?.Invoke(this);
        _tcs?.TrySetResult();
    }

    public void Update(float dt)
    {
        // With 0.25 s of delay left, a 0.3 s step raises started, clears the delay and then takes
        // the full 0.3 s off an active run.
        if (_remainDelay > 0f && dt >= _remainDelay) started?.Invoke(this);
        _remainDelay -= dt;
        if (_remainDelay > 0f) return;
        _remainDelay = 0f;
        if (_state == PlayState.Paused) return;
        var previous = _remainTime;
        _remainTime -= dt;
        if (previous > 0f && _remainTime <= 0f)
        {
            // Play refuses an active animation, so the state must be paused before a loop
            // restarts; each restart also reloads the delay.
            _state = PlayState.Paused;
            switch (loopType)
            {
                case LoopType.PingPong:
                    Play(!_reverse);
                    break;
                case LoopType.Loop:
                    Play(false);
                    break;
                default:
                    finished?.Invoke(this);
                    _tcs?.TrySetResult();
                    break;
            }
            update?.Invoke(this);
        }
        if (_remainTime <= 0f) _remainTime = 0f;
        else update?.Invoke(this);
    }

    public float Float() => curve.Evaluate(CurrentPosition);

    public Vector3 Scale()
    {
        var f = Float();
        return new Vector3(f, f, f);
    }

    /// <summary>
    /// The curve's value, not the raw time, picks the place on the gradient.
    /// </summary>
    public Color Color() => colors.Evaluate(Float());

    public UIParamAnimation OnUpdate(Action<UIParamAnimation>? func)
    {
        if (func is not null) update += func;
        return this;
    }

    public UIParamAnimation OnStart(Action<UIParamAnimation>? func)
    {
        if (func is not null) started += func;
        return this;
    }

    public UIParamAnimation OnFinished(Action<UIParamAnimation>? func)
    {
        if (func is not null) finished += func;
        return this;
    }
}
