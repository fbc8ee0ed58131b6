namespace Quarry.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with their clips and
/// behaviours, and transitions. A data asset (content "Animators/&lt;name&gt;"), shared by every animator
/// that plays it; it is checked and indexed once, on first use, so edit it before it plays.
/// </summary>
[Serializable]
public class AnimatorController
{
    public string name = string.Empty;

    public List<AnimatorControllerParameter> parameters = new();

    public List<AnimatorState> states = new();

    /// <summary>State entered first; the first state when empty.</summary>
    public string defaultState = string.Empty;

    public List<AnimatorStateTransition> transitions = new();

    [NonSerialized] private CompiledController? _compiled;

    internal CompiledController Compiled => _compiled ??= Compile();

    /// <summary>The clips its states play (a new list).</summary>
    public virtual List<AnimationClip> animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var s in states)
                if (s?.clip is not null && !clips.Contains(s.clip)) clips.Add(s.clip);
            return clips;
        }
    }

    private protected virtual CompiledController Compile() => CompiledController.Build(this);

    /// <summary>Forgets the checked form, so edits made after it first played take effect for animators bound afterwards.</summary>
    protected void Invalidate() => _compiled = null;

    // ---- building in code -----------------------------------------------------------------------

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null, bool loop = true)
    {
        var s = new AnimatorState { name = stateName, clip = clip, loop = loop };
        states.Add(s);
        return s;
    }

    public AnimatorStateTransition AddTransition(string fromState, string toState, float duration = 0.25f)
    {
        var t = new AnimatorStateTransition { from = fromState, to = toState, duration = duration };
        transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(string toState, float duration = 0.25f) =>
        AddTransition(AnimatorStateTransition.AnyState, toState, duration);
}
