/*
 * Runs one state machine: a current state and, during a transition, a next one, each with its own
 * clock. Step advances the clocks, finishes or starts transitions, applies the pose through
 * EvaluatePose, then sends clip events and updates behaviours, in that order. Play and the
 * cross-fades change the same fields between steps; _next is -1 when no transition runs.
 * RestartStateMachine, called by Bind, only marks the default state as pending, and its enter call
 * follows with the first Step or transition. A state is entered when it starts coming in, not when
 * its blend ends.
 */
namespace Quarry.Engine;

public sealed partial class Animator
{
    private int _current;
    private float _currentTime;     // seconds played in the current state (scaled by its speed)
    private int _next = -1;         // destination of the running transition, or -1
    private float _nextTime;
    private float _transitionElapsed;
    private float _transitionDuration;
    private bool _fromFrozenPose;   // an interrupted transition blends on from the pose it had reached
    private bool _enterPending;
    private float _currentEventsDone;   // state time up to which the current state's clip events were sent
    private float _nextEventsDone;
    /// <summary>
    /// Events are sent for the span after done up to now, so done starts this far before the start
    /// time; an event at exactly 0 would otherwise be missed when a state starts at 0.
    /// </summary>
    private const float BeforeStart = 1e-6f;
    private HashSet<string>? _silentEvents;  // events already reported as unheard
    private StateMachineBehaviour[][] _behaviours = [];

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>The state being played (during a transition: the one being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound()) return default;
        return Info(_current, _currentTime);
    }

    /// <summary>The destination of the running transition; default when there is none.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound() || _next < 0) return default;
        return Info(_next, _nextTime);
    }

    public bool IsInTransition(int layerIndex) => EnsureBound() && _next >= 0;

    public bool HasState(int layerIndex, int stateId) =>
        EnsureBound() && (_compiled!.StateByHash.ContainsKey(stateId) || FindByFullPath(stateId) >= 0);

    /// <summary>
    /// The normalized time keeps counting whole runs: 5 s in a 2 s state is 2.5, the middle of the
    /// third run.
    /// </summary>
    private AnimatorStateInfo Info(int state, float time)
    {
        var s = _compiled!.States[state];
        return new AnimatorStateInfo(s.NameHash, s.FullPathHash, s.TagHash, time / s.Length, s.Length, s.Speed, s.Loop);
    }

    // ---- commands -------------------------------------------------------------------------------

    /// <summary>Jumps to a state without blending, at <paramref name="normalizedTime"/> (0 when not given).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Blends from the current pose to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!EnsureBound()) return;
        var target = StateIndex(StringToHash(stateName), stateName);
        if (target < 0) return;
        StartTransition(target, seconds, normalizedTimeOffset);
    }

    /// <summary>Like <see cref="CrossFadeInFixedTime"/>, with the duration as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!EnsureBound()) return;
        // The fraction is of the state in _current, which during a transition is the one being
        // left: 0.25 of a 2 s state blends for 0.5 s.
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * _compiled!.States[_current].Length, layer, normalizedTimeOffset);
    }

    /// <summary>Resolves the rig again and restarts the state machine with default parameters.</summary>
    public void Rebind()
    {
        // _compiled stays set, so the next Bind first puts the rig back into its old rest pose
        // before recording it again.
        _boundController = null;
        EnsureBound();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (also while disabled).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!EnsureBound()) return;
        var target = StateIndex(hash, name);
        if (target < 0) return;
        // A pending state never had its enter call, so it gets no exit call either. No transition
        // can be running then, as StartTransition clears the flag first.
        if (!_enterPending)
        {
            if (_next >= 0) ExitState(_next, _nextTime);
            ExitState(_current, _currentTime);
        }
        _next = -1;
        _fromFrozenPose = false;
        _current = target;
        _currentTime = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * _compiled!.States[target].Length;
        _currentEventsDone = _currentTime - BeforeStart;
        _enterPending = false;
        EnterState(_current, _currentTime);
    }

    private int StateIndex(int hash, string? name)
    {
        // The short name wins over a full path. Callers treat -1 as a command to ignore.
        if (_compiled!.StateByHash.TryGetValue(hash, out var i)) return i;
        i = FindByFullPath(hash);
        if (i >= 0) return i;
        Debug.LogWarning("Animator: state " + (name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " could not be found. (" + DescribeForLog() + ")");
        return -1;
    }

    private int FindByFullPath(int hash)
    {
        var states = _compiled!.States;
        for (var i = 0; i < states.Length; i++)
            if (states[i].FullPathHash == hash) return i;
        return -1;
    }

    private void RestartStateMachine()
    {
        ResetParameters();
        _current = _compiled!.DefaultState;
        _currentTime = 0f;
        _currentEventsDone = -BeforeStart;
        _next = -1;
        _fromFrozenPose = false;
        _enterPending = true;
    }

    // ---- the frame ------------------------------------------------------------------------------

    internal void Step(float deltaTime)
    {
        if (!EnsureBound()) return;
        var states = _compiled!.States;
        if (states.Length == 0) return;
        if (_enterPending)
        {
            _enterPending = false;
            EnterState(_current, _currentTime);
        }

        // The animator's speed scales the clocks and the blend, a state's Speed just its own
        // clock: at speed 2 a 0.1 s step moves the blend by 0.2 s and a state of Speed 0.5 by 0.1
        // s.
        var dt = deltaTime * speed;
        var cur = states[_current];
        var prevNormalized = _currentTime / cur.Length;
        _currentTime += dt * cur.Speed;
        if (_next >= 0)
        {
            _nextTime += dt * states[_next].Speed;
            _transitionElapsed += dt;
            if (_transitionElapsed >= _transitionDuration)
            {
                FinishTransition();
                // _current has changed, so the old value is on the wrong state's scale. Taking the
                // present time leaves an empty span, so an exit time inside a loop does not count
                // as passed in this step.
                prevNormalized = _currentTime / states[_current].Length;
            }
        }

        CheckTransitions(prevNormalized);
        // Comes before the events and behaviours, so their receivers see this step's transforms. A
        // blend started just above has elapsed 0 and still shows the pose it leaves.
        EvaluatePose();
        SendClipEvents(_current, _currentTime, ref _currentEventsDone);
        if (_next >= 0) SendClipEvents(_next, _nextTime, ref _nextEventsDone);

        UpdateState(_current, _currentTime);
        if (_next >= 0) UpdateState(_next, _nextTime);
    }

    /// <summary>
    /// The incoming state had its enter call in StartTransition, so only the exit call is due. It
    /// comes last, so a behaviour that queries the animator from OnStateExit finds the new state in
    /// place.
    /// </summary>
    private void FinishTransition()
    {
        var left = _current;
        var leftTime = _currentTime;
        _current = _next;
        _currentTime = _nextTime;
        _currentEventsDone = _nextEventsDone;
        _next = -1;
        _fromFrozenPose = false;
        ExitState(left, leftTime);
    }

    /// <summary>
    /// Takes at most one transition per call, the first that is ready: any-state transitions come
    /// first, and each list goes by its order.
    /// </summary>
    private void CheckTransitions(float prevNormalized)
    {
        var c = _compiled!;
        var curNormalized = _currentTime / c.States[_current].Length;
        var any = c.AnyTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // During a transition the state coming in counts as "self"; without this test a
            // condition that stays true would restart the same blend on each step.
            if (!t.CanTransitionToSelf && (_next >= 0 ? t.To == _next : t.To == _current)) continue;
            if (!Ready(t, prevNormalized, curNormalized)) continue;
            Take(t);
            return;
        }
        // A running transition is only interrupted from any state; the state's own transitions wait for it.
        if (_next >= 0) return;
        var own = c.States[_current].Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!Ready(t, prevNormalized, curNormalized)) continue;
            Take(t);
            return;
        }
    }

    private bool Ready(CompiledTransition t, float prevNormalized, float curNormalized)
    {
        // Exit time is measured on _current even for any-state transitions, so during a blend it
        // is the time of the state being left.
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, prevNormalized, curNormalized, _compiled!.States[_current].Loop)) return false;
        var conds = t.Conditions;
        for (var i = 0; i < conds.Length; i++)
            if (!Holds(in conds[i])) return false;
        return true;
    }

    private static bool ExitTimeReached(float exitTime, float prev, float now, bool loop)
    {
        // Outside 0 to 1 the exit time is compared with the total of runs, so 2 waits for two full
        // loops. Inside, going from 1.7 to 1.8 passes 0.75, as floor(1.05) = 1 is above
        // floor(0.95) = 0.
        if (!loop || exitTime >= 1f || exitTime <= 0f) return now >= exitTime;
        // Looping: met each time the cycle passes exitTime (n + exitTime for any whole n).
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime);
    }

    private bool Holds(in CompiledCondition c)
    {
        var p = c.Parameter;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return _bools[p];
            case AnimatorConditionMode.IfNot: return !_bools[p];
        }
        // Ints are compared as floats and equality is exact; a bool or trigger counts as 1 or 0.
        var v = c.Type == AnimatorControllerParameterType.Int ? _ints[p] : c.Type == AnimatorControllerParameterType.Float ? _floats[p] : (_bools[p] ? 1f : 0f);
        return c.Mode switch
        {
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Take(CompiledTransition t)
    {
        // Uses up the triggers named in this transition's conditions; others stay set. This
        // precedes StartTransition, whose behaviour calls may set them again.
        var conds = t.Conditions;
        for (var i = 0; i < conds.Length; i++)
            if (conds[i].Type == AnimatorControllerParameterType.Trigger) _bools[conds[i].Parameter] = false;
        StartTransition(t.To, t.Duration, t.Offset);
    }

    private void StartTransition(int to, float duration, float normalizedOffset)
    {
        var startTime = normalizedOffset * _compiled!.States[to].Length;
        // The pending state is about to be left, so it is entered first to keep enter and exit
        // calls in pairs.
        if (_enterPending)
        {
            _enterPending = false;
            EnterState(_current, _currentTime);
        }
        if (duration <= 0f)
        {
            if (_next >= 0) ExitState(_next, _nextTime);
            ExitState(_current, _currentTime);
            _next = -1;
            _fromFrozenPose = false;
            _current = to;
            _currentTime = startTime;
            _currentEventsDone = startTime - BeforeStart;
            EnterState(to, startTime);
            return;
        }
        if (_next >= 0)
        {
            // Interrupted: freeze the blend reached so far and blend on from it; the state that was
            // being left is done, the one that was coming in becomes the one being left.
            Array.Copy(_output, _frozen, _output.Length);
            // If C interrupts A to B, A exits, B moves to _current with its clock and event mark,
            // and C becomes _next. B is not entered again.
            ExitState(_current, _currentTime);
            _current = _next;
            _currentTime = _nextTime;
            _currentEventsDone = _nextEventsDone;
            _fromFrozenPose = true;
        }
        _next = to;
        _nextTime = startTime;
        _nextEventsDone = startTime - BeforeStart;
        _transitionElapsed = 0f;
        _transitionDuration = duration;
        EnterState(to, startTime);
    }

    /// <summary>Sends the clip events of <paramref name="state"/> whose time passed since <paramref name="done"/>, every loop again.</summary>
    private void SendClipEvents(int state, float now, ref float done)
    {
        var s = _compiled!.States[state];
        var events = s.Events;
        var from = done;
        // done refers to the field itself and moves before any delivery, so a receiver that calls
        // Play, which resets it, is not overwritten. It also follows time running backwards, when
        // nothing is sent.
        done = now;
        if (events.Length == 0 || now <= from) return;
        var length = s.Length;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            int times;
            if (s.Loop)
            {
                // first and last number the loops whose event falls in the span. With length 1 and
                // an event at 0.25, going from 0.9 to 1.3 gives floor(0.65) + 1 = 1 and
                // floor(1.05) = 1, so one call; last below first gives none.
                var first = Math.Max(0, (int)MathF.Floor((from - e.time) / length) + 1);
                var last = (int)MathF.Floor((now - e.time) / length);
                times = Math.Min(4, last - first + 1); // a huge step sends each event a few times at most
            }
            else
            {
                // from is excluded and now included, so an event on a step border is sent once.
                // The clock runs on past the end, hence the test against length.
                times = e.time > from && e.time <= now && e.time <= length ? 1 : 0;
            }
            for (var k = 0; k < times; k++)
            {
                // Add returns true just the first time, so an unheard function name is logged
                // once, however often it fires.
                if (Messages.Deliver(gameObject, e) || !(_silentEvents ??= new(StringComparer.Ordinal)).Add(e.functionName)) continue;
                Debug.LogError("AnimationEvent '" + e.functionName + "' of clip '" + s.Source.clip?.name + "' has no receiver on " + transform.GetPath() + ".");
            }
        }
    }

    // ---- behaviours -----------------------------------------------------------------------------

    private void EnterState(int state, float time)
    {
        // _behaviours is indexed like States. Each call is caught on its own, so a failing
        // behaviour stops neither the others nor the step.
        var list = _behaviours[state];
        if (list.Length == 0) return;
        var info = Info(state, time);
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateEnter(this, info, 0); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void UpdateState(int state, float time)
    {
        var list = _behaviours[state];
        if (list.Length == 0) return;
        var info = Info(state, time);
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateUpdate(this, info, 0); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void ExitState(int state, float time)
    {
        var list = _behaviours[state];
        if (list.Length == 0) return;
        // Built from the arguments, because FinishTransition has already moved the fields on to
        // the next state.
        var info = Info(state, time);
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, info, 0); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The behaviour instances of type <typeparamref name="T"/> that this animator runs on its states.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        if (!EnsureBound()) return [];
        var found = new List<T>();
        foreach (var list in _behaviours)
            foreach (var b in list)
                if (b is T t) found.Add(t);
        return found.ToArray();
    }

    private void CreateBehaviours()
    {
        var states = _compiled!.States;
        _behaviours = new StateMachineBehaviour[states.Length][];
        for (var i = 0; i < states.Length; i++)
        {
            var prototypes = states[i].Behaviours;
            var list = new StateMachineBehaviour[prototypes.Count];
            // The animator runs what CloneForAnimator returns, not the controller's prototypes. A
            // state without behaviours gets an empty list, never null, as EnterState reads its
            // Length unchecked.
            for (var k = 0; k < list.Length; k++) list[k] = prototypes[k].CloneForAnimator();
            _behaviours[i] = list;
        }
    }
}
