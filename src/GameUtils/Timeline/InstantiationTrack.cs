/*
 * Lets a timeline create and remove scene objects. A marker carries only data; when the timeline
 * sends it to the receiver, OnNotify either destroys the kept instances or makes a new one from
 * the marker's prefab. Instances are remembered only while keepObjects is set, and only remembered
 * ones can be removed later.
 */
using Quarry.Engine;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>Holds <see cref="InstantiationMarker"/>s.</summary>
[Serializable]
public sealed class InstantiationTrack : MarkerTrack
{
    public override Type? outputTargetType => typeof(GameObject);
}

/// <summary>Creates its template at the receiver, or removes every kept instance.</summary>
[Serializable]
public sealed class InstantiationMarker : Marker, INotification
{
    public GameObject? instantiationPrefab;

    public bool removeAll;

    public string id => string.Empty;
}

/// <summary>Creates and removes the objects that instantiation markers ask for.</summary>
public sealed class InstantiationReceiver : Behaviour, INotificationReceiver
{
    public Transform? instantiationTransform;

    public bool attachToTransform = true;

    public bool keepObjects;

    public bool destroyKeepedObjects;

    private readonly List<GameObject> _instances = new();

    protected override void Awake()
    {
        if (instantiationTransform is null) instantiationTransform = transform;
    }

    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is not InstantiationMarker marker) return;
        // removeAll wins: a marker that also names a prefab creates nothing.
        if (marker.removeAll)
        {
            RemoveAll();
            return;
        }
        if (marker.instantiationPrefab is null) return;
        var at = instantiationTransform ?? transform;
        var instance = attachToTransform
            ? Instantiate(marker.instantiationPrefab, at)
            : Instantiate(marker.instantiationPrefab, at.position, at.rotation);
        if (keepObjects) _instances.Add(instance);
    }

    private void RemoveAll()
    {
        // A kept object may already have been destroyed elsewhere, so each is checked before
        // Destroy; clearing the list afterwards keeps a second removal from visiting them again.
        foreach (var go in _instances)
            if (Exists(go)) Destroy(go);
        _instances.Clear();
    }

    protected override void OnDestroy()
    {
        if (destroyKeepedObjects) RemoveAll();
    }
}
