namespace Quarry.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its object: parameters drive
/// transitions between states, states play keyframed clips, and a transition crossfades the two poses.
/// Stepped by <see cref="AnimatorSystem"/> after <c>Update</c>. Bindings to the rig's transforms are
/// resolved once, when the controller first plays (call <see cref="Rebind"/> after rebuilding the rig);
/// a frame allocates nothing.
/// </summary>
public sealed partial class Animator : Behaviour, IStepListMember
{
    /// <summary>The controller to play; shared with every other animator that plays it.</summary>
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Multiplies the time of every state.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), disabling the animator puts the rig back in its rest pose and re-enabling starts the state machine afresh.</summary>
    public bool keepAnimatorStateOnDisable;

    int IStepListMember.StepIndex { get; set; } = -1;
    private bool _warnedNoController;

    // Parameter values, indexed like the compiled controller's parameters (each kind uses its own array).
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];

    /// <summary>A stable hash of a parameter or state name, for the id-taking overloads.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs and processes.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name ?? string.Empty)
            {
                h ^= ch;
                h *= 16777619;
            }
            return h;
        }
    }

    public bool isInitialized => _compiled is not null;

    public int layerCount => 1;

    public int parameterCount => EnsureBound() ? _compiled!.Parameters.Length : 0;

    /// <summary>The controller's parameters (a new array).</summary>
    public AnimatorControllerParameter[] parameters => EnsureBound() ? (AnimatorControllerParameter[])_compiled!.Parameters.Clone() : [];

    public AnimatorControllerParameter GetParameter(int index) =>
        EnsureBound() ? _compiled!.Parameters[index] : throw new IndexOutOfRangeException("The animator has no controller.");

    // ---- parameters -----------------------------------------------------------------------------

    public void SetTrigger(string name) => SetBoolAt(Find(name, AnimatorControllerParameterType.Trigger), true);

    public void SetTrigger(int id) => SetBoolAt(Find(id, AnimatorControllerParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetBoolAt(Find(name, AnimatorControllerParameterType.Trigger), false);

    public void ResetTrigger(int id) => SetBoolAt(Find(id, AnimatorControllerParameterType.Trigger), false);

    public void SetBool(string name, bool value) => SetBoolAt(Find(name, AnimatorControllerParameterType.Bool), value);

    public void SetBool(int id, bool value) => SetBoolAt(Find(id, AnimatorControllerParameterType.Bool), value);

    public bool GetBool(string name) => GetBoolAt(Find(name, AnimatorControllerParameterType.Bool));

    public bool GetBool(int id) => GetBoolAt(Find(id, AnimatorControllerParameterType.Bool));

    public void SetInteger(string name, int value) => SetIntAt(Find(name, AnimatorControllerParameterType.Int), value);

    public void SetInteger(int id, int value) => SetIntAt(Find(id, AnimatorControllerParameterType.Int), value);

    public int GetInteger(string name) => GetIntAt(Find(name, AnimatorControllerParameterType.Int));

    public int GetInteger(int id) => GetIntAt(Find(id, AnimatorControllerParameterType.Int));

    public void SetFloat(string name, float value) => SetFloatAt(Find(name, AnimatorControllerParameterType.Float), value);

    public void SetFloat(int id, float value) => SetFloatAt(Find(id, AnimatorControllerParameterType.Float), value);

    /// <summary>Moves a float toward <paramref name="value"/>, reaching most of the way in about <paramref name="dampTime"/> seconds (call every frame).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var i = Find(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f)
        {
            _floats[i] = value;
            return;
        }
        _floats[i] += (value - _floats[i]) * (1f - MathF.Exp(-3f * deltaTime / dampTime));
    }

    public float GetFloat(string name) => GetFloatAt(Find(name, AnimatorControllerParameterType.Float));

    public float GetFloat(int id) => GetFloatAt(Find(id, AnimatorControllerParameterType.Float));

    /// <summary>Whether the controller declares a parameter with this name.</summary>
    public bool HasParameter(string name) => EnsureBound() && _compiled!.ParameterByName.ContainsKey(name);

    private int Find(string name, AnimatorControllerParameterType type)
    {
        if (!EnsureBound()) return -1;
        if (!_compiled!.ParameterByName.TryGetValue(name ?? string.Empty, out var i))
        {
            Debug.LogWarning("Parameter '" + name + "' does not exist. (" + DescribeForLog() + ")");
            return -1;
        }
        return CheckType(i, type, name!);
    }

    private int Find(int id, AnimatorControllerParameterType type)
    {
        if (!EnsureBound()) return -1;
        if (!_compiled!.ParameterByHash.TryGetValue(id, out var i))
        {
            Debug.LogWarning("Parameter hash " + id + " does not exist. (" + DescribeForLog() + ")");
            return -1;
        }
        return CheckType(i, type, _compiled.Parameters[i].name);
    }

    private int CheckType(int index, AnimatorControllerParameterType wanted, string name)
    {
        var actual = _compiled!.Parameters[index].type;
        // Bools and triggers share storage; reading a trigger as a bool is allowed.
        var compatible = actual == wanted || (IsBoolLike(actual) && IsBoolLike(wanted));
        if (compatible) return index;
        Debug.LogWarning("Parameter '" + name + "' is of type " + actual + ", not " + wanted + ". (" + DescribeForLog() + ")");
        return -1;

        static bool IsBoolLike(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
    }

    private void SetBoolAt(int i, bool v)
    {
        if (i >= 0) _bools[i] = v;
    }

    private bool GetBoolAt(int i) => i >= 0 && _bools[i];

    private void SetIntAt(int i, int v)
    {
        if (i >= 0) _ints[i] = v;
    }

    private int GetIntAt(int i) => i >= 0 ? _ints[i] : 0;

    private void SetFloatAt(int i, float v)
    {
        if (i >= 0) _floats[i] = v;
    }

    private float GetFloatAt(int i) => i >= 0 ? _floats[i] : 0f;

    private void ResetParameters()
    {
        var ps = _compiled!.Parameters;
        for (var i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _bools[i] = ps[i].type != AnimatorControllerParameterType.Trigger && ps[i].defaultBool;
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        gameObject.World?.Service<AnimatorSystem>().Register(this);
        if (!keepAnimatorStateOnDisable && _compiled is not null) RestartStateMachine();
    }

    protected override void OnDisable()
    {
        gameObject.World?.Service<AnimatorSystem>().Unregister(this);
        if (!keepAnimatorStateOnDisable && _compiled is not null) WriteRestPose();
    }

    protected override void OnDestroy()
    {
        gameObject.World?.Service<AnimatorSystem>().Unregister(this);
    }

    protected override void CopyFrom(Component source, ICloneMap map)
    {
        // The controller is an asset: copies play the same one instead of a private duplicate.
        runtimeAnimatorController = ((Animator)source).runtimeAnimatorController;
    }

    /// <summary>True when a controller is bound (binding it first if it changed).</summary>
    private bool EnsureBound()
    {
        var controller = runtimeAnimatorController;
        if (controller is null)
        {
            if (_compiled is not null) Unbind();
            if (!_warnedNoController)
            {
                _warnedNoController = true;
                Debug.LogWarning("Animator is not playing an AnimatorController. (" + DescribeForLog() + ")");
            }
            return false;
        }
        // A new controller, or an override whose clips changed: bind again (the state machine restarts).
        if (!ReferenceEquals(controller, _boundController) || !ReferenceEquals(controller.Compiled, _compiled)) Bind(controller);
        return _compiled is not null;
    }
}
