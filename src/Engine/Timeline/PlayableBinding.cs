namespace Quarry.Engine.Timeline;

/// <summary>One output of a timeline: a track, its name and what kind of object it wants to be bound to.</summary>
public readonly struct PlayableBinding
{
    public PlayableBinding(string streamName, TrackAsset sourceObject, Type? outputTargetType)
    {
        this.streamName = streamName;
        this.sourceObject = sourceObject;
        this.outputTargetType = outputTargetType;
    }

    /// <summary>The track's name.</summary>
    public string streamName { get; }

    public TrackAsset sourceObject { get; }

    /// <summary><see cref="GameObject"/>, a component type, or null for tracks that need no binding.</summary>
    public Type? outputTargetType { get; }
}
