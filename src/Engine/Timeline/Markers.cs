namespace Quarry.Engine.Timeline;

/// <summary>A message a marker sends as the director passes it.</summary>
public interface INotification
{
    /// <summary>What kind of notification it is; receivers may switch on it.</summary>
    string id { get; }
}

/// <summary>A component that hears the notifications of the timelines played on (or bound to) its object.</summary>
public interface INotificationReceiver
{
    void OnNotify(Playable origin, INotification notification, object? context);
}

/// <summary>A point in time on a track; a marker that is also an <see cref="INotification"/> is delivered to receivers.</summary>
[Serializable]
public abstract class Marker
{
    public double time;
}

/// <summary>A track that holds only markers.</summary>
[Serializable]
public class MarkerTrack : TrackAsset
{
}
