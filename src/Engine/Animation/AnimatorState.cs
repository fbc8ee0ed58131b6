namespace Quarry.Engine;

/// <summary>A state of an animator controller: a clip played at a speed, once or looping, with its behaviours.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>Free label that <see cref="AnimatorStateInfo.IsTag"/> tests.</summary>
    public string tag = string.Empty;

    /// <summary>The motion; a state without a clip holds the rest pose for one second per cycle.</summary>
    public AnimationClip? clip;

    public float speed = 1f;

    public bool loop = true;

    /// <summary>
    /// The state's behaviours as configured, by content (<c>{ "$type": "Name", "field": value }</c>, fields set
    /// like a component's) or in code; each animator runs its own field-by-field copy of each.
    /// </summary>
    public List<StateMachineBehaviour> behaviours = new();

    /// <summary>Adds a behaviour configured in code; each animator runs its own copy of the returned prototype.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }
}
