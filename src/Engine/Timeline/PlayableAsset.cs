namespace Quarry.Engine.Timeline;

/// <summary>What a clip can do beyond playing: blend with its neighbours.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Blending = 1,
}

/// <summary>The content of a timeline clip: it creates the clip's playable node when a director starts.</summary>
[Serializable]
public abstract class PlayableAsset
{
    /// <summary>Seconds the clip lasts when the timeline does not say (0: no opinion).</summary>
    public virtual double duration => 0;

    public virtual ClipCaps clipCaps => ClipCaps.None;

    public abstract Playable CreatePlayable(PlayableGraph graph, GameObject owner);
}

/// <summary>A clip asset whose behaviour is a copy of a template record set in content.</summary>
[Serializable]
public abstract class PlayableAsset<T> : PlayableAsset where T : PlayableBehaviour, new()
{
    protected abstract T Template { get; }

    public override Playable CreatePlayable(PlayableGraph graph, GameObject owner) =>
        new(graph, PlayableCopy.Of(Template));
}

internal static class PlayableCopy
{
    private static readonly Func<object, object> Clone =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);

    /// <summary>A field-by-field copy, so every director plays its own behaviour.</summary>
    public static T Of<T>(T? template) where T : PlayableBehaviour, new() => template is null ? new T() : (T)Clone(template);
}
