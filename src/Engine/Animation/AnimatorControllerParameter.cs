namespace Quarry.Engine;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that a transition resets when it consumes it.</summary>
    Trigger = 9,
}

/// <summary>A named input of an animator controller with its starting value.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = string.Empty;
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Trigger;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}
