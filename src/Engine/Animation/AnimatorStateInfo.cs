namespace Quarry.Engine;

/// <summary>A snapshot of a playing animator state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public int shortNameHash { get; }

    /// <summary>Hash of "Base Layer." + the state's name.</summary>
    public int fullPathHash { get; }

    public int tagHash { get; }

    /// <summary>Cycles played: the integer part counts loops, the fraction is the position in the current one.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float length { get; }

    public float speed { get; }

    public bool loop { get; }

    /// <summary>True for the state's name, with or without the "Base Layer." prefix.</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
