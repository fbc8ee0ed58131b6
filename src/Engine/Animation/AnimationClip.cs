namespace Quarry.Engine;

/// <summary>
/// Keyframed motion of a rig: float curves on properties of child transforms named by their path
/// below the animator's object ("Body/Neck/Head"; "" is the animator's own transform). Properties are
/// "localPosition.x|y|z", "localEulerAngles.x|y|z" and "localScale.x|y|z"; angles in degrees.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = string.Empty;

    /// <summary>Seconds of one run; 0 takes the last key time of the curves.</summary>
    public float length;

    public List<AnimationClipCurve> curves = new();

    /// <summary>Calls made as playback passes their time, each loop again.</summary>
    public List<AnimationEvent> events = new();

    public void AddEvent(AnimationEvent e) => events.Add(e);

    /// <summary>Adds a curve for <paramref name="property"/> of the transform at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        curves.Add(new AnimationClipCurve { path = path, property = property, curve = curve });
        return this;
    }

    /// <summary><see cref="length"/>, or the latest key time when it is not set; never negative.</summary>
    internal float EffectiveLength
    {
        get
        {
            if (length > 0f) return length;
            var end = 0f;
            foreach (var c in curves)
            {
                var keys = c.curve?.keys;
                if (keys is { Length: > 0 }) end = MathF.Max(end, keys[^1].time);
            }
            return end;
        }
    }
}

/// <summary>One animated float of an <see cref="AnimationClip"/>.</summary>
[Serializable]
public sealed class AnimationClipCurve
{
    /// <summary>Path of the transform below the animator's object; "" for the object itself.</summary>
    public string path = string.Empty;

    /// <summary>"localPosition.x", "localEulerAngles.y", "localScale.z" …</summary>
    public string property = string.Empty;

    public AnimationCurve curve = new();
}
