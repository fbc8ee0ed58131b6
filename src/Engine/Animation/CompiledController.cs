/*
 * Turns an AnimatorController into flat, index-based arrays in one pass, so that playing it needs
 * no name look-ups. Build runs three steps in a fixed order: parameters, then states with their
 * clips, then transitions, which resolve names against the indices the first two steps recorded.
 * Entries that can't be used are left out with a message in Errors, and the rest still compiles.
 * Paths, Targets and channel numbers are shared by all states of the controller, so two clips that
 * animate the same property write to the same channels.
 */
namespace Quarry.Engine;

/// <summary>What an animated transform property is.</summary>
internal enum ChannelKind
{
    Position = 0,
    /// <summary>
    /// Parsed from the Euler angle property names, so a rotation has x, y and z like the other
    /// kinds and fits the three channels each target owns.
    /// </summary>
    Rotation = 1,
    Scale = 2,
}

/// <summary>
/// An <see cref="AnimatorController"/> checked and indexed for playing: names turned into indices,
/// clip curves turned into (channel, curve) arrays, bad entries reported once and left out, so an
/// animator's frame does no look-ups.
/// </summary>
internal sealed class CompiledController
{
    public string Name = string.Empty;
    public AnimatorControllerParameter[] Parameters = [];
    public readonly Dictionary<string, int> ParameterByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, int> ParameterByHash = new();

    public CompiledState[] States = [];
    /// <summary>
    /// Keys are hashes of the plain state name; the "Base Layer." form is stored in
    /// CompiledState.FullPathHash and is not a key here.
    /// </summary>
    public readonly Dictionary<int, int> StateByHash = new();
    /// <summary>
    /// Index into States. It stays 0, the first state, when the source names no default or names
    /// one that isn't found, so it points at nothing when States is empty.
    /// </summary>
    public int DefaultState;
    public CompiledTransition[] AnyTransitions = [];

    /// <summary>Distinct transform paths the clips animate.</summary>
    public string[] Paths = [];

    /// <summary>Animated (path, kind) pairs; each owns three float channels starting at index × 3.</summary>
    public (int Path, ChannelKind Kind)[] Targets = [];

    /// <summary>
    /// The texts don't say which controller they are about ("it has no states"), so whoever prints
    /// them has to add Name.
    /// </summary>
    public List<string> Errors = new();
    public bool ErrorsReported;

    /// <summary>
    /// Counts all three axes of a target even if a clip animates one: a lone localScale.y still
    /// reserves three channels.
    /// </summary>
    public int ChannelCount => Targets.Length * 3;

    public static CompiledController Build(AnimatorController source)
    {
        var c = new CompiledController { Name = string.IsNullOrEmpty(source.name) ? "AnimatorController" : source.name };
        c.BuildParameters(source);
        c.BuildStates(source);
        c.BuildTransitions(source);
        return c;
    }

    private void BuildParameters(AnimatorController source)
    {
        var list = new List<AnimatorControllerParameter>();
        foreach (var p in source.parameters)
        {
            if (p is null || string.IsNullOrEmpty(p.name))
            {
                Errors.Add("a parameter has no name");
                continue;
            }
            // list.Count is the index p is about to get. Rejected entries never reach the list, so
            // indices stay dense and match Parameters. The first declaration of a name wins.
            if (!ParameterByName.TryAdd(p.name, list.Count))
            {
                Errors.Add("parameter '" + p.name + "' is declared twice");
                continue;
            }
            ParameterByHash[Animator.StringToHash(p.name)] = list.Count;
            list.Add(p);
        }
        Parameters = list.ToArray();
    }

    private void BuildStates(AnimatorController source)
    {
        var paths = new List<string>();
        var pathIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var targets = new List<(int, ChannelKind)>();
        var targetIndex = new Dictionary<(int, ChannelKind), int>();
        var states = new List<CompiledState>();

        foreach (var s in source.states)
        {
            if (s is null || string.IsNullOrEmpty(s.name))
            {
                Errors.Add("a state has no name");
                continue;
            }
            var hash = Animator.StringToHash(s.name);
            // Reserves the index this state gets when it is added at the end of the loop body;
            // nothing in between may skip the state, or later indices would shift. The test is on
            // the hash, so two different names with equal hashes would also count as declared
            // twice.
            if (!StateByHash.TryAdd(hash, states.Count))
            {
                Errors.Add("state '" + s.name + "' is declared twice");
                continue;
            }
            var cs = new CompiledState
            {
                Source = s,
                Name = s.name,
                NameHash = hash,
                FullPathHash = Animator.StringToHash("Base Layer." + s.name),
                TagHash = Animator.StringToHash(s.tag ?? string.Empty),
                Speed = s.speed,
                Loop = s.loop,
            };
            if (s.clip is not null)
            {
                var len = s.clip.EffectiveLength;
                // A clip with no positive length counts as one second, which keeps Length above
                // zero for code that divides by it. A state without a clip keeps the same default
                // of 1.
                cs.Length = len > 0f ? len : 1f;
                var channels = new List<int>();
                var curves = new List<AnimationCurve>();
                foreach (var cc in s.clip.curves)
                {
                    // An entry without a curve is dropped silently, unlike an unknown property.
                    if (cc?.curve is null) continue;
                    if (!TryParseProperty(cc.property, out var kind, out var axis))
                    {
                        Errors.Add("clip '" + s.clip.name + "' of state '" + s.name + "' animates unknown property '" + cc.property + "'");
                        continue;
                    }
                    var path = cc.path ?? string.Empty;
                    if (!pathIndex.TryGetValue(path, out var pi))
                    {
                        pi = paths.Count;
                        paths.Add(path);
                        pathIndex[path] = pi;
                    }
                    if (!targetIndex.TryGetValue((pi, kind), out var ti))
                    {
                        ti = targets.Count;
                        targets.Add((pi, kind));
                        targetIndex[(pi, kind)] = ti;
                    }
                    // Target 2 with axis y gives 2 * 3 + 1 = channel 7. Channels and curves grow
                    // together, so entry i of one belongs to entry i of the other.
                    channels.Add(ti * 3 + axis);
                    curves.Add(cc.curve);
                }
                cs.Channels = channels.ToArray();
                cs.Curves = curves.ToArray();
                var events = new List<AnimationEvent>();
                foreach (var e in s.clip.events)
                {
                    if (e is null) continue;
                    if (string.IsNullOrEmpty(e.functionName)) Errors.Add("clip '" + s.clip.name + "' has an event without a function name");
                    else events.Add(e);
                }
                // Puts events in time order whatever order the clip lists them in. The sort isn't
                // stable, so events with the same time may change places.
                events.Sort(static (a, b) => a.time.CompareTo(b.time));
                cs.Events = events.ToArray();
            }
            foreach (var b in s.behaviours)
            {
                if (b is null) Errors.Add("state '" + s.name + "' has an empty behaviour entry");
                else cs.Behaviours.Add(b);
            }
            states.Add(cs);
        }

        States = states.ToArray();
        Paths = paths.ToArray();
        Targets = targets.ToArray();
        if (!string.IsNullOrEmpty(source.defaultState))
        {
            if (StateByHash.TryGetValue(Animator.StringToHash(source.defaultState), out var d)) DefaultState = d;
            else Errors.Add("default state '" + source.defaultState + "' does not exist");
        }
        if (States.Length == 0) Errors.Add("it has no states");
    }

    private void BuildTransitions(AnimatorController source)
    {
        var any = new List<CompiledTransition>();
        // One list per compiled state, under the same index as States, which is why BuildStates
        // has to run first.
        var perState = new List<CompiledTransition>[States.Length];
        for (var i = 0; i < perState.Length; i++) perState[i] = new();

        foreach (var t in source.transitions)
        {
            if (t is null) continue;
            var label = "transition " + (t.from ?? "?") + " -> " + (t.to ?? "?");
            if (!StateByHash.TryGetValue(Animator.StringToHash(t.to ?? string.Empty), out var to))
            {
                Errors.Add(label + " goes to a state that does not exist");
                continue;
            }
            // A missing source name means the same as AnyState: the transition goes to
            // AnyTransitions and from is not used.
            var isAny = string.IsNullOrEmpty(t.from) || t.from == AnimatorStateTransition.AnyState;
            var from = -1;
            if (!isAny && !StateByHash.TryGetValue(Animator.StringToHash(t.from!), out from))
            {
                Errors.Add(label + " starts from a state that does not exist");
                continue;
            }
            var conditions = new List<CompiledCondition>();
            var ok = true;
            foreach (var cond in t.conditions)
            {
                if (cond is null) continue;
                if (!ParameterByName.TryGetValue(cond.parameter ?? string.Empty, out var p))
                {
                    Errors.Add(label + " tests parameter '" + cond.parameter + "' that does not exist");
                    // Goes on through the other conditions so that each missing parameter is
                    // reported, then drops the whole transition; keeping it with fewer conditions
                    // would let it fire too easily.
                    ok = false;
                    continue;
                }
                conditions.Add(new CompiledCondition(cond.mode, p, Parameters[p].type, cond.threshold));
            }
            if (!ok) continue;
            // Null conditions were skipped above, so a transition holding nothing else is caught
            // here too.
            if (conditions.Count == 0 && !t.hasExitTime)
            {
                Errors.Add(label + " has neither conditions nor an exit time, so it would fire every frame");
                continue;
            }
            var ct = new CompiledTransition
            {
                To = to,
                Conditions = conditions.ToArray(),
                HasExitTime = t.hasExitTime,
                ExitTime = t.exitTime,
                Duration = MathF.Max(0f, t.duration),
                Offset = t.offset,
                CanTransitionToSelf = t.canTransitionToSelf,
            };
            if (isAny) any.Add(ct);
            else perState[from].Add(ct);
        }
        AnyTransitions = any.ToArray();
        // Source order is kept within each state's array and within AnyTransitions.
        for (var i = 0; i < States.Length; i++) States[i].Transitions = perState[i].ToArray();
    }

    /// <summary>
    /// Splits a name such as "localScale.y" into Scale and axis 1. On false, kind may already be
    /// set, so callers must ignore both outputs.
    /// </summary>
    private static bool TryParseProperty(string? property, out ChannelKind kind, out int axis)
    {
        kind = default;
        axis = 0;
        if (string.IsNullOrEmpty(property)) return false;
        var dot = property.LastIndexOf('.');
        // The dot must be the second to last character, leaving exactly one letter for the axis:
        // in "localScale.y" the length is 12 and the dot is at 10.
        if (dot < 0 || dot != property.Length - 2) return false;
        var head = property.AsSpan(0, dot);
        if (head.SequenceEqual("localPosition") || head.SequenceEqual("m_LocalPosition")) kind = ChannelKind.Position;
        else if (head.SequenceEqual("localEulerAngles") || head.SequenceEqual("localEulerAnglesRaw")) kind = ChannelKind.Rotation;
        else if (head.SequenceEqual("localScale") || head.SequenceEqual("m_LocalScale")) kind = ChannelKind.Scale;
        else return false;
        switch (property[^1])
        {
            case 'x': axis = 0; return true;
            case 'y': axis = 1; return true;
            case 'z': axis = 2; return true;
            default: return false;
        }
    }
}

/// <summary>
/// One playable state. Transitions is filled by BuildTransitions, after the other fields.
/// </summary>
internal sealed class CompiledState
{
    public AnimatorState Source = null!;
    public string Name = string.Empty;
    public int NameHash;
    public int FullPathHash;
    public int TagHash;
    public float Speed = 1f;
    public bool Loop = true;
    public float Length = 1f;
    public int[] Channels = [];
    public AnimationCurve[] Curves = [];
    public AnimationEvent[] Events = [];
    public List<StateMachineBehaviour> Behaviours = new();
    public CompiledTransition[] Transitions = [];
}

/// <summary>
/// To indexes States. A compiled transition has at least one condition or HasExitTime set; Duration
/// is never negative, while ExitTime and Offset are taken over unchecked.
/// </summary>
internal sealed class CompiledTransition
{
    public int To;
    public CompiledCondition[] Conditions = [];
    public bool HasExitTime;
    public float ExitTime;
    public float Duration;
    public float Offset;
    public bool CanTransitionToSelf;
}

/// <summary>
/// Parameter indexes CompiledController.Parameters; Type is copied from that parameter, so a test
/// needs no second look-up to know how to read the value.
/// </summary>
internal readonly record struct CompiledCondition(AnimatorConditionMode Mode, int Parameter, AnimatorControllerParameterType Type, float Threshold);
