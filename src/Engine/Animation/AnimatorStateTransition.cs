namespace Quarry.Engine;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If = 1,

    /// <summary>Bool or trigger is not set.</summary>
    IfNot = 2,

    /// <summary>Float or int above the threshold.</summary>
    Greater = 3,

    /// <summary>Float or int below the threshold.</summary>
    Less = 4,

    /// <summary>Int (or float) equal to the threshold.</summary>
    Equals = 6,

    /// <summary>Int (or float) not equal to the threshold.</summary>
    NotEqual = 7,
}

/// <summary>One test of a transition on a parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public string parameter = string.Empty;
    public float threshold;
}

/// <summary>
/// A move from one state (or from any state, with <c>from</c> = "AnyState") to another when all
/// conditions hold and, with <see cref="hasExitTime"/>, once the source state reached <see cref="exitTime"/>
/// (normalised; below 1 on a looping state it is met once every cycle). The states crossfade over
/// <see cref="duration"/> seconds; the destination starts at <see cref="offset"/> (normalised).
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    public const string AnyState = "AnyState";

    public string from = AnyState;
    public string to = string.Empty;
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.25f;
    public float offset;

    /// <summary>For transitions from any state: whether they may restart the state that is already playing.</summary>
    public bool canTransitionToSelf = true;

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { mode = mode, parameter = parameter, threshold = threshold });
        return this;
    }
}
