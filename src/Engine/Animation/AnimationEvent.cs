namespace Quarry.Engine;

/// <summary>
/// A call made by a playing clip when its time passes <see cref="time"/>: the method
/// <see cref="functionName"/> of the animator's object's components gets the argument it declares
/// (this event, the string, the float, the int, or nothing).
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public string functionName = string.Empty;
    public string stringParameter = string.Empty;
    public float floatParameter;
    public int intParameter;
}
